using TumbleRun.Platform;

namespace TumbleRun.State;

/// <summary>
/// The part templates of one suit, by body slot: what a suit's template holder carries.
/// </summary>
public interface ISuitParts
{
    SceneObject?[] Parts { get; }
}

public sealed partial class PublicParam
{
    /// <summary>The price list of a suit (the live list: 0 = owned), or none for an unknown name.</summary>
    public List<int>? GetSuitPrice(string suit_name) => suitPrices.GetValueOrDefault(suit_name);

    /// <summary>The power list of a suit, or none for an unknown name.</summary>
    public List<int>? GetSuitPower(string suit_name) => suitPowers.GetValueOrDefault(suit_name);

    /// <summary>The template holder of a suit, or none for an unknown name.</summary>
    public SceneObject? GetSuitWearObject(string suit_name) => suitHolders.GetValueOrDefault(suit_name);

    /// <summary>Gives a suit its template holder.</summary>
    public void SetSuitWearObject(string suit_name, SceneObject? holder)
    {
        if (!SuitCatalogue.IsSuit(suit_name)) throw new ArgumentException($"no suit named '{suit_name}'", nameof(suit_name));
        suitHolders[suit_name] = holder;
    }

    /// <summary>The part templates of a suit by slot, or none for an unknown name (or a suit
    /// whose holder is not set, as in a game state without a scene).</summary>
    public SceneObject?[]? GetSuitWear(string suit_name) =>
        GetSuitWearObject(suit_name)?.GetComponent<ISuitParts>()?.Parts;

    /// <summary>Makes the selected suit's price list, power list and template holder follow
    /// <see cref="current_suit"/>; an unknown name changes nothing.</summary>
    public void SettCurrentSuit()
    {
        var price = GetSuitPrice(current_suit);
        if (price is null) return;
        current_suit_price = price;
        current_suit_power = GetSuitPower(current_suit);
        currentSuitMeasure = GetSuitWearObject(current_suit);
    }

    /// <summary>Whether <paramref name="name"/> is a suit in play.</summary>
    public bool IsSuitInPlay(string name) => suits_list.Contains(name);

    /// <summary>Clears the worn slots of suits that are not in play.</summary>
    public void ClearWornPartsOfSuitsNotInPlay()
    {
        for (var s = 0; s < suits_wear.Count; s++)
            if (suits_wear[s].Length > 0 && !IsSuitInPlay(suits_wear[s])) suits_wear[s] = "";
    }

    /// <summary>
    /// The free part due at the current global level (boxman up to 6, iron 7–15, pepe 16–19,
    /// storm 20–25, cookie 26–50, none above); with <paramref name="save"/> it is also given.
    /// </summary>
    public SceneObject? GetFreeItem(bool save)
    {
        var g = GlobalLevel;
        int index;
        if (g <= 6) index = 0;
        else if (g <= 15) index = 1;
        else if (g <= 19) index = 2;
        else if (g <= 25) index = 3;
        else if (g <= 50) index = 4;
        else
        {
            free_part_suit_name = "";
            return null;
        }
        return CheckSuit(suits_list[index], save);
    }

    /// <summary>
    /// The free part of <paramref name="name"/> at the current global level: the first slot in the
    /// free-part order not yet owned. With <paramref name="save"/> the part is owned and worn at
    /// once and the level is recorded (the caller saves). None when a part was already given at
    /// this level or the suit is fully owned.
    /// </summary>
    public SceneObject? CheckSuit(string name, bool save)
    {
        var g = GlobalLevel;
        if (free_parts.Contains(g))
        {
            free_part_suit_name = "";
            return null;
        }
        var price = GetSuitPrice(name);
        if (price is null) return null;
        for (var i = 0; i < true_free_stuff_orter.Count; i++)
        {
            var s = true_free_stuff_orter[i];
            if (price[s] == 0) continue;
            free_part_suit_name = name;
            if (save)
            {
                price[s] = 0;
                suits_wear[s] = name;
                free_parts.Add(g);
            }
            var parts = GetSuitWear(name);
            return parts is not null && s < parts.Length ? parts[s] : null;
        }
        return null;
    }
}
