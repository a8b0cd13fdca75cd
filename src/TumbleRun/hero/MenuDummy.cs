using TumbleRun.Platform;
using TumbleRun.Scenes;

namespace TumbleRun.Hero;

/// <summary>
/// The menu dummy: the runner's shape standing still on a turntable, on the interface layer, with
/// per slot an attachment point, a body part and a bone model (shown where the racing hero's bone
/// broke). The turntable is the parent that <see cref="HeroInMenu"/> turns.
/// </summary>
public static class MenuDummy
{
    public sealed class Built
    {
        public required SceneObject Turntable { get; init; }
        public required HeroInMenu Menu { get; init; }
    }

    /// <summary>A template: the turntable at the origin with the dummy standing on it.</summary>
    public static Built Build()
    {
        var turntable = new SceneObject("HeroInMenuTurntable") { Layer = HeroInMenu.InterfaceLayer };
        var dummy = new SceneObject("HeroInMenu") { Layer = HeroInMenu.InterfaceLayer };
        dummy.Transform.SetParent(turntable.Transform, false);
        var menu = dummy.AddComponent<HeroInMenu>();

        for (int slot = 0; slot < BodySlot.Count; slot++)
        {
            // Each slot sits where the runner's bone sits at rest, so suit fittings match both dummies.
            var at = new SceneObject("Slot" + BodySlot.Name(slot)) { Layer = HeroInMenu.InterfaceLayer };
            at.Transform.SetParent(dummy.Transform, false);
            at.Transform.LocalPosition = DummyFrame.CentreOf(slot);

            var part = new SceneObject("Body" + BodySlot.Name(slot)) { Layer = HeroInMenu.InterfaceLayer };
            part.Transform.SetParent(at.Transform, false);
            ModelKit.Show(part, DummyLook.PartMesh(DummyLook.CrashTest, slot));
            var bone = new SceneObject("Skeleton" + BodySlot.Name(slot)) { Layer = HeroInMenu.InterfaceLayer };
            bone.Transform.SetParent(at.Transform, false);
            ModelKit.Show(bone, DummyLook.BoneMesh(slot));
            bone.SetActive(false);
            var place = new SceneObject("Place" + BodySlot.Name(slot)) { Layer = HeroInMenu.InterfaceLayer };
            place.Transform.SetParent(at.Transform, false);

            menu.Places[slot] = place;
            menu.BodyParts[slot] = part;
            menu.Skeleton[slot] = bone;
        }
        return new Built { Turntable = turntable, Menu = menu };
    }
}
