/*
 * Turns a suit name into a set of ready-made scene objects, one per body slot, and keeps them for
 * the life of the process. Register walks the catalogue and asks Holder for each suit; Holder,
 * under a lock, calls Part slot by slot; Part picks the suit's builder by name, lets it add
 * coloured primitives to a fresh ModelKit, and makes one mesh and a disabled collider of them. The
 * builders share a layout: they set colours, switch on Kind, and leave the four limb kinds to a
 * default branch sized from DummyFrame. A new suit needs a catalogue row, a case in Part and a
 * builder.
 */
using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Scenes;
using TumbleRun.State;

namespace TumbleRun.Hero;

/// <summary>
/// The suits' part templates (a case in <see cref="Part"/> for each of SuitCatalogue's rows): for each suit a holder object with a <see cref="SuitWear"/>
/// whose eleven parts fit the dummy's slots. Each part is one chunky toy piece built around the
/// centre of its bone, a little larger than the bare part it covers, and carries its fitting as
/// its local position; it has a collider (off) for the moment it is knocked off. The suits are
/// told apart by colour and shape: a cardboard box, a steel knight, a frog, a storm cloud, a
/// baked cookie, toy blocks, a dinosaur, a green brute and a stone-block miner.
/// </summary>
public static class SuitModels
{
    /// <summary>
    /// Left and right are folded together because both sides wear the same shape. Builders still
    /// receive the slot as well, since the limb branches look up the bone's size by it.
    /// </summary>
    private enum Kind { Head, Torso, Pelvis, UpperArm, LowerArm, UpperLeg, LowerLeg }

    /// <summary>
    /// The last arm takes whatever is not named above it, which is how both lower legs get their
    /// kind. A slot added to BodySlot needs its own arm here, or it is built as a lower leg.
    /// </summary>
    private static Kind KindOf(int slot) => slot switch
    {
        BodySlot.Head => Kind.Head,
        BodySlot.Torso => Kind.Torso,
        BodySlot.Pelvis => Kind.Pelvis,
        BodySlot.UpperArmLeft or BodySlot.UpperArmRight => Kind.UpperArm,
        BodySlot.LowerArmLeft or BodySlot.LowerArmRight => Kind.LowerArm,
        BodySlot.UpperLegLeft or BodySlot.UpperLegRight => Kind.UpperLeg,
        _ => Kind.LowerLeg,
    };

    /// <summary>
    /// Keyed by suit name, and also the lock object that guards itself, so touch it only inside
    /// that lock. The holders in it are shared: each caller gets the same object, and a change made
    /// to a template shows in later copies of it.
    /// </summary>
    private static readonly Dictionary<string, SceneObject> holders = new();

    /// <summary>
    /// The template holder of a suit (made once per process, by whichever thread asks first: a
    /// window makes them ahead on another core; templates live in no scene).
    /// </summary>
    public static SceneObject Holder(string suit)
    {
        // The lock is held during the whole build, not just the lookup. Two threads asking for the
        // same suit therefore cannot both build it; the second waits and then finds it in the
        // dictionary. A thread asking for a different suit waits too.
        lock (holders)
        {
            if (holders.TryGetValue(suit, out var h)) return h;
            // Checked before anything is created, so an unknown name fails as a bad argument. A
            // name that is in the catalogue but has no case in Part gets past this and fails there
            // with InvalidOperationException instead.
            if (!SuitCatalogue.IsSuit(suit)) throw new ArgumentException($"no suit named '{suit}'", nameof(suit));
            h = new SceneObject(suit + "Weared");
            var wear = h.AddComponent<SuitWear>();
            // The index in parts is the slot number, so a part must stay at its own slot's index.
            for (int slot = 0; slot < BodySlot.Count; slot++) wear.parts[slot] = Part(suit, slot);
            // Stored only after each slot has its part. If a build throws, nothing is cached and
            // the next request starts afresh, so a half-filled holder is never handed out.
            holders[suit] = h;
            return h;
        }
    }

    /// <summary>Puts every suit's holder into the game state (what the game-state object's references do in the play scene).</summary>
    public static void Register(PublicParam PublicParam)
    {
        // The first call pays for building each suit not made yet; a later call passes on the same
        // cached holders, so repeating it is cheap.
        foreach (var suit in SuitCatalogue.All) PublicParam.SetSuitWearObject(suit.Name, Holder(suit.Name));
    }

    /// <summary>
    /// The builders model around the bone's centre and know nothing of the fitting, which is
    /// applied to the finished object. The mesh and its collider therefore shift together when a
    /// fitting changes.
    /// </summary>
    private static SceneObject Part(string suit, int slot)
    {
        var k = new ModelKit();
        var kind = KindOf(slot);
        // These strings must match the catalogue's names exactly, case included, as Holder passes
        // the name through unchanged.
        switch (suit)
        {
            case "boxman": Boxman(k, kind, slot); break;
            case "iron": Iron(k, kind, slot); break;
            case "pepe": Frog(k, kind, slot); break;
            case "storm": Storm(k, kind, slot); break;
            case "cookie": Cookie(k, kind, slot); break;
            case "lego": Blocks(k, kind, slot); break;
            case "dino": Dino(k, kind, slot); break;
            case "hulk": Brute(k, kind, slot); break;
            case "mine": Miner(k, kind, slot); break;
            default: throw new InvalidOperationException($"the suit '{suit}' has no part models here");
        }
        var mesh = k.Build($"{suit}_{BodySlot.Name(slot)}");
        var part = new SceneObject($"{suit}_{BodySlot.Name(slot)}");
        // HeroInMenu.PlaceCopy reads this position back from the template and sets it on the copy,
        // so the offset survives being placed on the dummy. ShowInHolder zeroes it instead, to
        // centre the part in its holder.
        part.Transform.LocalPosition = Fitting(kind);
        ModelKit.Show(part, mesh);
        var box = part.AddComponent<BoxCollider>();
        // Taken from the finished mesh, so this has to follow Build. The centre matters because
        // feet, crests and tails make many pieces lopsided about the bone.
        box.Center = mesh.Bounds.Center;
        // Vector3.Max works per axis, so a side thinner than 0.05 is raised to 0.05 while the
        // others keep the mesh's size. The collider is thus never flat.
        box.Size = Vector3.Max(mesh.Bounds.Size, new Vector3(0.05f));
        box.Enabled = false;
        return part;
    }

