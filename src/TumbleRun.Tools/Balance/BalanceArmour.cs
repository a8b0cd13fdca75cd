using System.Globalization;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Tools;

/// <summary>
/// The armour a balance run dresses the hero in: a whole number (11, the bare body, and up), or
/// "hint", the armour the game's own armour hint asks for at the course's level. The armour is
/// made of real suit parts, owned and worn as a player would have them.
/// </summary>
public static class BalanceArmour
{
    public const string Hint = "hint";

    /// <summary>The bare body: one point per body slot.</summary>
    public const int Bare = SuitCatalogue.SlotCount;

    /// <summary>The armour the hint asks for from each global level on (the levels before the first ask nothing).</summary>
    private static readonly (int from, int armour)[] hints = [(3, 13), (5, 15), (7, 16), (9, 18), (11, 19), (15, 21), (17, 23)];

    // The suits a player buys in the shop, cheapest first; the free suits are left out.
    private static readonly string[] bought = ["boxman", "iron", "pepe", "storm", "cookie", "dino"];

    /// <summary>The most armour the bought suits can make.</summary>
    public static readonly int Most = Bare + Enumerable.Range(0, SuitCatalogue.SlotCount).Sum(s => bought.Max(n => SuitCatalogue.InitialPowers(n)[s]));

    /// <summary>The armour the hint names for a global level.</summary>
    public static int ForLevel(int globalLevel)
    {
        int armour = Bare;
        foreach (var (from, a) in hints)
            if (globalLevel >= from) armour = a;
        return armour;
    }

    /// <summary>Reads a comma-separated list of armours ("11", "hint", "11,hint"); null with a message when one is bad.</summary>
    public static List<string>? Parse(string text, out string? problem)
    {
        problem = null;
        var list = new List<string>();
        foreach (var raw in text.Split(','))
        {
            var item = raw.Trim();
            if (item == Hint) list.Add(item);
            else if (int.TryParse(item, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= Bare && n <= Most) list.Add(n.ToString(CultureInfo.InvariantCulture));
            else
            {
                problem = $"--armour takes {Hint} or a whole number from {Bare} to {Most}, not '{item}'";
                return null;
            }
        }
        if (list.Distinct().Count() != list.Count)
        {
            problem = $"--armour names '{text}' twice over";
            return null;
        }
        return list;
    }

    /// <summary>
    /// The suit each slot wears ("" for none) so the hero's armour is exactly <paramref name="armour"/>:
    /// the parts spread over as many slots as they can, the weakest that make up the sum, so each
    /// point of armour soaks about one point of damage as a player's collection of parts would.
    /// </summary>
    public static string[] Kit(int armour)
    {
        int need = armour - Bare;
        if (need < 0 || armour > Most) throw new ArgumentOutOfRangeException(nameof(armour), armour, $"armour runs from {Bare} to {Most}");
        int slots = SuitCatalogue.SlotCount;
        // cost[s, n]: the least sum of squared powers that makes n points over slots s and after
        var cost = new long[slots + 1, need + 1];
        var pick = new string?[slots, need + 1];
        for (int n = 1; n <= need; n++) cost[slots, n] = long.MaxValue;
        for (int s = slots - 1; s >= 0; s--)
            for (int n = 0; n <= need; n++)
            {
                long best = cost[s + 1, n];
                string? chosen = null;
                foreach (var suit in bought)
                {
                    int p = SuitCatalogue.InitialPowers(suit)[s];
                    if (p > n || cost[s + 1, n - p] == long.MaxValue) continue;
                    long c = cost[s + 1, n - p] + (long)p * p;
                    if (c < best) (best, chosen) = (c, suit);
                }
                cost[s, n] = best;
                pick[s, n] = chosen;
            }
        if (cost[0, need] == long.MaxValue) throw new ArgumentOutOfRangeException(nameof(armour), armour, "no set of parts makes this armour");
        var kit = new string[slots];
        for (int s = 0, n = need; s < slots; s++)
        {
            kit[s] = pick[s, n] ?? "";
            if (kit[s].Length > 0) n -= SuitCatalogue.InitialPowers(kit[s])[s];
        }
        return kit;
    }

    /// <summary>Writes the kit into a fresh save as a player's: the parts owned (price 0) and worn.</summary>
    public static void Dress(ISaveStore store, string[] kit)
    {
        store.SaveStringList("suits_wear", kit);
        foreach (var suit in kit.Where(k => k.Length > 0).Distinct())
        {
            var prices = SuitCatalogue.InitialPrices(suit);
            for (int s = 0; s < kit.Length; s++)
                if (kit[s] == suit) prices[s] = 0;
            store.SaveIntList(suit + "_suit_price", prices);
        }
    }
}
