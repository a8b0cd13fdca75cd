using TumbleRun.Publisher;

namespace TumbleRun.State;

/// <summary>The game's remote tuning keys, each with its type and default, as <paramref name="store"/> answers them.</summary>
public sealed class RemoteVars(RemoteConfigStore store)
{
    /// <summary>
    /// Position picks the entry and numbers may repeat: position 1 holds 2, and 10 appears twice.
    /// The trailing comma leaves an empty last piece when split.
    /// </summary>
    public const string DefaultLevelsOrder =
        "0,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25,26,27,28,29,10,13,15,17,19,21,12,14,16,28,20,22,24,26,28,21,23,25,27,29,";

    public const string DefaultLevelsPower =
        "0,2,3,3,3,3,3,4,4,3,7,5,6,6,6,5,6,7,7,7,8,8,8,8,8,8,8,8,8,9,10,10,11,11,12,12,13,13,14,14,15,15,15,15,15,15,15,15,";

    /// <summary>Every key at its default: a game with no remote service.</summary>
    public static RemoteVars Defaults => new(RemoteConfigStore.Silent());

    public RemoteValue<bool> AdAfterDeath => store.GetBool("B_AD_AFTER_DEATH", true);
    public RemoteValue<bool> BannerEnabled => store.GetBool("B_BANNER_ENABLED", true);
    public RemoteValue<bool> DailyCostume => store.GetBool("B_DAILY_COSTUME", false);
    public RemoteValue<bool> EnableGdpr => store.GetBool("B_ENABLE_GDPR", true);
    public RemoteValue<bool> EnableIdfa => store.GetBool("B_ENABLE_IDFA", true);
    public RemoteValue<bool> EnableZoom => store.GetBool("B_ENABLE_ZOOM", true);
    public RemoteValue<bool> FirstItemRv => store.GetBool("B_FIRST_ITEM_RV", true);
    public RemoteValue<double> DamageTimer => store.GetDouble("F_DAMAGE_TIMER", 1.5);
    public RemoteValue<double> SpeedGauge => store.GetDouble("F_SPEED_GAUGE", 1.4);
    public RemoteValue<int> AdsIsFrequencySeconds => store.GetInt("I_ADS_IS_FREQUENCY_SECONDS", 30);
    public RemoteValue<int> BaseDamage => store.GetInt("I_BASE_DAMAGE", -1);
    /// <summary>
    /// WorldContainer compares this with level plus level_ga: at 4 the like pop-up opens, and at 5
    /// the store review follows if the player liked the game.
    /// </summary>
    public RemoteValue<int> RatingPopUp => store.GetInt("I_RATING_POP_UP", 4);
    /// <summary>
    /// A floor of 0 goes with the default here and for the salary; BaseDamage passes none, its
    /// default being -1.
    /// </summary>
    public RemoteValue<int> RewardedCoins => store.GetInt("I_REWARDED_COINS", 0, min: 0);
    public RemoteValue<int> SalaryPerLevel => store.GetInt("I_SALARY_PER_LEVEL", 0, min: 0);
    public RemoteValue<int> TransportUnlock => store.GetInt("I_TRANSPORT_UNLOCK", 0);
    public RemoteValue<string> LevelsOrder => store.GetString("S_LEVELS_ORDER", DefaultLevelsOrder);
    public RemoteValue<string> LevelsPower => store.GetString("S_LEVELS_POWER", DefaultLevelsPower);
}