    /// <summary>Where a piece sits on its slot's attachment point (the bone's centre).</summary>
    private static Vector3 Fitting(Kind kind) => kind switch
    {
        Kind.Head => new Vector3(0, 0.025f, 0),
        Kind.Torso => new Vector3(0, 0.01f, 0),
        Kind.LowerLeg => new Vector3(0, -0.015f, 0.01f),
        _ => Vector3.Zero,
    };

    // ---------------------------------------------------------------- sizes of the bones covered

    private static float R(int slot) => DummyFrame.DefOf(slot).Size.X;
    /// <summary>
    /// R and Len are for limbs only: Size.X is taken as a radius, which is why the box-shaped suits
    /// double it, and Size.Y as the full length. The pelvis and torso sizes below are used as full
    /// box extents instead, so do not halve or double them the same way.
    /// </summary>
    private static float Len(int slot) => DummyFrame.DefOf(slot).Size.Y;
    private static readonly Vector3 Torso = DummyFrame.TorsoSize;
    private static Vector3 PelvisSize => DummyFrame.DefOf(BodySlot.Pelvis).Size;
    /// <summary>
    /// The base radius that the round heads pad by 0.04 to 0.05. It is a constant of its own, not
    /// read from DummyFrame, so a change to the head's size there does not reach these suits. The
    /// box-shaped and cookie heads set their own sizes.
    /// </summary>
    private const float HeadR = 0.17f;

    private static Color C(float r, float g, float b) => new(r, g, b);

    // ---------------------------------------------------------------- cardboard box

    private static void Boxman(ModelKit k, Kind kind, int slot)
    {
        var card = C(0.8f, 0.6f, 0.36f);
        var edge = C(0.56f, 0.39f, 0.2f);
        var tape = C(0.93f, 0.84f, 0.6f);
        var ink = C(0.25f, 0.16f, 0.08f);
        switch (kind)
        {
            case Kind.Head:
            {
                float s = 0.44f;
                k.Box(new Vector3(s), Vector3.Zero, card);
                // The tape is 0.01 wider and deeper than the box, so it stands 0.005 proud on each
                // side. With equal sizes the two surfaces would coincide and flicker. Bands and
                // belts in the other suits use small margins for the same reason.
                k.Box(new Vector3(s + 0.01f, 0.06f, s + 0.01f), new Vector3(0, s / 2f - 0.05f, 0), tape);
                // Side mirrors x, and for the flaps the tilt as well, so both rise outwards. The
                // flap's offset puts its inner edge on the box's rim: its centre is at height
                // 0.28, and half its width at 35 degrees drops about 0.057, giving roughly 0.22,
                // which is s / 2.
                foreach (var side in new[] { -1f, 1f })
                {
                    k.Box(new Vector3(0.07f, 0.06f, 0.02f), new Vector3(side * 0.09f, 0.02f, s / 2f + 0.003f), ink);
                    // Flaps standing open on top.
                    k.Box(new Vector3(0.2f, 0.012f, s * 0.9f), new Vector3(side * 0.26f, s / 2f + 0.06f, 0), edge, new Vector3(0, 0, side * 35f));
                }
                k.Box(new Vector3(0.16f, 0.02f, 0.02f), new Vector3(0, -0.09f, s / 2f + 0.003f), ink);
                break;
            }
            case Kind.Torso:
            {
                // The padding is added to the full size, so the box clears the bare torso by 0.04
                // on each side.
                var s = Torso + new Vector3(0.08f);
                k.Box(s, Vector3.Zero, card);
                k.Box(new Vector3(s.X + 0.01f, 0.08f, s.Z + 0.01f), new Vector3(0, 0.12f, 0), tape);
                // This strip oversteps the box in height and depth, where the band above oversteps
                // it in width and depth, so together they form a cross on the front and back.
                k.Box(new Vector3(0.08f, s.Y + 0.01f, s.Z + 0.01f), Vector3.Zero, tape);
                // A shipping label on the front.
                var label = new Vector3(0.16f, -0.13f, s.Z / 2f + 0.004f);
                // Depths are stacked so that nothing is hidden: measured from the box's front, the
                // tape ends at 0.005, the label at 0.008 and the ink lines at 0.010.
                k.Box(new Vector3(0.17f, 0.12f, 0.008f), label, C(0.98f, 0.97f, 0.93f));
                // Each line is 0.03 shorter than the one above and moves 0.015 towards -x, half of
                // that, so all three start at the same edge, 0.06 from the label's centre.
                for (int i = 0; i < 3; i++) k.Box(new Vector3(0.12f - i * 0.03f, 0.012f, 0.01f), label + new Vector3(-i * 0.015f, 0.03f - i * 0.028f, 0.001f), ink);
                break;
            }
            case Kind.Pelvis:
            {
                var s = PelvisSize + new Vector3(0.08f, 0.06f, 0.08f);
                k.Box(s, Vector3.Zero, card);
                k.Box(new Vector3(s.X + 0.01f, 0.05f, s.Z + 0.01f), new Vector3(0, s.Y / 2f - 0.04f, 0), tape);
                break;
            }
            default:
            {
                // At 0.92 of the bone's length a limb stops 4% short at each end, leaving room at
                // the joints. The lower leg is 1.05 long instead, so it reaches down into the
                // shoe.
                float w = R(slot) * 2f + 0.07f, len = Len(slot) * (kind == Kind.LowerLeg ? 1.05f : 0.92f);
                k.Box(new Vector3(w, len, w), Vector3.Zero, card);
                k.Box(new Vector3(w + 0.01f, 0.05f, w + 0.01f), new Vector3(0, len * 0.3f, 0), tape);
                k.Box(new Vector3(w + 0.012f, 0.015f, w + 0.012f), new Vector3(0, -len / 2f + 0.01f, 0), edge);
                // The shoe is 0.12 deeper than the leg and moved 0.05 forward, so it sticks out
                // 0.11 at the toe and only 0.01 at the heel.
                if (kind == Kind.LowerLeg) k.Box(new Vector3(w + 0.02f, 0.1f, w + 0.12f), new Vector3(0, -len / 2f - 0.02f, 0.05f), edge);
                break;
            }
        }
    }

