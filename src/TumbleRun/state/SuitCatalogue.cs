namespace TumbleRun.State;

/// <summary>
/// The fixed suit tables: names in display order, when each opens, and the starting price and
/// power of every part. The game state holds the live copies (prices change as parts are owned).
/// </summary>
public static class SuitCatalogue
{
    public const int SlotCount = 11;

    /// <summary>The nine suits, in display order.</summary>
    public static readonly IReadOnlyList<string> Names = ["boxman", "iron", "pepe", "storm", "cookie", "lego", "dino", "hulk", "mine"];

    /// <summary>The suit that opens by date rather than by level.</summary>
    public const string DateOpenedSuit = "lego";

    /// <summary>When each suit opens (same index as <see cref="Names"/>): a level number, or
    /// 1000 + days after the first start for a suit that opens by date.</summary>
    public static readonly IReadOnlyList<int> OpenLevels = [0, 5, 15, 20, 30, 1002, 40, 1, 1];

    private readonly record struct Row(int Price, int HeavySlot, int HeavyPrice, int Power, int HeavyPowerSlot, int HeavyPower);

    // Priced suits have one heavy part that costs and protects more; it sits one slot lower per suit.
    private static Row RowOf(string suit) => suit switch
    {
        "boxman" => new(110, 10, 200, 1, 10, 3),
        "iron" => new(210, 9, 400, 2, 9, 6),
        "pepe" => new(330, 8, 600, 3, 8, 9),
        "storm" => new(440, 7, 800, 4, 7, 12),
        "cookie" => new(550, 6, 1000, 5, 6, 14),
        "lego" => new(0, -1, 0, 3, 0, 5),
        "dino" => new(600, 5, 1200, 6, 5, 16),
        "hulk" => new(0, -1, 0, 5, -1, 5),
        "mine" => new(0, -1, 0, 5, -1, 5),
        _ => throw new ArgumentException($"no suit named '{suit}'", nameof(suit)),
    };

    public static bool IsSuit(string name)
    {
        for (var i = 0; i < Names.Count; i++)
            if (Names[i] == name) return true;
        return false;
    }

    /// <summary>A fresh list of the starting part prices of <paramref name="suit"/> (0 = owned).</summary>
    public static List<int> InitialPrices(string suit)
    {
        var row = RowOf(suit);
        var list = new List<int>(SlotCount);
        for (var s = 0; s < SlotCount; s++) list.Add(s == row.HeavySlot ? row.HeavyPrice : row.Price);
        return list;
    }

    /// <summary>A fresh list of the part powers of <paramref name="suit"/>.</summary>
    public static List<int> InitialPowers(string suit)
    {
        var row = RowOf(suit);
        var list = new List<int>(SlotCount);
        for (var s = 0; s < SlotCount; s++) list.Add(s == row.HeavyPowerSlot ? row.HeavyPower : row.Power);
        return list;
    }
}
