/*
 * Builds the runners' visible meshes out of simple solids and keeps them for reuse. Dress is the
 * entry for a finished runner: it walks the body slots, gets each mesh from PartMesh and hands it
 * to the part's renderer. PartMesh, BoneMesh and TorsoPiece work alike: look in their own
 * dictionary under its lock, build on a miss, then return the same Mesh instance on later calls.
 * Colours come from a Palette, and body proportions mostly from DummyFrame, so the shapes follow
 * the frame's sizes. Coordinates are relative to the bone's centre, with +Y up and +Z to the
 * front.
 */
using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Scenes;

namespace TumbleRun.Hero;

/// <summary>
/// The look of the dummies: chunky toy pieces, one mesh per body slot, each built around its
/// bone's centre. The hero is a crash-test dummy in yellow and black with target markers; each
/// bot has a colour of its own. Meshes are made once per palette and shared.
/// </summary>
public static class DummyLook
{
    /// <summary>
    /// Name is part of the mesh cache keys, so it must be unique: a second palette with the same
    /// name but other colours would get the meshes already built for the first.
    /// </summary>
    public sealed record Palette(string Name, Color Body, Color Joint, Color MarkA, Color MarkB, Color Eye);

    public static readonly Palette CrashTest = new("crash", new(1f, 0.8f, 0.08f), new(0.12f, 0.12f, 0.15f), new(0.12f, 0.12f, 0.15f), new(1f, 0.8f, 0.08f), new(0.12f, 0.12f, 0.15f));
    public static readonly Palette Coral = new("coral", new(1f, 0.42f, 0.36f), new(0.36f, 0.12f, 0.16f), new(1f, 0.95f, 0.9f), new(0.36f, 0.12f, 0.16f), new(0.2f, 0.06f, 0.08f));
    public static readonly Palette Sky = new("sky", new(0.32f, 0.72f, 1f), new(0.1f, 0.2f, 0.42f), new(1f, 1f, 1f), new(0.1f, 0.2f, 0.42f), new(0.06f, 0.1f, 0.24f));

    /// <summary>The palette of bot <paramref name="id"/> (1 or 2).</summary>
    public static Palette ForBot(int id) => id % 2 == 1 ? Coral : Sky;

    /// <summary>
    /// Keyed by palette name and slot; the colours themselves are not compared. Read and written
    /// only under its lock.
    /// </summary>
    private static readonly Dictionary<(string, int), Mesh> meshes = new();

    /// <summary>The body part mesh of a slot, around the bone's centre.</summary>
    public static Mesh PartMesh(Palette p, int slot)
    {
        // The lock is held through the build as well, so two threads asking for the same slot
        // cannot both build it. If the build throws, nothing is stored and the next call tries
        // again.
        lock (meshes)
        {
            if (meshes.TryGetValue((p.Name, slot), out var m)) return m;
            var k = new ModelKit();
            Build(k, p, slot);
            m = k.Build($"{p.Name}_{BodySlot.Name(slot)}");
            meshes[(p.Name, slot)] = m;
            return m;
        }
    }

    private static void Build(ModelKit k, Palette p, int slot)
    {
        switch (slot)
        {
            case BodySlot.Torso:
            {
                var s = DummyFrame.TorsoSize;
                // The box is 0.02 smaller than the frame's torso on each axis, 0.01 per side,
                // which leaves room for the plate and belt to stand out from it.
                k.Box(s - new Vector3(0.02f), Vector3.Zero, p.Body);
                // Chest plate and belt, a neck stub and the shoulder balls.
                k.Box(new Vector3(s.X * 0.7f, s.Y * 0.42f, 0.02f), new Vector3(0, 0.08f, s.Z / 2f), Shade(p.Body, 0.9f));
                // The extra 0.004 puts the belt's sides 0.002 outside the frame size and 0.012
                // outside the body box, so the faces do not coincide.
                k.Box(new Vector3(s.X, 0.08f, s.Z) + new Vector3(0.004f), new Vector3(0, -s.Y / 2f + 0.05f, 0), p.Joint);
                k.Cylinder(0.09f, 0.08f, new Vector3(0, s.Y / 2f + 0.02f, 0), p.Joint);
                foreach (var side in new[] { -1f, 1f })
                {
                    k.Sphere(0.1f, new Vector3(side * 0.3f, 0.22f, 0), p.Joint);
                    k.Target(new Vector3(side * (s.X / 2f + 0.002f), 0.02f, 0), new Vector3(side, 0, 0), 0.1f, p.MarkA, p.MarkB);
                }
                // The chest plate's front face is at s.Z / 2 + 0.01, so this marker floats 0.003
                // in front of it instead of being buried.
                k.Target(new Vector3(0, 0.1f, s.Z / 2f + 0.013f), Vector3.UnitZ, 0.08f, p.MarkA, p.MarkB);
                break;
            }
            case BodySlot.Head:
            {
                // For the head, Size.X is used as a radius, not as a full width.
                float r = DummyFrame.DefOf(slot).Size.X;
                k.Sphere(r, Vector3.Zero, p.Body);
                foreach (var side in new[] { -1f, 1f })
                {
                    k.Target(new Vector3(side * (r + 0.002f), 0.01f, 0), new Vector3(side, 0, 0), 0.075f, p.MarkA, p.MarkB);
                    // Away from the face's middle the sphere's surface curves back, so the eyes
                    // sit at 0.93 of the radius rather than at the full radius.
                    k.Sphere(0.028f, new Vector3(side * 0.06f, 0.03f, r * 0.93f), p.Eye);
                }
                k.Box(new Vector3(0.1f, 0.018f, 0.02f), new Vector3(0, -0.06f, r * 0.93f), p.Eye);
                break;
            }
            case BodySlot.Pelvis:
            {
                var s = DummyFrame.DefOf(slot).Size;
                k.Box(s - new Vector3(0.01f), Vector3.Zero, p.Joint);
                k.Box(new Vector3(s.X * 0.8f, 0.04f, s.Z + 0.01f), new Vector3(0, s.Y * 0.3f, 0), p.Body);
                foreach (var side in new[] { -1f, 1f }) k.Sphere(0.1f, new Vector3(side * 0.12f, -0.09f, 0), p.Joint);
                break;
            }
            default:
                Limb(k, p, slot);
                break;
        }
    }

