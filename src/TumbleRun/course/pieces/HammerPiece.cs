using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceClips;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

public sealed class HammerPiece : HazardPiece
{
    public const string Swing = "swing";
    public const string Smash = "smash";

    public string Style { get; private set; } = Swing;
    public float Speed { get; private set; }
    public float Length { get; private set; }
    public float SwingAngle { get; private set; }
    public float Height { get; private set; }
    public float PhaseAt { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Style = f.Text("style", Swing)!;
        if (Style != Swing && Style != Smash) throw f.Error("style", $"expected \"{Swing}\" or \"{Smash}\", got \"{Style}\"");
        Speed = f.Number("speed", 1f, 0.1f, 5f);
        Length = f.Number("length", 3f, 1f, 8f);
        PhaseAt = Phase(f);
        if (Style == Smash) return;
        SwingAngle = f.Number("swing", 55f, 10f, 80f);
        // The head (0.45 in radius) must clear the floor at the bottom of the swing.
        float least = Length + 0.5f;
        Height = f.Number("height", Length + 0.7f, least, 14f);
    }

    public override SceneObject Make() => Style == Smash
        ? BuildSmash(Length, Speed, PhaseAt)
        : BuildSwing(Length, SwingAngle, Speed, Height, PhaseAt);

    public override IEnumerable<AudioClip> Sounds => [PieceSounds.Thump];

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>
    /// A hammer hanging from its pivot (the origin) on a gantry beside the path, swinging across x
    /// by <paramref name="swing"/> degrees; <paramref name="height"/> is the pivot's height above the floor.
    /// </summary>
    public static SceneObject BuildSwing(float length, float swing, float speed, float height, float phase)
    {
        var root = Root("Hammer");
        var clip = HammerSwing(swing, phase);
        var animator = Animate(root, clip);
        var molot = root.AddComponent<Molot>();
        molot.animator = animator;
        molot.speed = speed;
        Drawn(root, "Gantry", PieceModels.Gantry(-(PathHalfWidth + 0.8f), height), new Vector3(0, -height, 0));
        var pose = PoseAt(root, clip);
        var arm = Follower(root, "Arm", pose);
        Draw(arm, HangingHammer(length));
        var shaft = Child(arm, "Shaft");
        Box(shaft, new Vector3(0.14f, length - 0.5f, 0.14f), new Vector3(0, -(length - 0.5f) / 2, 0));
        var head = Child(arm, "Head", new Vector3(0, -length, 0));
        Box(head, new Vector3(0.9f, 0.9f, 1.1f));
        molot.molot_trigger = head.AddComponent<MolotTrigger>();
        return root;
    }

