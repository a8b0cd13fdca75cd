using TumbleRun.Publisher;

namespace TumbleRun.State;

/// <summary>The game's remote tuning keys, each with its type and default.</summary>
public static class RemoteVars
{
    public const string DefaultLevelsOrder =
        "0,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25,26,27,28,29,10,13,15,17,19,21,12,14,16,28,20,22,24,26,28,21,23,25,27,29,";

    public const string DefaultLevelsPower =
        "0,2,3,3,3,3,3,4,4,3,7,5,6,6,6,5,6,7,7,7,8,8,8,8,8,8,8,8,8,9,10,10,11,11,12,12,13,13,14,14,15,15,15,15,15,15,15,15,";

    private static RemoteConfigStore Store => Tessel.Instance.RemoteConfig;

    public static RemoteValue<bool> AdAfterDeath => Store.GetBool("B_AD_AFTER_DEATH", true);
    public static RemoteValue<bool> BannerEnabled => Store.GetBool("B_BANNER_ENABLED", true);
    public static RemoteValue<bool> DailyCostume => Store.GetBool("B_DAILY_COSTUME", false);
    public static RemoteValue<bool> EnableGdpr => Store.GetBool("B_ENABLE_GDPR", true);
    public static RemoteValue<bool> EnableIdfa => Store.GetBool("B_ENABLE_IDFA", true);
    public static RemoteValue<bool> EnableZoom => Store.GetBool("B_ENABLE_ZOOM", true);
    public static RemoteValue<bool> FirstItemRv => Store.GetBool("B_FIRST_ITEM_RV", true);
    public static RemoteValue<double> DamageTimer => Store.GetDouble("F_DAMAGE_TIMER", 1.5);
    public static RemoteValue<double> SpeedGauge => Store.GetDouble("F_SPEED_GAUGE", 1.4);
    public static RemoteValue<int> AdsIsFrequencySeconds => Store.GetInt("I_ADS_IS_FREQUENCY_SECONDS", 30);
    public static RemoteValue<int> BaseDamage => Store.GetInt("I_BASE_DAMAGE", -1);
    public static RemoteValue<int> RatingPopUp => Store.GetInt("I_RATING_POP_UP", 4);
    public static RemoteValue<int> RewardedCoins => Store.GetInt("I_REWARDED_COINS", 0, min: 0);
    public static RemoteValue<int> SalaryPerLevel => Store.GetInt("I_SALARY_PER_LEVEL", 0, min: 0);
    public static RemoteValue<int> TransportUnlock => Store.GetInt("I_TRANSPORT_UNLOCK", 0);
    public static RemoteValue<string> LevelsOrder => Store.GetString("S_LEVELS_ORDER", DefaultLevelsOrder);
    public static RemoteValue<string> LevelsPower => Store.GetString("S_LEVELS_POWER", DefaultLevelsPower);
}
