using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Hero;

/// <summary>
/// The dummy of the menu screens: turns slowly and shows the worn suit, the owned parts of one
/// suit, or the racing hero's damage after a run. Copies placed on it go to the interface layer.
/// </summary>
public sealed class HeroInMenu : GameComponent
{
    /// <summary>The interface layer: the interface camera draws what the menu dummy wears.</summary>
    public const int InterfaceLayer = 5;

    /// <summary>Turning speed, degrees per second of frame time.</summary>
    public const float TurnSpeed = 75f * 1.6f;

    public SceneObject?[] Places = new SceneObject?[BodySlot.Count];
    public SceneObject?[] BodyParts = new SceneObject?[BodySlot.Count];
    public SceneObject?[] Skeleton = new SceneObject?[BodySlot.Count];
    public bool rotateHero = true;
    public SceneObject? importPart;
    public HeroController? heroControllerScipt;

    protected override void OnUpdate()
    {
        if (!rotateHero) return;
        var turning = Transform.Parent ?? Transform;
        turning.Rotate(new System.Numerics.Vector3(0f, Time.DeltaTime * TurnSpeed, 0f));
    }

    /// <summary>Dresses the dummy as the worn list says and sets the armour figure.</summary>
    public void Wear()
    {
        ClearPlaces();
        int s = 0;
        for (int i = 0; i < BodySlot.Count; i++)
        {
            var suitName = i < PublicParam.suits_wear.Count ? PublicParam.suits_wear[i] : "";
            var template = suitName.Length > 0 ? HeroController.SuitTemplate(PublicParam, suitName, i) : null;
            if (template != null)
            {
                importPart = template;
                s += HeroController.PowerOf(PublicParam, suitName, i);
                PlaceCopy(template, i);
                BodyParts[i]?.SetActive(false);
            }
            else
            {
                var empty = new SceneObject("Empty") { Layer = InterfaceLayer };
                if (Places[i] != null) empty.Transform.SetParent(Places[i]!.Transform, false);
                BodyParts[i]?.SetActive(true);
            }
            Skeleton[i]?.SetActive(false);
            s += 1;
        }
        PublicParam.current_power = s;
    }

    /// <summary>Dresses the dummy in the owned parts of one suit; the armour figure stays.</summary>
    public void WearOneSuit(string suit_name)
    {
        ClearPlaces();
        var price = PublicParam.GetSuitPrice(suit_name);
        var parts = PublicParam.GetSuitWear(suit_name);
        for (int i = 0; i < BodySlot.Count; i++)
        {
            bool owned = price != null && i < price.Count && price[i] == 0;
            var template = owned && parts != null && i < parts.Length ? parts[i] : null;
            if (template == null)
            {
                BodyParts[i]?.SetActive(true);
                continue;
            }
            importPart = template;
            PlaceCopy(template, i);
            BodyParts[i]?.SetActive(false);
            Skeleton[i]?.SetActive(false);
        }
    }

    /// <summary>Shows the racing hero after its run: parts lost, bones broken, suit parts still worn.</summary>
    public void ShowDamages()
    {
        var hero = heroControllerScipt;
        for (int i = 0; i < BodySlot.Count; i++)
        {
            ClearPlace(i);
            Skeleton[i]?.SetActive(false);
            BodyParts[i]?.SetActive(true);
            if (hero == null) continue;
            var part = i < hero.damageParts.Length ? hero.damageParts[i] : null;
            if (part == null || part.IsDestroyed) BodyParts[i]?.SetActive(false);
            var bone = i < hero.targetZoomBones.Length ? hero.targetZoomBones[i] : null;
            if (bone != null && bone.Layer == HeroController.BrokenBoneLayer) Skeleton[i]?.SetActive(true);
            var worn = i < hero.wearedSuitParts.Count ? hero.wearedSuitParts[i] : null;
            if (worn != null && !worn.IsDestroyed)
            {
                importPart = worn;
                PlaceCopy(worn, i);
                BodyParts[i]?.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Puts a copy of a part template into a menu holder on the interface layer, in place of the
    /// part it showed before (none for no template).
    /// </summary>
    public static SceneObject? ShowInHolder(Engine engine, SceneObject? template, Transform holder)
    {
        if (holder.ChildCount > 0) engine.Destroy(holder.GetChild(0).SceneObject);
        if (template == null) return null;
        var copy = engine.Instantiate(template, holder);
        var t = copy.Transform;
        t.LocalPosition = System.Numerics.Vector3.Zero;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        t.LocalScale = System.Numerics.Vector3.One;
        copy.SetLayerRecursively(InterfaceLayer);
        return copy;
    }

    private void PlaceCopy(SceneObject template, int slot)
    {
        var copy = Engine.Instantiate(template, Places[slot]?.Transform);
        copy.SetLayerRecursively(InterfaceLayer);
        var t = copy.Transform;
        t.LocalScale = System.Numerics.Vector3.One;
        t.LocalPosition = template.Transform.LocalPosition;
        t.LocalEulerAngles = template.Transform.LocalEulerAngles;
    }

    private void ClearPlaces()
    {
        for (int i = 0; i < BodySlot.Count; i++) ClearPlace(i);
    }

    private void ClearPlace(int slot)
    {
        var place = Places[slot];
        if (place == null) return;
        var kids = place.Transform.Children;
        for (int k = 0; k < kids.Count; k++) Destroy(kids[k].SceneObject);
    }
}