    private static void Limb(ModelKit k, Palette p, int slot)
    {
        // Limbs read Size as radius in X and length in Y, unlike the torso and pelvis, where it is
        // the full box.
        var def = DummyFrame.DefOf(slot);
        float r = def.Size.X, len = def.Size.Y;
        // Negating this gives the lower joint, which relies on the centre lying midway between the
        // joints: a pivot 0.15 above the centre puts the elbow or knee ball at y = -0.15.
        float end = def.Pivot.Y - def.Centre.Y; // from the centre to the joint at the top
        // Slightly under the full radius, so the bands below, at 1.03 to 1.05 of it, stand out. A
        // slot that matches no case keeps just this capsule.
        k.Capsule(r * 0.98f, len, Vector3.Zero, p.Body);
        switch (slot)
        {
            case BodySlot.UpperArmLeft or BodySlot.UpperArmRight:
                k.Sphere(r * 0.95f, new Vector3(0, -end, 0), p.Joint);   // elbow
                k.Cylinder(r * 1.03f, 0.04f, new Vector3(0, end * 0.35f, 0), Shade(p.Body, 0.85f));
                break;
            case BodySlot.LowerArmLeft or BodySlot.LowerArmRight:
                k.Sphere(0.075f, new Vector3(0, -len / 2f + 0.01f, 0.01f), p.Joint, new Vector3(1f, 1.1f, 0.9f)); // mitten
                k.Cylinder(r * 1.04f, 0.035f, new Vector3(0, -len / 2f + 0.09f, 0), p.Joint);
                break;
            case BodySlot.UpperLegLeft or BodySlot.UpperLegRight:
                k.Sphere(r * 0.95f, new Vector3(0, -end, 0), p.Joint);   // knee
                k.Target(new Vector3(0, 0.02f, r + 0.002f), Vector3.UnitZ, 0.05f, p.MarkA, p.MarkB);
                break;
            case BodySlot.LowerLegLeft or BodySlot.LowerLegRight:
                // Shifted 0.05 forward, the 0.27 long boot reaches from z = -0.085 at the heel to
                // 0.185 at the toe.
                k.Box(new Vector3(0.17f, 0.09f, 0.27f), new Vector3(0, -len / 2f + 0.04f, 0.05f), p.Joint); // boot
                k.Cylinder(r * 1.05f, 0.04f, new Vector3(0, -len / 2f + 0.1f, 0), p.Joint);
                break;
        }
    }

    /// <summary>
    /// Keyed by slot alone, since bone colours do not depend on a palette.
    /// </summary>
    private static readonly Dictionary<int, Mesh> bones = new();

    /// <summary>A bone model for a slot (ivory), shown on the menu dummy where the hero's bone broke.</summary>
    public static Mesh BoneMesh(int slot)
    {
        lock (bones)
            return bones.TryGetValue(slot, out var m) ? m : bones[slot] = MakeBoneMesh(slot);
    }