    // ---------------------------------------------------------------- steel knight

    private static void Iron(ModelKit k, Kind kind, int slot)
    {
        var steel = C(0.68f, 0.72f, 0.78f);
        var dark = C(0.3f, 0.32f, 0.38f);
        var rivet = C(0.45f, 0.48f, 0.54f);
        var plume = C(0.25f, 0.45f, 0.95f);
        switch (kind)
        {
            case Kind.Head:
                k.Sphere(HeadR + 0.045f, Vector3.Zero, steel);
                // Mostly sunk into the helmet: the slab's front is at 0.225 and the sphere's
                // radius is 0.215, so just 0.01 shows at the middle. A larger helmet radius moves
                // both, since both start from HeadR.
                k.Box(new Vector3(0.3f, 0.05f, 0.1f), new Vector3(0, 0.02f, HeadR + 0.005f), dark);
                k.Box(new Vector3(0.035f, 0.2f, 0.42f), new Vector3(0, 0.17f, -0.01f), steel);
                k.Box(new Vector3(0.04f, 0.16f, 0.26f), new Vector3(0, 0.3f, -0.06f), plume, new Vector3(-20, 0, 0));
                foreach (var side in new[] { -1f, 1f }) k.Sphere(0.022f, new Vector3(side * 0.19f, -0.04f, 0.07f), rivet);
                break;
            case Kind.Torso:
            {
                var s = Torso + new Vector3(0.07f);
                k.Box(s, Vector3.Zero, steel);
                k.Box(new Vector3(0.05f, s.Y * 0.9f, 0.06f), new Vector3(0, 0, s.Z / 2f), C(0.78f, 0.82f, 0.88f));
                k.Box(new Vector3(s.X + 0.01f, 0.05f, s.Z + 0.01f), new Vector3(0, -s.Y / 2f + 0.06f, 0), dark);
                foreach (var side in new[] { -1f, 1f })
                {
                    k.Sphere(0.15f, new Vector3(side * 0.31f, 0.22f, 0), steel, new Vector3(1f, 0.7f, 1f));
                    // Gives a column of three rivets on each side of the chest, at heights 0.18,
                    // 0.04 and -0.10.
                    for (int i = 0; i < 3; i++) k.Sphere(0.02f, new Vector3(side * 0.2f, 0.18f - i * 0.14f, s.Z / 2f + 0.005f), rivet);
                }
                break;
            }
            case Kind.Pelvis:
                // The cone narrows upwards, so the belt below, 0.3 in radius, stands clear of it
                // at its height.
                k.Cone(0.32f, 0.34f, new Vector3(0, -0.02f, 0), steel);
                k.Cylinder(0.3f, 0.08f, new Vector3(0, 0.07f, 0), dark);
                break;
            default:
            {
                float r = R(slot) + 0.03f, len = Len(slot) * 0.9f;
                k.Cylinder(r, len, Vector3.Zero, steel);
                k.Cylinder(r + 0.012f, 0.035f, new Vector3(0, len * 0.4f, 0), dark);
                k.Cylinder(r + 0.012f, 0.035f, new Vector3(0, -len * 0.4f, 0), dark);
                // Knee and elbow caps belong to the upper segment alone, at its lower end. Adding
                // them to the lower segment too would put two caps on one joint, and a cap goes
                // with its own part when that part comes off.
                if (kind is Kind.UpperLeg or Kind.UpperArm) k.Sphere(r * 0.9f, new Vector3(0, -len / 2f - 0.02f, 0.03f), steel, new Vector3(1f, 0.8f, 1f));
                if (kind == Kind.LowerLeg) k.Box(new Vector3(0.2f, 0.1f, 0.32f), new Vector3(0, -len / 2f - 0.03f, 0.06f), steel);
                if (kind == Kind.LowerArm) k.Box(new Vector3(0.16f, 0.12f, 0.14f), new Vector3(0, -len / 2f - 0.03f, 0.01f), dark);
                break;
            }
        }
    }

    // ---------------------------------------------------------------- frog

