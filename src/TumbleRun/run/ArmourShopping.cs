using TumbleRun.Menu.Shop;
using TumbleRun.State;

namespace TumbleRun.Run;

/// <summary>
/// How a thrifty player spends coins between runs: on the protecting part that adds the most
/// armour per coin over the part worn in its slot, among the priced suits already open; a part
/// already owned that protects better than the one worn costs nothing and goes on first.
/// </summary>
public static class ArmourShopping
{
    /// <summary>The suits the shop sells for coins (the others come from cards and offers).</summary>
    public static readonly IReadOnlyList<string> Priced = ["boxman", "iron", "pepe", "storm", "cookie", "dino"];

    /// <summary>The part to buy or put on next (its suit's index in the suits list, and the slot); none when no part adds armour for the coins at hand.</summary>
    public static (int suit, int slot)? Best(PublicParam PublicParam, int coins)
    {
        (int suit, int slot)? best = null;
        double bestRatio = 0;
        int bestGain = 0;
        var list = PublicParam.suits_list;
        for (int i = 0; i < list.Count; i++)
        {
            if (!Priced.Contains(list[i]) || !IsOpen(PublicParam, i)) continue;
            var prices = PublicParam.GetSuitPrice(list[i]);
            var powers = PublicParam.GetSuitPower(list[i]);
            if (prices == null || powers == null) continue;
            for (int s = 0; s < SuitCatalogue.SlotCount && s < prices.Count && s < powers.Count; s++)
            {
                int gain = powers[s] - WornPower(PublicParam, s);
                if (gain <= 0 || prices[s] > coins) continue;
                double ratio = prices[s] == 0 ? double.PositiveInfinity : gain / (double)prices[s];
                if (ratio < bestRatio || (ratio == bestRatio && gain <= bestGain)) continue;
                (best, bestRatio, bestGain) = ((i, s), ratio, gain);
            }
        }
        return best;
    }

    /// <summary>The power of the part worn in a slot (0 for the bare body part).</summary>
    public static int WornPower(PublicParam PublicParam, int slot)
    {
        var worn = slot < PublicParam.suits_wear.Count ? PublicParam.suits_wear[slot] : "";
        var powers = worn.Length > 0 && PublicParam.IsSuitInPlay(worn) ? PublicParam.GetSuitPower(worn) : null;
        return powers != null && slot < powers.Count ? powers[slot] : 0;
    }

    // as the shop locks a suit: by its opening level; a suit that opens by date is left to its day
    private static bool IsOpen(PublicParam PublicParam, int suitIndex)
    {
        var opens = PublicParam.suitsOpenLevel;
        int open = suitIndex < opens.Count ? opens[suitIndex] : 0;
        return !TimerPopup.OpensByDate(open) && PublicParam.GlobalLevel + 1 >= open;
    }
}
