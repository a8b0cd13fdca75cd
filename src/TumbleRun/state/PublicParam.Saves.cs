using TumbleRun.Platform;

namespace TumbleRun.State;

public sealed partial class PublicParam
{
    /// <summary>Every save key of the progress, in the order the start-up checks them.</summary>
    public static readonly IReadOnlyList<string> SaveKeys =
    [
        "music_on", "fx_on", "suits_wear", "gameTimeStart",
        "upGameLevel", "level_ga", "level", "coins", "car", "car_next", "car_points", "free_parts",
        "current_suit", "suits_full_rewarded", "show_rate_popup", "legoOpen",
        "boxman_suit_price", "iron_suit_price", "storm_suit_price", "pepe_suit_price", "cookie_suit_price",
        "lego_suit_price", "dino_suit_price", "hulk_suit_price", "mine_suit_price",
    ];

    /// <summary>Loads every save key that exists and writes the current value of every one that does not.</summary>
    private static void CheckSaves()
    {
        var store = Store;
        if (store is null) return;

        music_on = LoadOrCreate(store, "music_on", true);
        fx_on = LoadOrCreate(store, "fx_on", true);

        if (store.Exists("suits_wear")) suits_wear = FitSlots("suits_wear", store.LoadStringList("suits_wear"));
        else store.SaveStringList("suits_wear", suits_wear);

        if (store.Exists("gameTimeStart")) gameTimeStart = store.LoadDateTime("gameTimeStart");
        else
        {
            gameTimeStart = DateTime.Now;
            store.SaveDateTime("gameTimeStart", gameTimeStart);
        }

        upGameLevel = LoadOrCreate(store, "upGameLevel", upGameLevel);
        level_ga = LoadOrCreate(store, "level_ga", level_ga);
        level = LoadOrCreate(store, "level", level);
        coins = LoadOrCreate(store, "coins", coins);
        car = LoadOrCreate(store, "car", car);
        car_next = LoadOrCreate(store, "car_next", car_next);
        car_points = LoadOrCreate(store, "car_points", car_points);
        free_parts = LoadOrCreate(store, "free_parts", free_parts);
        current_suit = LoadOrCreate(store, "current_suit", current_suit);
        if (store.Exists("suits_full_rewarded")) suits_full_rewarded = store.LoadStringList("suits_full_rewarded");
        else store.SaveStringList("suits_full_rewarded", suits_full_rewarded);
        show_rate_popup = LoadOrCreate(store, "show_rate_popup", show_rate_popup);
        legoOpen = LoadOrCreate(store, "legoOpen", legoOpen);

        boxman_suit_price = LoadOrCreatePrices(store, "boxman", boxman_suit_price);
        iron_suit_price = LoadOrCreatePrices(store, "iron", iron_suit_price);
        storm_suit_price = LoadOrCreatePrices(store, "storm", storm_suit_price);
        pepe_suit_price = LoadOrCreatePrices(store, "pepe", pepe_suit_price);
        cookie_suit_price = LoadOrCreatePrices(store, "cookie", cookie_suit_price);
        lego_suit_price = LoadOrCreatePrices(store, "lego", lego_suit_price);
        dino_suit_price = LoadOrCreatePrices(store, "dino", dino_suit_price);
        hulk_suit_price = LoadOrCreatePrices(store, "hulk", hulk_suit_price);
        mine_suit_price = LoadOrCreatePrices(store, "mine", mine_suit_price);
    }

    private static bool LoadOrCreate(ISaveStore store, string key, bool value)
    {
        if (store.Exists(key)) return store.LoadBool(key, value);
        store.SaveBool(key, value);
        return value;
    }

    private static int LoadOrCreate(ISaveStore store, string key, int value)
    {
        if (store.Exists(key)) return store.LoadInt(key, value);
        store.SaveInt(key, value);
        return value;
    }

    private static string LoadOrCreate(ISaveStore store, string key, string value)
    {
        if (store.Exists(key)) return store.LoadString(key, value);
        store.SaveString(key, value);
        return value;
    }

    private static List<int> LoadOrCreate(ISaveStore store, string key, List<int> value)
    {
        if (store.Exists(key)) return store.LoadIntList(key);
        store.SaveIntList(key, value);
        return value;
    }

