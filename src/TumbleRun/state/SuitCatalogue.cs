using TumbleRun.Platform;

namespace TumbleRun.State;

/// <summary>
/// The fixed suit tables: names in display order, when each opens, and the starting price and
/// power of every part. The game state holds the live copies (prices change as parts are owned).
/// </summary>
public static class SuitCatalogue
{
    public const int SlotCount = 11;

    /// <summary>
    /// One suit of the game: its name (in saves and the course of play), when it opens (a level
    /// number, or 1000 + days after the first start for a suit that opens by date), the starting
    /// price and power of its parts, and its colour behind it in the shop. Its part models are in
    /// <c>SuitModels</c> and its emblem in <c>Icons</c>, under the same name.
    /// </summary>
    public sealed record Suit(string Name, int OpenLevel, int Price, int HeavySlot, int HeavyPrice, int Power, int HeavyPowerSlot, int HeavyPower, Color Tint)
    {
        /// <summary>The save key of its price list.</summary>
        public string PriceKey => Name + "_suit_price";
    }

    /// <summary>
    /// Every suit, in display order: a new suit is one row here and its models and emblem. Priced
    /// suits have one heavy part that costs and protects more; it sits one slot lower per suit.
    /// </summary>
    public static readonly IReadOnlyList<Suit> All =
    [
        new("boxman", 0, 110, 10, 200, 1, 10, 3, new Color(0.85f, 0.65f, 0.4f, 1f)),
        new("iron", 5, 210, 9, 400, 2, 9, 6, new Color(0.7f, 0.75f, 0.82f, 1f)),
        new("pepe", 15, 330, 8, 600, 3, 8, 9, new Color(0.45f, 0.8f, 0.4f, 1f)),
        new("storm", 20, 440, 7, 800, 4, 7, 12, new Color(0.5f, 0.55f, 0.8f, 1f)),
        new("cookie", 30, 550, 6, 1000, 5, 6, 14, new Color(0.9f, 0.7f, 0.45f, 1f)),
        new("lego", 1002, 0, -1, 0, 3, 0, 5, new Color(1f, 0.5f, 0.4f, 1f)),
        new("dino", 40, 600, 5, 1200, 6, 5, 16, new Color(0.5f, 0.85f, 0.6f, 1f)),
        new("hulk", 1, 0, -1, 0, 5, -1, 5, new Color(0.55f, 0.75f, 0.3f, 1f)),
        new("mine", 1, 0, -1, 0, 5, -1, 5, new Color(0.6f, 0.6f, 0.55f, 1f)),
    ];

    /// <summary>The suits' names, in display order.</summary>
    public static readonly IReadOnlyList<string> Names = [.. All.Select(s => s.Name)];

    /// <summary>The suit that opens by date rather than by level.</summary>
    public const string DateOpenedSuit = "lego";

    /// <summary>When each suit opens (same index as <see cref="Names"/>).</summary>
    public static readonly IReadOnlyList<int> OpenLevels = [.. All.Select(s => s.OpenLevel)];

    /// <summary>The suit called <paramref name="name"/>.</summary>
    public static Suit Get(string name) => Find(name) ?? throw new ArgumentException($"no suit named '{name}'", nameof(name));

    /// <summary>The suit called <paramref name="name"/>, or none.</summary>
    public static Suit? Find(string name)
    {
        for (var i = 0; i < All.Count; i++)
            if (All[i].Name == name) return All[i];
        return null;
    }

    public static bool IsSuit(string name) => Find(name) != null;

    /// <summary>A fresh list of the starting part prices of <paramref name="suit"/> (0 = owned).</summary>
    public static List<int> InitialPrices(string suit)
    {
        var row = Get(suit);
        var list = new List<int>(SlotCount);
        for (var s = 0; s < SlotCount; s++) list.Add(s == row.HeavySlot ? row.HeavyPrice : row.Price);
        return list;
    }

    /// <summary>A fresh list of the part powers of <paramref name="suit"/>.</summary>
    public static List<int> InitialPowers(string suit)
    {
        var row = Get(suit);
        var list = new List<int>(SlotCount);
        for (var s = 0; s < SlotCount; s++) list.Add(s == row.HeavyPowerSlot ? row.HeavyPower : row.Power);
        return list;
    }
}
