/*
 * Goes over the progress already loaded into this object's fields and replaces what the game
 * cannot use. The first pass compares the type the store holds for each key with the one
 * `TypeOfKey` expects; the later checks look only at the fields, in an order where some rely on
 * values mended just before. Fields are corrected in memory, and the store is only asked for
 * types, so the caller has to save the returned keys.
 */
using TumbleRun.Platform;

namespace TumbleRun.State;

public sealed partial class PublicParam
{
    /// <summary>
    /// Checks every loaded key against what the game can play with: a value of the wrong type
    /// (read as the default), a negative balance or level, a car or suit that does not exist, a
    /// negative price. Each is mended to the nearest sound value or the default, with one warning
    /// naming the key; returns the keys to write back.
    /// </summary>
    private List<string> MendLoaded(ISaveStore store)
    {
        var mended = new List<string>();
        void Mend(string key, string problem, string fix)
        {
            // The problem text can quote strings from the save, such as a suit's name, so it is
            // escaped before it reaches the log.
            Log.Warning($"saved {key} {Log.Escape(problem)}; {fix}");
            // A key can fail more than once, as when two slots of suits_wear are bad: each gets
            // its warning, but the key is listed once.
            if (!mended.Contains(key)) mended.Add(key);
        }

        foreach (var key in SaveKeys)
        {
            var expected = TypeOfKey(key);
            // A null stored type gives no warning and leaves the key out of the list.
            if (store.StoredType(key) is { } found && found != expected)
            {
                Mend(key, $"is a {found}, not a {expected}", "using the starting value");
                if (key == "suits_full_rewarded") suits_full_rewarded = InitialFullRewarded();
            }
        }

        // Here and below `Mend` runs before the assignment, because its message quotes the bad
        // value.
        if (coins < 0) { Mend("coins", $"is {coins}", "using 0"); coins = 0; }
        if (level < 0) { Mend("level", $"is {level}", "using 0"); level = 0; }
        if (level_ga < 0) { Mend("level_ga", $"is {level_ga}", "using 0"); level_ga = 0; }
        // Summed as long, since two large ints would wrap to a negative number and pass.
        if (level != TestLevel && (long)level + level_ga > MaxGlobalLevel)
        {
            Mend("level_ga", $"is {level_ga}, past the highest global level with level {level}", "the global level stops at the highest");
            // Level stays and level_ga gives way: were the highest 100, level 90 with level_ga 30
            // would leave 10.
            level_ga = (int)Math.Max(0, (long)MaxGlobalLevel - level);
        }
        if (car_points < 0) { Mend("car_points", $"is {car_points}", "using 0"); car_points = 0; }
        // Has to precede the two offer checks: against a saved −3, even a taken_at of 0 would
        // count as past it.
        if (levels_played < 1) { Mend("levels_played", $"is {levels_played}", "using 1"); levels_played = 1; }
        // an offer taken "later" than the levels played would stay closed for good
        if (free_coins_taken_at > levels_played) { Mend("free_coins_taken_at", $"is {free_coins_taken_at}, past the {levels_played} levels played", "opening the offer"); free_coins_taken_at = 0; }
        if (coin_popup_taken_at > levels_played) { Mend("coin_popup_taken_at", $"is {coin_popup_taken_at}, past the {levels_played} levels played", "opening the offer"); coin_popup_taken_at = 0; }
        int cars = carGet.Count;
        if (car < 0 || car >= cars) { Mend("car", $"is {car}, not a car (0 to {cars - 1})", "using 0"); car = 0; }
        if (car_next < 0 || car_next >= cars) { Mend("car_next", $"is {car_next}, not a car (0 to {cars - 1})", "using 1"); car_next = 1; }
        if (!SuitCatalogue.Names.Contains(current_suit)) { Mend("current_suit", $"is \"{current_suit}\", not a suit", "using \"boxman\""); current_suit = "boxman"; }
        // An empty string is a bare slot and passes; bad names are blanked, not removed, so later
        // slots keep their index.
        for (int s = 0; s < suits_wear.Count; s++)
            if (suits_wear[s].Length > 0 && !SuitCatalogue.Names.Contains(suits_wear[s]))
            {
                Mend("suits_wear", $"slot {s} wears \"{suits_wear[s]}\", not a suit", "the slot wears nothing");
                suits_wear[s] = "";
            }
        if (free_parts.RemoveAll(g => g < 0) > 0) Mend("free_parts", "holds negative levels", "they are dropped");
        if (suits_full_rewarded.RemoveAll(n => !SuitCatalogue.Names.Contains(n)) > 0) Mend("suits_full_rewarded", "names a suit that does not exist", "it is dropped");

        foreach (var suit in SuitCatalogue.Names)
        {
            var prices = GetSuitPrice(suit);
            if (prices is null) continue;
            // Read with the same index as prices, so it needs an entry for every slot that is
            // mended.
            var initial = SuitCatalogue.InitialPrices(suit);
            for (int s = 0; s < prices.Count; s++)
                if (prices[s] < 0)
                {
                    Mend($"{suit}_suit_price", $"slot {s} costs {prices[s]}", $"using its starting price {initial[s]}");
                    prices[s] = initial[s];
                }
        }
        return mended;
    }

    /// <summary>
    /// Unlisted keys, such as free_parts, count as int lists; a new key of another type needs its
    /// own arm, or good values would be reported as mistyped.
    /// </summary>
    private static string TypeOfKey(string key) => key switch
    {
        "music_on" or "fx_on" or "upGameLevel" or "show_rate_popup" or "legoOpen" => "bool",
        "level_ga" or "level" or "coins" or "car" or "car_next" or "car_points"
            or "levels_played" or "free_coins_taken_at" or "coin_popup_taken_at" => "int",
        "current_suit" => "string",
        "gameTimeStart" => "datetime",
        "suits_wear" or "suits_full_rewarded" => "string list",
        _ => "int list",
    };
}
