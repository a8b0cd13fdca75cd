using TumbleRun.Platform;

namespace TumbleRun.State;

public sealed partial class PublicParam
{
    /// <summary>
    /// The suits whose price keys are saved, in the order saves have always had them (storm before pepe), then
    /// those of any suit added since, in the catalogue's order.
    /// </summary>
    private static readonly string[] savedSuits = SavedSuitOrder();

    private static string[] SavedSuitOrder()
    {
        string[] saved = ["boxman", "iron", "storm", "pepe", "cookie", "lego", "dino", "hulk", "mine"];
        return [.. saved.Where(SuitCatalogue.IsSuit), .. SuitCatalogue.Names.Except(saved)];
    }

    /// <summary>Every save key of the progress, in the order the start-up checks them.</summary>
    public static readonly IReadOnlyList<string> SaveKeys =
    [
        "music_on", "fx_on", "suits_wear", "gameTimeStart",
        "upGameLevel", "level_ga", "level", "coins", "car", "car_next", "car_points", "free_parts",
        "current_suit", "suits_full_rewarded", "show_rate_popup", "legoOpen",
        .. savedSuits.Select(n => SuitCatalogue.Get(n).PriceKey),
        "levels_played", "free_coins_taken_at", "coin_popup_taken_at",
    ];

    /// <summary>The keys <see cref="SaveGame"/> writes, in its order.</summary>
    private static readonly string[] progressKeys =
    [
        "upGameLevel", "level_ga", "level", "coins", "car", "car_next", "car_points", "suits_wear",
        "current_suit", "free_parts", "suits_full_rewarded", "show_rate_popup", "legoOpen",
        .. savedSuits.Select(n => SuitCatalogue.Get(n).PriceKey),
        "levels_played", "free_coins_taken_at", "coin_popup_taken_at",
    ];

    /// <summary>The suit whose price list <paramref name="key"/> saves, or none.</summary>
    private static string? SuitOfKey(string key) =>
        key.EndsWith("_suit_price", StringComparison.Ordinal) && SuitCatalogue.Find(key[..^"_suit_price".Length]) is { } suit ? suit.Name : null;

    /// <summary>
    /// Loads every save key that exists, then writes the current (initial) value of every one that
    /// does not, as one group. Everything is loaded before anything is written, so a store that
    /// cannot be written still gives back all the progress it holds.
    /// </summary>
    private void CheckSaves()
    {
        var store = Store;
        if (store is null) return;
        var missing = new List<string>();
        bool Has(string key)
        {
            if (store.Exists(key)) return true;
            missing.Add(key);
            return false;
        }

        if (Has("music_on")) music_on = store.LoadBool("music_on", true);
        else music_on = true;
        if (Has("fx_on")) fx_on = store.LoadBool("fx_on", true);
        else fx_on = true;
        if (Has("suits_wear")) suits_wear = FitSlots("suits_wear", store.LoadStringList("suits_wear"));
        if (Has("gameTimeStart")) gameTimeStart = store.LoadDateTime("gameTimeStart");
        else gameTimeStart = DateTime.Now;
        if (Has("upGameLevel")) upGameLevel = store.LoadBool("upGameLevel", upGameLevel);
        if (Has("level_ga")) level_ga = store.LoadInt("level_ga", level_ga);
        if (Has("level")) level = store.LoadInt("level", level);
        playerLevel = level == TestLevel ? 0 : level;
        if (Has("coins")) coins = store.LoadInt("coins", coins);
        if (Has("car")) car = store.LoadInt("car", car);
        if (Has("car_next")) car_next = store.LoadInt("car_next", car_next);
        if (Has("car_points")) car_points = store.LoadInt("car_points", car_points);
        if (Has("free_parts")) free_parts = store.LoadIntList("free_parts");
        if (Has("current_suit")) current_suit = store.LoadString("current_suit", current_suit);
        if (Has("suits_full_rewarded")) suits_full_rewarded = store.LoadStringList("suits_full_rewarded");
        if (Has("show_rate_popup")) show_rate_popup = store.LoadBool("show_rate_popup", show_rate_popup);
        if (Has("legoOpen")) legoOpen = store.LoadBool("legoOpen", legoOpen);

        // a stored price list replaces the starting one whole, so an owned part stays owned
        foreach (var name in savedSuits)
        {
            var key = SuitCatalogue.Get(name).PriceKey;
            if (Has(key)) suitPrices[name] = LoadPrices(store, key, suitPrices[name]);
        }
        if (Has("levels_played")) levels_played = store.LoadInt("levels_played", levels_played);
        if (Has("free_coins_taken_at")) free_coins_taken_at = store.LoadInt("free_coins_taken_at", free_coins_taken_at);
        if (Has("coin_popup_taken_at")) coin_popup_taken_at = store.LoadInt("coin_popup_taken_at", coin_popup_taken_at);

        missing.AddRange(MendLoaded(store));
        if (missing.Count > 0)
            WriteGuarded(() =>
            {
                foreach (var key in missing) SaveKey(store, key);
            });
    }

    /// <summary>Writes the field behind one save key.</summary>
    private void SaveKey(ISaveStore store, string key)
    {
        switch (key)
        {
            case "music_on": store.SaveBool(key, music_on); break;
            case "fx_on": store.SaveBool(key, fx_on); break;
            case "suits_wear": store.SaveStringList(key, suits_wear); break;
            case "gameTimeStart": store.SaveDateTime(key, gameTimeStart); break;
            // a level-up won on the test level is not the player's: never pending in the store
            case "upGameLevel": store.SaveBool(key, upGameLevel && level != TestLevel); break;
            case "level_ga": store.SaveInt(key, level_ga); break;
            case "level":
                if (level != TestLevel) playerLevel = level;
                store.SaveInt(key, playerLevel);
                break;
            case "coins": store.SaveInt(key, coins); break;
            case "car": store.SaveInt(key, car); break;
            case "car_next": store.SaveInt(key, car_next); break;
            case "car_points": store.SaveInt(key, car_points); break;
            case "free_parts": store.SaveIntList(key, free_parts); break;
            case "current_suit": store.SaveString(key, current_suit); break;
            case "suits_full_rewarded": store.SaveStringList(key, suits_full_rewarded); break;
            case "show_rate_popup": store.SaveBool(key, show_rate_popup); break;
            case "legoOpen": store.SaveBool(key, legoOpen); break;
            case var _ when SuitOfKey(key) is { } suit: store.SaveIntList(key, suitPrices[suit]); break;
            case "levels_played": store.SaveInt(key, levels_played); break;
            case "free_coins_taken_at": store.SaveInt(key, free_coins_taken_at); break;
            case "coin_popup_taken_at": store.SaveInt(key, coin_popup_taken_at); break;
            default: throw new ArgumentException($"no save key {key}", nameof(key));
        }
    }

    private static List<int> LoadPrices(ISaveStore store, string key, List<int> initial)
    {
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
    private void ApplyRemoteValues(RemoteVars RemoteVars)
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
    public void SettNewOrderLevels()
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
    public void SettNewDamageLevels()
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
    private bool MendLevelBeyondOrder()
    {
        var n = new_levels_order.Count;
        if (level == TestLevel || level < n) return false;
        var position = PositionInRepeat(level);
        // the sum of two saved values can pass the int range: it stops at the highest level there is
        long global = Math.Min((long)level + level_ga, MaxGlobalLevel);
        Log.Warning($"saved level position {level} is past the end of the {n}-entry levels order; continuing at position {position}, global level {global + 1} kept");
        level_ga = (int)Math.Max(0, global - position);
        level = position;
        return true;
    }
}