    /// <summary>
    /// A hammer that stands up beside the path on its pivot (the origin, head-height above the
    /// floor) and smashes down across it, reaching <paramref name="length"/> along +x.
    /// </summary>
    public static SceneObject BuildSmash(float length, float speed, float phase)
    {
        const float pivotHeight = 0.4f;
        var root = Root("Smash hammer");
        var clip = HammerSmash(phase);
        var animator = Animate(root, clip);
        var molot = root.AddComponent<Molot>();
        molot.animator = animator;
        molot.speed = speed;
        var events = root.AddComponent<AnimationEvents>();
        events.aSource = Source(root, 40f);
        events.hit_sound = PieceSounds.Thump;
        Drawn(root, "Base", SmashBase(pivotHeight), new Vector3(0, -pivotHeight, 0));
        var pose = PoseAt(root, clip);
        var arm = Follower(root, "Arm", pose);
        Draw(arm, SmashHammer(length));
        var handle = Child(arm, "Handle");
        Box(handle, new Vector3(length - 0.5f, 0.18f, 0.18f), new Vector3((length - 0.5f) / 2, 0, 0));
        var head = Child(arm, "Head", new Vector3(length, 0, 0));
        Box(head, new Vector3(0.9f, 0.8f, 1.3f));
        molot.molot_trigger = head.AddComponent<MolotTrigger>();
        // Dust where the head lands.
        Dust(head, new Vector3(0, -0.4f, 0), new Color(0.75f, 0.72f, 0.68f));
        events.OtherFunctions = [new WiredCall("Arm/Head/Dust", nameof(ParticleBurst.Play))];
        return root;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>A swinging hammer hanging from its pivot (the origin) down to a mallet head at <paramref name="length"/>.</summary>
    public static Mesh HangingHammer(float length) => Cached(Key("hanging hammer", length), () => Assemble("hammer", p =>
    {
        p.Box(new Vector3(0.14f, length, 0.14f), Wood, new Vector3(0, -length / 2, 0));
        p.Cylinder(0.45f, 1.1f, Hazard, new Vector3(0, -length, 0), new Vector3(90, 0, 0), 18);
        p.Cylinder(0.47f, 0.16f, Cream, new Vector3(0, -length, 0.48f), new Vector3(90, 0, 0), 18);
        p.Cylinder(0.47f, 0.16f, Cream, new Vector3(0, -length, -0.48f), new Vector3(90, 0, 0), 18);
    }));

    /// <summary>A smashing hammer lying along +x from its pivot (the origin): handle and a heavy head at <paramref name="length"/>.</summary>
    public static Mesh SmashHammer(float length) => Cached(Key("smash hammer", length), () => Assemble("smash hammer", p =>
    {
        p.Box(new Vector3(length, 0.18f, 0.18f), Wood, new Vector3(length / 2, 0, 0));
        p.Box(new Vector3(0.9f, 0.8f, 1.3f), Hazard, new Vector3(length, 0, 0));
        p.Box(new Vector3(0.95f, 0.2f, 1.35f), Cream, new Vector3(length, 0.3f, 0));
        p.Box(new Vector3(0.95f, 0.2f, 1.35f), Cream, new Vector3(length, -0.3f, 0));
    }));

    /// <summary>The block a smashing hammer turns on, standing on the floor with its axle at <paramref name="height"/>.</summary>
    public static Mesh SmashBase(float height) => Cached(Key("smash base", height), () => Assemble("smash base", p =>
    {
        p.Box(new Vector3(0.8f, height + 0.3f, 1.2f), DarkSteel, new Vector3(-0.3f, (height + 0.3f) / 2, 0));
        p.Cylinder(0.22f, 1.4f, Ink, new Vector3(0, height, 0), new Vector3(90, 0, 0), 12);
    }));

    // ---------------------------------------------------------------- the animation

    /// <summary>
    /// How long before the head passes the bottom of its swing the strike is called. A touch counts
    /// only if it begins while the head is armed, and the head meets a runner's body before it
    /// reaches the lane's middle; it also follows its pose a frame late and is armed from the frame
    /// after the call. So the armed 0.2 s open early enough to take the first touch.
    /// </summary>
    public const float SwingLead = 0.14f;

    /// <summary>How long before the head lands the smash is called (a standing runner is met well above the floor).</summary>
    public const float SmashLead = 0.12f;

    /// <summary>Where in its cycle the smashing hammer lands.</summary>
    public const float SmashImpact = 0.45f;

    /// <summary>The swinging hammer: its strike as the head passes the bottom, both ways.</summary>
    public static AnimationClip HammerSwing(float swing, float phase)
    {
        const float length = 2.2f;
        var clip = Swing("hammer swing", swing, length, phase);
        float lead = SwingLead / length;
        Event(clip, 0f - lead, phase, "Pow");
        Event(clip, 0.5f - lead, phase, "Pow");
        return clip;
    }

    /// <summary>The smashing hammer: held up, falls onto the path, lies a moment, lifts back.</summary>
    public static AnimationClip HammerSmash(float phase)
    {
        const float length = 2.6f, fallFrom = 0.28f;
        var clip = Sample("hammer smash", length, phase, new Motion(Pose, null, u =>
        {
            float a = Frac(u);
            float angle;
            if (a < fallFrom) angle = 90f;
            else if (a < SmashImpact)
            {
                // Falling faster and faster, but not so fast that the head passes through a runner between two steps.
                float k = (a - fallFrom) / (SmashImpact - fallFrom);
                angle = 90f * (1f - MathF.Pow(k, 1.6f));
            }
            else if (a < 0.6f) angle = 0f;
            else angle = 90f * Smooth((a - 0.6f) / 0.4f);
            return new Vector3(0, 0, angle);
        }));
        Event(clip, SmashImpact - SmashLead / length, phase, "Pow");
        Event(clip, SmashImpact, phase, "PlaySound", "hit");
        Event(clip, SmashImpact, phase, "PlayEvent");
        return clip;
    }
}