    private static Mesh MakeBoneMesh(int slot)
    {
        var ivory = new Color(0.97f, 0.95f, 0.86f);
        var socket = new Color(0.25f, 0.22f, 0.2f);
        var k = new ModelKit();
        switch (slot)
        {
            case BodySlot.Head:
                k.Sphere(0.15f, new Vector3(0, 0.02f, 0), ivory);
                k.Box(new Vector3(0.16f, 0.07f, 0.12f), new Vector3(0, -0.1f, 0.05f), ivory);
                // The socket centres lie about 0.132 from the skull's centre, so with a radius of
                // 0.04 they break through its 0.15 surface by about 0.022 and show as dark rounds.
                foreach (var side in new[] { -1f, 1f }) k.Sphere(0.04f, new Vector3(side * 0.055f, 0.02f, 0.12f), socket);
                k.Box(new Vector3(0.025f, 0.035f, 0.02f), new Vector3(0, -0.03f, 0.145f), socket);
                break;
            case BodySlot.Torso:
                k.Cylinder(0.04f, 0.5f, Vector3.Zero, ivory);
                // Four ribs narrowing downwards: radii 0.2, 0.185, 0.17 and 0.155 at heights 0.16,
                // 0.06, -0.04 and -0.14, all within the 0.5 long spine.
                for (int i = 0; i < 4; i++)
                    k.Cylinder(0.2f - i * 0.015f, 0.035f, new Vector3(0, 0.16f - i * 0.1f, 0.02f), ivory, new Vector3(0, 0, 0));
                break;
            case BodySlot.Pelvis:
                k.Ellipsoid(new Vector3(0.36f, 0.14f, 0.18f), Vector3.Zero, ivory);
                foreach (var side in new[] { -1f, 1f }) k.Sphere(0.055f, new Vector3(side * 0.12f, -0.06f, 0), ivory);
                break;
            default:
            {
                var def = DummyFrame.DefOf(slot);
                float len = def.Size.Y;
                k.Cylinder(0.03f, len * 0.8f, Vector3.Zero, ivory);
                // The shaft is 0.8 of the limb's length, so its ends are at 0.4 either way: a limb
                // of 0.3 has knobs at y = ±0.12.
                foreach (var end in new[] { -1f, 1f })
                {
                    k.Sphere(0.042f, new Vector3(-0.022f, end * len * 0.4f, 0), ivory);
                    k.Sphere(0.042f, new Vector3(0.022f, end * len * 0.4f, 0), ivory);
                }
                break;
            }
        }
        return k.Build("bone_" + BodySlot.Name(slot));
    }

    /// <summary>
    /// Keyed by palette name, under the same uniqueness rule as the part meshes.
    /// </summary>
    private static readonly Dictionary<string, Mesh> fix = new();

    /// <summary>The rigid torso piece that flies off in place of the torso.</summary>
    public static Mesh TorsoPiece(Palette p)
    {
        lock (fix)
            return fix.TryGetValue(p.Name, out var m) ? m : fix[p.Name] = MakeTorsoPiece(p);
    }

    private static Mesh MakeTorsoPiece(Palette p)
    {
        var k = new ModelKit();
        var s = DummyFrame.TorsoSize;
        k.Box(s * 0.96f, Vector3.Zero, p.Body);
        k.Box(new Vector3(s.X * 0.96f, 0.08f, s.Z * 0.96f) + new Vector3(0.004f), new Vector3(0, -s.Y * 0.4f, 0), p.Joint);
        // Half of the 0.96 scaled width is 0.48, so the markers sit 0.002 outside the box's sides.
        foreach (var side in new[] { -1f, 1f }) k.Target(new Vector3(side * (s.X * 0.48f + 0.002f), 0.02f, 0), new Vector3(side, 0, 0), 0.1f, p.MarkA, p.MarkB);
        return k.Build(p.Name + "_torso_piece");
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha. Nothing is clamped, so a factor above 1 can push
    /// a channel past 1.
    /// </summary>
    public static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>Gives a built runner's body parts their meshes.</summary>
    public static void Dress(Dummy.Runner runner, Palette p)
    {
        // Needs an entry in Parts for every slot. Runners with the same palette share these
        // meshes, so changing one mesh in place changes them all.
        for (int slot = 0; slot < BodySlot.Count; slot++)
        {
            var part = runner.Parts[slot];
            var mesh = PartMesh(p, slot);
            // A part with a skinned renderer keeps that renderer and only gets a new mesh and
            // material; the others are shown through ModelKit.
            var skin = part.GetComponent<SkinnedMeshRenderer>();
            if (skin != null)
            {
                skin.Mesh = mesh;
                skin.SharedMaterial = ModelKit.Plastic;
            }
            else ModelKit.Show(part, mesh);
        }
        if (runner.BodyFix != null) ModelKit.Show(runner.BodyFix, TorsoPiece(p));
    }
}