    // A stored price list replaces the starting one whole, so an owned part stays owned.
    private static List<int> LoadOrCreatePrices(ISaveStore store, string suit, List<int> initial)
    {
        var key = suit + "_suit_price";
        if (!store.Exists(key))
        {
            store.SaveIntList(key, initial);
            return initial;
        }
        var loaded = store.LoadIntList(key);
        if (loaded.Count == SuitCatalogue.SlotCount) return loaded;
        // every slot is looked up by number: a list of another length (a damaged or foreign save)
        // keeps what it has and takes the starting price for the rest
        Log.Warning($"saved {key} has {loaded.Count} entries, not {SuitCatalogue.SlotCount}; missing slots take their starting price");
        var fitted = new List<int>(SuitCatalogue.SlotCount);
        for (var s = 0; s < SuitCatalogue.SlotCount; s++) fitted.Add(s < loaded.Count ? loaded[s] : initial[s]);
        return fitted;
    }

    private static List<string> FitSlots(string key, List<string> loaded)
    {
        if (loaded.Count == SuitCatalogue.SlotCount) return loaded;
        Log.Warning($"saved {key} has {loaded.Count} entries, not {SuitCatalogue.SlotCount}; missing slots wear nothing");
        var fitted = new List<string>(SuitCatalogue.SlotCount);
        for (var s = 0; s < SuitCatalogue.SlotCount; s++) fitted.Add(s < loaded.Count ? loaded[s] : "");
        return fitted;
    }

    /// <summary>Copies the remote values into the game state and parses the two lists.</summary>
    private static void ApplyRemoteValues()
    {
        rewarded_coins = RemoteVars.RewardedCoins.Value;
        salary_per_level = RemoteVars.SalaryPerLevel.Value;
        base_damage = RemoteVars.BaseDamage.Value;
        damage_timer = (float)RemoteVars.DamageTimer.Value;
        interstitial_timer = RemoteVars.AdsIsFrequencySeconds.Value;
        banner_enable = RemoteVars.BannerEnabled.Value;
        first_item_rv = RemoteVars.FirstItemRv.Value;
        speed_car = (float)RemoteVars.SpeedGauge.Value;
        enable_zoom = RemoteVars.EnableZoom.Value;
        daily_costume = RemoteVars.DailyCostume.Value;
        transport_unlock = RemoteVars.TransportUnlock.Value;
        ad_after_death = RemoteVars.AdAfterDeath.Value;

        // "0" is the service's way of asking for the built-in text
        var order = RemoteVars.LevelsOrder.Value;
        if (order != "0") levels_order = order;
        SettNewOrderLevels();

        var power = RemoteVars.LevelsPower.Value;
        if (power != "0") new_power_levels = power;
        SettNewDamageLevels();
    }

    /// <summary>
    /// Rebuilds <see cref="new_levels_order"/> (the same list object) from <see cref="levels_order"/>.
    /// A text that cannot be read, or an order too short to wrap (3 entries or fewer), is replaced
    /// by the built-in order with a warning.
    /// </summary>
    public static void SettNewOrderLevels()
    {
        if (!LevelListText.TryParse(levels_order, new_levels_order, out var error))
            Log.Warning($"levels order \"{levels_order}\" cannot be read ({error}); using the built-in order");
        else if (new_levels_order.Count <= 3)
            Log.Warning($"levels order \"{levels_order}\" has {new_levels_order.Count} entries; play wraps to the fourth, so it needs at least 4; using the built-in order");
        else
            return;
        levels_order = InitialLevelsOrder;
        LevelListText.TryParse(levels_order, new_levels_order, out _);
    }

    /// <summary>
    /// Rebuilds <see cref="power_levels"/> (the same list object) from <see cref="new_power_levels"/>.
    /// A text that cannot be read, or one with no entry, is replaced by the built-in text with a warning.
    /// </summary>
    public static void SettNewDamageLevels()
    {
        if (!LevelListText.TryParse(new_power_levels, power_levels, out var error))
            Log.Warning($"power levels \"{new_power_levels}\" cannot be read ({error}); using the built-in power levels");
        else if (power_levels.Count == 0)
            Log.Warning($"power levels \"{new_power_levels}\" have no entry; using the built-in power levels");
        else
            return;
        new_power_levels = InitialPowerLevels;
        LevelListText.TryParse(new_power_levels, power_levels, out _);
    }

    /// <summary>
    /// A saved position at or past the end of the order (the order became shorter) cannot be
    /// looked up and would never wrap again: it is moved into the repeating part of the order,
    /// keeping the global level. The test level stays as it is.
    /// </summary>
    private static bool MendLevelBeyondOrder()
    {
        var n = new_levels_order.Count;
        if (level == TestLevel || level < n) return false;
        var position = 3 + (level - 3) % (n - 3);
        Log.Warning($"saved level position {level} is past the end of the {n}-entry levels order; continuing at position {position}, global level {level + level_ga + 1} kept");
        level_ga += level - position;
        level = position;
        return true;
    }
}