    private static void Frog(ModelKit k, Kind kind, int slot)
    {
        var green = C(0.5f, 0.82f, 0.25f);
        var deep = C(0.16f, 0.4f, 0.12f);
        var belly = C(0.86f, 0.95f, 0.55f);
        var white = C(1f, 1f, 1f);
        var ink = C(0.08f, 0.08f, 0.1f);
        switch (kind)
        {
            case Kind.Head:
                // The last argument stretches the sphere per axis: a radius of 0.215 becomes about
                // 0.237 across and 0.194 up, for a wide, flat head.
                k.Sphere(HeadR + 0.045f, Vector3.Zero, green, new Vector3(1.1f, 0.9f, 1f));
                foreach (var side in new[] { -1f, 1f })
                {
                    k.Sphere(0.085f, new Vector3(side * 0.1f, 0.17f, 0.08f), white);
                    k.Sphere(0.045f, new Vector3(side * 0.105f, 0.18f, 0.155f), ink);
                    k.Sphere(0.012f, new Vector3(side * 0.05f, 0.02f, 0.2f), deep);
                }
                k.Box(new Vector3(0.28f, 0.02f, 0.03f), new Vector3(0, -0.05f, 0.19f), deep, new Vector3(0, 0, 0));
                foreach (var (x, y) in new[] { (-0.12f, 0.08f), (0.14f, 0.12f), (0.02f, 0.2f) }) k.Sphere(0.025f, new Vector3(x, y, -0.16f), deep);
                // A pink water-lily bud tucked over one ear.
                for (int i = 0; i < 5; i++)
                {
                    // Five petals 72 degrees apart. The ring's radius equals a petal's, 0.035, so
                    // neighbours are about 0.041 apart, less than a petal's width, and merge into
                    // a closed flower. The yellow centre below sits 0.02 higher to stay visible.
                    float a = i * MathF.Tau / 5f;
                    k.Sphere(0.035f, new Vector3(-0.2f + MathF.Cos(a) * 0.035f, 0.16f, -0.02f + MathF.Sin(a) * 0.035f), C(0.95f, 0.45f, 0.65f));
                }
                k.Sphere(0.025f, new Vector3(-0.2f, 0.18f, -0.02f), C(1f, 0.85f, 0.3f));
                break;
            case Kind.Torso:
            {
                var s = Torso + new Vector3(0.07f);
                // An ellipsoid curves away from where a box has its corners, so the padded size is
                // enlarged by 1.22 to fill out the chest. The belly and the spots on the back are
                // placed by fractions of s.Z just over one half, to land near this curved surface;
                // change them along with the factor.
                k.Ellipsoid(s * 1.22f, Vector3.Zero, green);
                k.Ellipsoid(new Vector3(s.X * 0.8f, s.Y * 0.9f, 0.12f), new Vector3(0, -0.03f, s.Z * 0.54f), belly);
                foreach (var (x, y) in new[] { (-0.15f, 0.15f), (0.18f, 0.05f), (-0.05f, -0.15f) }) k.Sphere(0.04f, new Vector3(x, y, -s.Z * 0.58f), deep);
                break;
            }
            case Kind.Pelvis:
                k.Ellipsoid(PelvisSize * new Vector3(1.25f, 1.6f, 1.3f), Vector3.Zero, green);
                k.Ellipsoid(new Vector3(0.3f, 0.14f, 0.1f), new Vector3(0, 0, 0.2f), belly);
                break;
            default:
            {
                float r = R(slot) + 0.03f, len = Len(slot);
                k.Capsule(r, len, Vector3.Zero, green);
                k.Sphere(0.03f, new Vector3(r * 0.7f, len * 0.15f, -r * 0.6f), deep);
                if (kind == Kind.LowerArm)
                    for (int f = -1; f <= 1; f++) k.Sphere(0.035f, new Vector3(f * 0.045f, -len / 2f - 0.04f, 0.02f), belly);
                // The foot is 0.32 deep and centred at 0.08, so its front edge is at 0.24, exactly
                // where the toes are placed. The outer toes reach 0.125 sideways, just inside the
                // foot's half width of 0.13.
                if (kind == Kind.LowerLeg)
                {
                    k.Box(new Vector3(0.26f, 0.04f, 0.32f), new Vector3(0, -len / 2f, 0.08f), green);
                    for (int f = -1; f <= 1; f++) k.Sphere(0.035f, new Vector3(f * 0.09f, -len / 2f, 0.24f), belly);
                }
                break;
            }
        }
    }

    // ---------------------------------------------------------------- storm cloud

    private static void Storm(ModelKit k, Kind kind, int slot)
    {
        var navy = C(0.2f, 0.25f, 0.55f);
        var deep = C(0.08f, 0.1f, 0.28f);
        var cloud = C(0.88f, 0.9f, 0.97f);
        var bolt = C(1f, 0.85f, 0.15f);
        switch (kind)
        {
            case Kind.Head:
                k.Sphere(HeadR + 0.04f, Vector3.Zero, navy);
                // Each entry is x, y, z and radius. The puffs overlap each other and the top of
                // the head, so they read as one cloud; moving one far out would leave it floating.
                foreach (var (x, y, z, r) in new[] { (-0.1f, 0.18f, 0f, 0.09f), (0.06f, 0.22f, 0.02f, 0.11f), (0.15f, 0.14f, -0.02f, 0.08f), (0f, 0.17f, -0.1f, 0.09f) })
                    k.Sphere(r, new Vector3(x, y, z), cloud);
                Bolt(k, new Vector3(0, -0.01f, HeadR + 0.03f), 0.5f, bolt);
                // The band's front is at 0.21 and the bolt's at 0.205, so the band covers the bolt
                // where they cross and the bolt shows above and below it.
                k.Box(new Vector3(0.26f, 0.05f, 0.04f), new Vector3(0, 0.04f, HeadR + 0.02f), deep);
                break;
            case Kind.Torso:
            {
                var s = Torso + new Vector3(0.07f);
                k.Box(s, Vector3.Zero, navy);
                Bolt(k, new Vector3(0, 0, s.Z / 2f + 0.01f), 1f, bolt);
                // Only dx is mirrored, so the three entries give six puffs, three heaped on each
                // shoulder.
                foreach (var side in new[] { -1f, 1f })
                    foreach (var (dx, dy, r) in new[] { (0.26f, 0.26f, 0.11f), (0.34f, 0.16f, 0.09f), (0.16f, 0.3f, 0.09f) })
                        k.Sphere(r, new Vector3(side * dx, dy, 0), cloud);
                k.Box(new Vector3(s.X + 0.01f, 0.05f, s.Z + 0.01f), new Vector3(0, -s.Y / 2f + 0.05f, 0), bolt);
                break;
            }
            case Kind.Pelvis:
                k.Box(PelvisSize + new Vector3(0.08f, 0.06f, 0.08f), Vector3.Zero, navy);
                k.Box(new Vector3(PelvisSize.X + 0.1f, 0.05f, PelvisSize.Z + 0.1f), new Vector3(0, 0.1f, 0), bolt);
                break;
            default:
            {
                float r = R(slot) + 0.025f, len = Len(slot);
                k.Capsule(r, len, Vector3.Zero, navy);
                int puffs = 6;
                for (int i = 0; i < puffs; i++)
                {
                    // Six puffs 60 degrees apart make a cuff towards the lower end of the limb.
                    // Their centres lie on the capsule's surface, so about half of each is buried
                    // and no gap shows between puff and limb.
                    float a = i * MathF.Tau / puffs;
                    k.Sphere(0.045f, new Vector3(MathF.Cos(a) * r, -len * 0.32f, MathF.Sin(a) * r), cloud);
                }
                if (kind is Kind.UpperArm or Kind.UpperLeg) Bolt(k, new Vector3(0, 0.02f, r + 0.005f), 0.35f, bolt);
                if (kind == Kind.LowerLeg) k.Box(new Vector3(0.2f, 0.1f, 0.3f), new Vector3(0, -len / 2f + 0.02f, 0.05f), deep);
                break;
            }
        }
    }

