using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Hero;

// Suit wearing on the racing hero: the worn parts become armour.
public sealed partial class HeroController
{
    /// <summary>
    /// Dresses the hero as the game state's worn list says and sets its armour: one point per body
    /// part plus the power of every worn part. Runs once, when the hero first runs.
    /// </summary>
    public void WearSuit()
    {
        damage_count = 0;
        for (int i = 0; i < BodySlot.Count; i++)
        {
            plasticPartsOrder.Add(new PlasticPartsOrder(i < damagePlasticParts.Count ? damagePlasticParts[i] : null));

            var worn = guestWear ?? PublicParam.suits_wear;
            var suitName = i < worn.Count ? worn[i] : "";
            var template = suitName.Length > 0 ? SuitTemplate(PublicParam, suitName, i) : null;
            if (template != null)
            {
                inportPart = template;
                int p = PowerOf(PublicParam, suitName, i);
                damage_max += p;
                var copy = Instantiate(template, suitPlaces[i]?.Transform);
                copy.Transform.LocalPosition = template.Transform.LocalPosition;
                copy.Transform.LocalEulerAngles = template.Transform.LocalEulerAngles;
                copy.Transform.LocalScale = Transform.LocalScale;
                suitPartsOrder.Add(new SuitsPartsOrder(copy, p));
                wearedSuitParts.Add(copy);
                damageParts[i]?.SetActive(false);
            }
            else
            {
                suitPartsOrder.Add(new SuitsPartsOrder(null, 0));
                wearedSuitParts.Add(null);
            }
            damage_max += 1;
        }
        // the counter's numbers are made here, not at the first hit
        if (defense_game_txt != null) defense_game_txt.Text = NumberText.Of(damage_max);
        armor = damage_max;
        // a joined player's armour is their own, not the saved hero's
        if (!IsGuest) PublicParam.current_power = damage_max;
    }

    /// <summary>The part template of a suit in play for a slot, or none (a suit out of play, or no holder in the scene).</summary>
    internal static SceneObject? SuitTemplate(PublicParam PublicParam, string suitName, int slot)
    {
        if (!PublicParam.suits_list.Contains(suitName)) return null;
        var parts = PublicParam.GetSuitWear(suitName);
        return parts != null && slot < parts.Length ? parts[slot] : null;
    }

    internal static int PowerOf(PublicParam PublicParam, string suitName, int slot)
    {
        var powers = PublicParam.GetSuitPower(suitName);
        return powers != null && slot < powers.Count ? powers[slot] : 0;
    }
}