    /// <summary>A lightning bolt facing +z, of three slanted bars.</summary>
    private static void Bolt(ModelKit k, Vector3 at, float size, Color c)
    {
        // Size scales both the bars and their offsets from the given point, while the angles stay
        // fixed, so the bolt keeps its shape at 0.35, 0.5 and 1. Scaling only one of the two would
        // pull the bars apart or pile them up.
        k.Box(new Vector3(0.07f, 0.2f, 0.02f) * size, at + new Vector3(0.04f, 0.1f, 0) * size, c, new Vector3(0, 0, -25));
        k.Box(new Vector3(0.16f, 0.05f, 0.02f) * size, at, c, new Vector3(0, 0, -20));
        k.Box(new Vector3(0.07f, 0.22f, 0.02f) * size, at + new Vector3(-0.04f, -0.11f, 0) * size, c, new Vector3(0, 0, -25));
    }

    // ---------------------------------------------------------------- cookie

    private static void Cookie(ModelKit k, Kind kind, int slot)
    {
        var dough = C(0.86f, 0.63f, 0.34f);
        var crust = C(0.62f, 0.39f, 0.17f);
        var chip = C(0.3f, 0.16f, 0.07f);
        var icing = C(1f, 0.65f, 0.8f);
        switch (kind)
        {
            case Kind.Head:
                // Turning a cylinder 90 degrees about x makes its flat end face forwards. The
                // crust is wider than the dough (0.26 to 0.235) but thinner (0.16 to 0.18), so the
                // dough covers both faces and the crust shows only as a rim.
                k.Cylinder(0.26f, 0.16f, Vector3.Zero, crust, new Vector3(90, 0, 0));
                k.Cylinder(0.235f, 0.18f, Vector3.Zero, dough, new Vector3(90, 0, 0));
                Chips(k, new Vector3(0, 0, 0.09f), 0.17f, chip, 7, 1);
                k.Box(new Vector3(0.16f, 0.025f, 0.01f), new Vector3(0, -0.09f, 0.094f), icing);
                break;
            case Kind.Torso:
                k.Cylinder(0.4f, Torso.Z + 0.1f, Vector3.Zero, crust, new Vector3(90, 0, 0));
                k.Cylinder(0.37f, Torso.Z + 0.12f, Vector3.Zero, dough, new Vector3(90, 0, 0));
                // The chips sit at half the dough's thickness, front and back, so they straddle
                // its surface. Different seeds and counts keep the back from repeating the front,
                // and the spread of 0.28 stays inside the dough's radius of 0.37.
                Chips(k, new Vector3(0, 0, Torso.Z / 2f + 0.06f), 0.28f, chip, 9, 2);
                Chips(k, new Vector3(0, 0, -Torso.Z / 2f - 0.06f), 0.28f, chip, 6, 3);
                foreach (var y in new[] { 0.12f, -0.1f }) k.Sphere(0.045f, new Vector3(0, y, Torso.Z / 2f + 0.07f), icing);
                break;
            case Kind.Pelvis:
                // The head's rim trick, standing upright: the dough is 0.02 taller and 0.02
                // narrower than the crust.
                k.Cylinder(0.3f, PelvisSize.Y + 0.08f, Vector3.Zero, crust);
                k.Cylinder(0.28f, PelvisSize.Y + 0.1f, Vector3.Zero, dough);
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    // Placed on the dough's radius of 0.28, a chip of 0.035 reaches 0.315 and so
                    // pokes 0.015 through the crust's 0.3. A smaller chip could vanish inside it.
                    k.Sphere(0.035f, new Vector3(MathF.Cos(a) * 0.28f, 0.02f, MathF.Sin(a) * 0.28f), chip);
                }
                break;
            default:
            {
                float r = R(slot) + 0.03f, len = Len(slot);
                k.Capsule(r, len, Vector3.Zero, dough);
                k.Cylinder(r + 0.01f, 0.03f, new Vector3(0, -len * 0.35f, 0), crust);
                for (int i = 0; i < 3; i++)
                {
                    // A step of 2.1 radians is close to a third of a turn, and the height rises
                    // from -0.2 to 0.2 of the length, so the three chips wind round the limb and
                    // one is seen from most sides.
                    float a = 0.8f + i * 2.1f;
                    k.Sphere(0.028f, new Vector3(MathF.Cos(a) * r, (i - 1) * len * 0.2f, MathF.Sin(a) * r), chip);
                }
                break;
            }
        }
    }

    /// <summary>
    /// Scatters chips over a disc that faces along z, centred on the given point. The fixed seed
    /// makes the layout the same on each build. The draws come in a set order, angle, distance,
    /// then size, so adding or moving one rearranges the chips after it.
    /// </summary>
    private static void Chips(ModelKit k, Vector3 at, float spread, Color c, int count, int seed)
    {
        var rnd = new RandomSource(seed);
        for (int i = 0; i < count; i++)
        {
            // The square root evens out the scatter: area grows with the square of the radius, so
            // an unrooted draw would crowd the middle. A draw of 0.25 lands at half the spread,
            // and a quarter of the disc's area lies within that.
            float a = rnd.Range(0f, MathF.Tau), d = MathF.Sqrt(rnd.Value) * spread;
            k.Sphere(rnd.Range(0.022f, 0.036f), at + new Vector3(MathF.Cos(a) * d, MathF.Sin(a) * d, 0), c, new Vector3(1f, 1f, 0.6f));
        }
    }

    // ---------------------------------------------------------------- toy blocks

    // A suit stacked from plain toy blocks of many colours, each with a darker rim round its face.
    private static void Blocks(ModelKit k, Kind kind, int slot)
    {
        // Each pair is face colour first, then rim, the order Block expects.
        var red = (C(0.88f, 0.2f, 0.18f), C(0.5f, 0.08f, 0.08f));
        var yellow = (C(0.98f, 0.78f, 0.2f), C(0.6f, 0.42f, 0.05f));
        var blue = (C(0.2f, 0.5f, 0.9f), C(0.08f, 0.22f, 0.5f));
        var green = (C(0.3f, 0.75f, 0.35f), C(0.1f, 0.38f, 0.14f));
        var visor = C(0.12f, 0.14f, 0.2f);
        switch (kind)
        {
            case Kind.Head:
            {
                float s = 0.42f;
                Block(k, new Vector3(s, s * 0.9f, s), Vector3.Zero, yellow);
                k.Box(new Vector3(s * 0.7f, 0.08f, 0.02f), new Vector3(0, 0.03f, s / 2f + 0.012f), visor);
                // The head's top is at 0.189 and this block spans 0.16 to 0.26, so it is sunk a
                // little and cannot seem to hover.
                Block(k, new Vector3(0.14f, 0.1f, 0.14f), new Vector3(0.06f, s * 0.5f, -0.04f), red);
                break;
            }
            case Kind.Torso:
            {
                var s = Torso + new Vector3(0.08f, 0.06f, 0.08f);
                // The heights and offsets belong together: the upper block spans -0.05 to 0.5 of
                // s.Y and the lower -0.5 to -0.05, so they meet without gap or overlap. Changing
                // one share means recomputing both centres.
                Block(k, new Vector3(s.X, s.Y * 0.55f, s.Z), new Vector3(0, s.Y * 0.225f, 0), red);
                Block(k, new Vector3(s.X * 0.94f, s.Y * 0.45f, s.Z * 0.94f), new Vector3(0, -s.Y * 0.275f, 0), blue);
                break;
            }
            case Kind.Pelvis:
                Block(k, PelvisSize + new Vector3(0.08f, 0.08f, 0.08f), Vector3.Zero, green);
                break;
            default:
            {
                float w = R(slot) * 2f + 0.08f, len = Len(slot) * 0.95f;
                // Only limb kinds reach this branch, so the last arm stands for the lower leg.
                var (top, bottom) = kind switch
                {
                    Kind.UpperArm => (yellow, red),
                    Kind.LowerArm => (blue, yellow),
                    Kind.UpperLeg => (blue, green),
                    _ => (red, yellow),
                };
                Block(k, new Vector3(w, len * 0.5f, w), new Vector3(0, len * 0.25f, 0), top);
                Block(k, new Vector3(w * 0.94f, len * 0.5f, w * 0.94f), new Vector3(0, -len * 0.25f, 0), bottom);
                if (kind == Kind.LowerLeg) Block(k, new Vector3(w + 0.02f, 0.1f, w + 0.14f), new Vector3(0, -len / 2f - 0.02f, 0.06f), green);
                if (kind == Kind.LowerArm) Block(k, new Vector3(w, 0.09f, w), new Vector3(0, -len / 2f - 0.04f, 0), red);
                break;
            }
        }
    }

    /// <summary>A toy block: the rim colour as a body, the face colour on each face, a little inside the rim.</summary>
    private static void Block(ModelKit k, Vector3 size, Vector3 at, (Color face, Color rim) c)
    {
        k.Box(size, at, c.rim);
        // The rim is 15% of the block's smallest side, capped at 0.025. A hand block 0.09 high
        // gets 0.0135, and from about 0.167 upwards the cap applies. Without the share, the rims
        // of a thin block would eat up its faces.
        float inset = MathF.Min(0.025f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.15f);
        // The plates are centred on the body's surfaces, so half of this thickness, 0.003, stands
        // out. That keeps the face colour in front of the rim colour.
        const float t = 0.006f;
        k.Box(new Vector3(size.X - 2 * inset, size.Y - 2 * inset, t), at + new Vector3(0, 0, size.Z / 2f), c.face);
        k.Box(new Vector3(size.X - 2 * inset, size.Y - 2 * inset, t), at - new Vector3(0, 0, size.Z / 2f), c.face);
        k.Box(new Vector3(t, size.Y - 2 * inset, size.Z - 2 * inset), at + new Vector3(size.X / 2f, 0, 0), c.face);
        k.Box(new Vector3(t, size.Y - 2 * inset, size.Z - 2 * inset), at - new Vector3(size.X / 2f, 0, 0), c.face);
        k.Box(new Vector3(size.X - 2 * inset, t, size.Z - 2 * inset), at + new Vector3(0, size.Y / 2f, 0), c.face);
        k.Box(new Vector3(size.X - 2 * inset, t, size.Z - 2 * inset), at - new Vector3(0, size.Y / 2f, 0), c.face);
    }

    // ---------------------------------------------------------------- dinosaur

    private static void Dino(ModelKit k, Kind kind, int slot)
    {
        var green = C(0.3f, 0.7f, 0.5f);
        var deep = C(0.12f, 0.35f, 0.24f);
        var spike = C(1f, 0.55f, 0.15f);
        var belly = C(0.78f, 0.92f, 0.62f);
        var white = C(1f, 1f, 1f);
        var ink = C(0.08f, 0.08f, 0.1f);
        switch (kind)
        {
            case Kind.Head:
                k.Sphere(HeadR + 0.04f, Vector3.Zero, green);
                k.Ellipsoid(new Vector3(0.3f, 0.2f, 0.3f), new Vector3(0, -0.04f, 0.16f), green);
                // Cones point up by default, so half a turn makes these five hang from the snout
                // as teeth, 0.05 apart.
                for (int t = -2; t <= 2; t++) k.Cone(0.018f, 0.04f, new Vector3(t * 0.05f, -0.11f, 0.27f), white, new Vector3(180, 0, 0));
                foreach (var side in new[] { -1f, 1f })
                {
                    k.Sphere(0.05f, new Vector3(side * 0.1f, 0.1f, 0.14f), white);
                    k.Sphere(0.028f, new Vector3(side * 0.11f, 0.11f, 0.18f), ink);
                    k.Sphere(0.015f, new Vector3(side * 0.05f, 0.02f, 0.31f), deep);
                }
                // The crest follows the skull's curve: each spike is 0.04 lower and 0.09 further
                // back, and leans 25 degrees more, from 30 to 55 to 80.
                for (int i = 0; i < 3; i++) k.Cone(0.05f, 0.12f, new Vector3(0, 0.2f - i * 0.04f, -0.06f - i * 0.09f), spike, new Vector3(-30 - i * 25, 0, 0));
                break;
            case Kind.Torso:
            {
                var s = Torso + new Vector3(0.07f);
                k.Box(s, Vector3.Zero, green);
                k.Box(new Vector3(s.X * 0.7f, s.Y * 0.8f, 0.03f), new Vector3(0, -0.02f, s.Z / 2f + 0.005f), belly);
                for (int i = 0; i < 3; i++) k.Cone(0.08f, 0.18f, new Vector3(0, 0.18f - i * 0.18f, -s.Z / 2f - 0.06f), spike, new Vector3(-90, 0, 0));
                break;
            }
            case Kind.Pelvis:
                k.Box(PelvisSize + new Vector3(0.08f, 0.06f, 0.08f), Vector3.Zero, green);
                // At -90 the tail would point straight back, as the spikes on the torso do; ten
                // degrees more makes its tip droop slightly.
                k.Cone(0.13f, 0.45f, new Vector3(0, -0.02f, -0.36f), green, new Vector3(-100, 0, 0));
                k.Cone(0.05f, 0.12f, new Vector3(0, 0.08f, -0.3f), spike, new Vector3(-60, 0, 0));
                break;
            default:
            {
                float r = R(slot) + 0.03f, len = Len(slot);
                k.Capsule(r, len, Vector3.Zero, green);
                k.Sphere(0.032f, new Vector3(-r * 0.6f, len * 0.1f, -r * 0.7f), deep);
                if (kind is Kind.LowerArm or Kind.LowerLeg)
                {
                    // The toe claws lie level with the end of the leg, the finger claws 0.03
                    // beyond the end of the arm. Below, both sets are turned to point forwards,
                    // and the toes start further out because the foot's front is at 0.21.
                    float y = -len / 2f - (kind == Kind.LowerLeg ? 0f : 0.03f);
                    if (kind == Kind.LowerLeg) k.Box(new Vector3(0.22f, 0.1f, 0.3f), new Vector3(0, y + 0.02f, 0.06f), green);
                    for (int f = -1; f <= 1; f++) k.Cone(0.022f, 0.07f, new Vector3(f * 0.055f, y, kind == Kind.LowerLeg ? 0.23f : 0.05f), white, new Vector3(90, 0, 0));
                }
                break;
            }
        }
    }

    // ---------------------------------------------------------------- green brute

    // A friendly ogre: mossy muscles, a dark crest of hair, little tusks, a leather harness and
    // studded wristbands.
    private static void Brute(ModelKit k, Kind kind, int slot)
    {
        var skin = C(0.42f, 0.66f, 0.22f);
        var shade = C(0.3f, 0.5f, 0.15f);
        var hair = C(0.12f, 0.12f, 0.14f);
        var leather = C(0.55f, 0.33f, 0.16f);
        var metal = C(0.78f, 0.8f, 0.84f);
        var tusk = C(1f, 0.97f, 0.86f);
        var ink = C(0.08f, 0.08f, 0.1f);
        switch (kind)
        {
            case Kind.Head:
                k.Sphere(HeadR + 0.05f, Vector3.Zero, skin, new Vector3(1.08f, 1f, 1f));
                // Five overlapping cones run from the brow over the crown. Height falls from 0.25
                // to 0.19, depth goes from 0.12 to -0.16, and the lean grows from 10 to 82
                // degrees, so the tips fan out backwards.
                for (int i = 0; i < 5; i++) k.Cone(0.055f, 0.2f, new Vector3(0, 0.25f - i * 0.015f, 0.12f - i * 0.07f), hair, new Vector3(-10 - i * 18, 0, 0));
                k.Box(new Vector3(0.3f, 0.05f, 0.07f), new Vector3(0, 0.07f, 0.19f), shade);
                foreach (var side in new[] { -1f, 1f })
                {
                    k.Sphere(0.025f, new Vector3(side * 0.07f, 0.025f, 0.205f), ink);
                    k.Cone(0.022f, 0.07f, new Vector3(side * 0.06f, -0.07f, 0.2f), tusk);
                    k.Ellipsoid(new Vector3(0.07f, 0.12f, 0.05f), new Vector3(side * 0.23f, 0.02f, 0), skin, new Vector3(0, 0, side * -25f));
                }
                k.Box(new Vector3(0.16f, 0.03f, 0.02f), new Vector3(0, -0.1f, 0.205f), shade);
                break;
            case Kind.Torso:
            {
                var s = Torso + new Vector3(0.1f);
                k.Box(s, Vector3.Zero, skin);
                foreach (var side in new[] { -1f, 1f })
                {
                    // Flattened to 0.6 in depth, the sphere reaches 0.096 forwards from a centre
                    // 0.06 inside the chest, so it bulges out by only 0.036.
                    k.Sphere(0.16f, new Vector3(side * 0.13f, 0.1f, s.Z / 2f - 0.06f), skin, new Vector3(1f, 0.8f, 0.6f));
                    k.Sphere(0.16f, new Vector3(side * 0.33f, 0.24f, 0), shade, new Vector3(1f, 0.8f, 1f));
                }
                // A harness strap over one shoulder with a round buckle.
                k.Box(new Vector3(0.1f, s.Y * 1.25f, s.Z + 0.03f), new Vector3(0.02f, 0, 0), leather, new Vector3(0, 0, 38));
                // The strap stands 0.015 out from the chest and the buckle reaches 0.035, so the
                // buckle lies on top. The two share x = 0.02 and must move together.
                k.Cylinder(0.06f, 0.03f, new Vector3(0.02f, 0, s.Z / 2f + 0.02f), metal, new Vector3(90, 0, 0));
                break;
            }
            case Kind.Pelvis:
            {
                var s = PelvisSize + new Vector3(0.1f, 0.1f, 0.1f);
                k.Box(s, Vector3.Zero, leather);
                k.Box(new Vector3(s.X + 0.01f, 0.05f, s.Z + 0.01f), new Vector3(0, s.Y / 2f - 0.03f, 0), DummyLook.Shade(leather, 0.7f));
                k.Box(new Vector3(0.09f, 0.07f, 0.03f), new Vector3(0, s.Y / 2f - 0.03f, s.Z / 2f + 0.01f), metal);
                break;
            }
            default:
            {
                // Padding of 0.045, against 0.025 to 0.03 on the other round-limbed suits, gives
                // the heavier build.
                float r = R(slot) + 0.045f, len = Len(slot);
                k.Capsule(r, len, Vector3.Zero, skin);
                if (kind == Kind.UpperArm) k.Sphere(r * 1.15f, new Vector3(0, 0.02f, 0.03f), skin, new Vector3(1f, 1.2f, 1f));
                if (kind == Kind.LowerArm)
                {
                    k.Sphere(0.12f, new Vector3(0, -len / 2f - 0.05f, 0.01f), skin);
                    k.Cylinder(r + 0.015f, 0.07f, new Vector3(0, -len * 0.3f, 0), leather);
                    for (int i = 0; i < 4; i++)
                    {
                        // Four studs a quarter turn apart, shifted by 0.4 radians so that none
                        // points straight ahead. They share the wristband's height, and their
                        // centres lie 0.005 outside it, so a little over half of each shows.
                        float a = i * MathF.Tau / 4f + 0.4f;
                        k.Sphere(0.018f, new Vector3(MathF.Cos(a) * (r + 0.02f), -len * 0.3f, MathF.Sin(a) * (r + 0.02f)), metal);
                    }
                }
                if (kind == Kind.UpperLeg) k.Box(new Vector3(r * 2.3f, 0.12f, r * 2.3f), new Vector3(0, len * 0.3f, 0), leather);
                if (kind == Kind.LowerLeg) k.Ellipsoid(new Vector3(0.22f, 0.1f, 0.32f), new Vector3(0, -len / 2f, 0.05f), skin);
                break;
            }
        }
    }

    // ---------------------------------------------------------------- stone-block miner

    private static void Miner(ModelKit k, Kind kind, int slot)
    {
        var stone = C(0.5f, 0.55f, 0.62f);
        var dark = C(0.33f, 0.36f, 0.43f);
        var gem = C(0.35f, 0.88f, 0.97f);
        var lamp = C(1f, 0.9f, 0.35f);
        var wood = C(0.5f, 0.32f, 0.14f);
        switch (kind)
        {
            case Kind.Head:
            {
                float s = 0.42f;
                k.Box(new Vector3(s), Vector3.Zero, stone);
                k.Box(new Vector3(s + 0.02f, 0.1f, s + 0.02f), new Vector3(0, s / 2f - 0.04f, 0), dark);
                // The lamp begins 0.005 in front of the head and the cap's front is at 0.01, so
                // its back end is buried in the cap and it looks mounted.
                k.Cylinder(0.05f, 0.05f, new Vector3(0, s / 2f - 0.04f, s / 2f + 0.03f), lamp, new Vector3(90, 0, 0));
                foreach (var side in new[] { -1f, 1f }) k.Box(new Vector3(0.07f, 0.07f, 0.02f), new Vector3(side * 0.09f, -0.02f, s / 2f + 0.003f), C(0.1f, 0.12f, 0.16f));
                k.Box(new Vector3(0.06f, 0.06f, 0.03f), new Vector3(0.15f, -0.14f, s / 2f), gem);
                break;
            }
            case Kind.Torso:
            {
                var s = Torso + new Vector3(0.08f);
                k.Box(s, Vector3.Zero, stone);
                // The third value is a sign, not a distance: 1 puts the gem on the front, -1 on
                // the back, by multiplying the whole depth offset.
                foreach (var (x, y, z) in new[] { (-0.15f, 0.14f, 1f), (0.12f, -0.1f, 1f), (0.2f, 0.18f, -1f), (-0.1f, -0.16f, -1f) })
                    k.Box(new Vector3(0.08f, 0.08f, 0.03f), new Vector3(x, y, z * (s.Z / 2f + 0.005f)), gem);
                // The slab ends 0.012 in front of the chest and the gems at 0.020, so a gem that
                // overlaps it still shows.
                k.Box(new Vector3(s.X * 0.5f, s.Y * 0.4f, 0.02f), new Vector3(-0.08f, -0.05f, s.Z / 2f + 0.002f), dark);
                // A pick slung across the back.
                k.Box(new Vector3(0.05f, 0.7f, 0.05f), new Vector3(0, 0, -s.Z / 2f - 0.04f), wood, new Vector3(0, 0, 40));
                k.Box(new Vector3(0.4f, 0.07f, 0.06f), new Vector3(0.21f, 0.25f, -s.Z / 2f - 0.06f), C(0.72f, 0.75f, 0.8f), new Vector3(0, 0, -10));
                break;
            }
            case Kind.Pelvis:
                k.Box(PelvisSize + new Vector3(0.08f, 0.08f, 0.08f), Vector3.Zero, dark);
                // The offset allows for the pelvis box's padding: that box ends 0.04 beyond the
                // bare size, and the buckle spans 0.03 to 0.06, partly sunk in.
                k.Box(new Vector3(0.1f, 0.1f, 0.03f), new Vector3(0, 0, PelvisSize.Z / 2f + 0.045f), lamp);
                break;
            default:
            {
                float w = R(slot) * 2f + 0.08f, len = Len(slot) * 0.95f;
                // Lower limbs use the dark stone, so the lighter boots and fists added below stand
                // out against them.
                k.Box(new Vector3(w, len, w), Vector3.Zero, kind is Kind.LowerArm or Kind.LowerLeg ? dark : stone);
                k.Box(new Vector3(0.05f, 0.05f, 0.02f), new Vector3(w * 0.2f, len * 0.15f, w / 2f + 0.003f), gem);
                // Moved 0.06 forward and 0.14 deeper than the leg, so the toe sticks out 0.13 and
                // the heel 0.01.
                if (kind == Kind.LowerLeg) k.Box(new Vector3(w + 0.02f, 0.1f, w + 0.14f), new Vector3(0, -len / 2f - 0.02f, 0.06f), stone);
                if (kind == Kind.LowerArm) k.Box(new Vector3(w + 0.03f, 0.1f, w + 0.03f), new Vector3(0, -len / 2f - 0.04f, 0), stone);
                break;
            }
        }
    }
}
