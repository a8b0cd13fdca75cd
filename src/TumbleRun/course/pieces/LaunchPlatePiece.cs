/*
 * Drives a floor plate up and down with a looping clip. The Animator moves an empty Pose object,
 * and the Plate, a kinematic body with the collider and mesh, follows it through KinematicFollow,
 * while the pit stays still under the root. Read must fill the fields before Make passes them to
 * Build. Two clip events name functions for AnimationEvents, which holds the spring sound and the
 * call to the dust burst.
 */
using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceClips;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

public sealed class LaunchPlatePiece : HazardPiece
{
    public Vector3 Size { get; private set; }
    public float Rise { get; private set; }
    public float Speed { get; private set; }
    public float PhaseAt { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Size = f.Size("size", new Vector3(3f, 0.3f, 2f));
        Rise = f.Number("rise", 1.2f, 0.2f, 4f);
        Speed = f.Number("speed", 1f, 0.1f, 5f);
        PhaseAt = Phase(f);
    }

    public override SceneObject Make() => Build(Size, Rise, Speed, PhaseAt);

    public override IEnumerable<AudioClip> Sounds => [Spring];

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>A launch plate flush with the floor (its top at the origin) that snaps up by <paramref name="rise"/>.</summary>
    public static SceneObject Build(Vector3 size, float rise, float speed, float phase)
    {
        var root = Root("Launch plate");
        // The same clip goes to the animator and to PoseAt, so Pose and Plate are built at its
        // first key: with phase 0.65 the plate starts fully raised.
        var clip = Clip(rise, phase);
        var animator = Animate(root, clip);
        var p = root.AddComponent<PushUP>();
        p.animator = animator;
        p.speed = speed;
        var events = root.AddComponent<AnimationEvents>();
        events.aSource = Source(root);
        events.push_back_sound = Spring;
        Drawn(root, "Pit", PlatePit(size));
        var pose = PoseAt(root, clip);
        var plate = Follower(root, "Plate", pose);
        plate.Tag = GroundTag;
        Box(plate, size, new Vector3(0, -size.Y / 2, 0));
        Draw(plate, LaunchPlate(size));
        // A puff from the pit as the plate snaps up.
        Dust(root, new Vector3(0, 0.05f, 0), new Color(0.85f, 0.82f, 0.78f));
        // The call names its object by text, which must stay equal to the name PieceKit.Dust gives
        // the burst.
        events.OtherFunctions = [new WiredCall("Dust", nameof(ParticleBurst.Play))];
        return root;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>A launch plate (top at y 0) with an arrow, and its spring below.</summary>
    public static Mesh LaunchPlate(Vector3 size) => Cached(Key("launch plate", size.X, size.Y, size.Z), () => Assemble("launch plate", p =>
    {
        p.Box(size, Hazard, new Vector3(0, -size.Y / 2, 0));
        p.Box(new Vector3(size.X * 0.2f, 0.02f, size.Z * 0.5f), Cream, new Vector3(0, 0.01f, -size.Z * 0.1f));
        p.Box(new Vector3(size.X * 0.5f, 0.02f, size.Z * 0.2f), Cream, new Vector3(0, 0.01f, size.Z * 0.2f), new Vector3(0, 45, 0));
        p.Frustum(size.X * 0.2f, size.X * 0.14f, 0.8f, DarkSteel, new Vector3(0, -size.Y - 0.4f, 0), default, 10);
    }));

    /// <summary>The pit a launch plate rests in, flush with the floor.</summary>
    public static Mesh PlatePit(Vector3 size) => Cached(Key("plate pit", size.X, size.Z), () => Assemble("plate pit", p =>
    {
        // The cache key leaves out the thickness because it does not shape the pit. Seven stripes,
        // an odd count, put the warning colour at both ends.
        p.StripedBox(new Vector3(size.X + 0.3f, 0.03f, 0.15f), Warning, Ink, 7, new Vector3(0, 0.015f, size.Z / 2 + 0.08f));
        p.StripedBox(new Vector3(size.X + 0.3f, 0.03f, 0.15f), Warning, Ink, 7, new Vector3(0, 0.015f, -size.Z / 2 - 0.08f));
    }));

    // ---------------------------------------------------------------- the animation

    /// <summary>The launch plate: rests, snaps up by <paramref name="rise"/>, sinks back slowly.</summary>
    public static AnimationClip Clip(float rise, float phase)
    {
        // The stages below are (end, value): rest to 0.55, rise until 0.6 (0.13 s), hold to 0.7,
        // sink until 0.95, rest. With snap a move is fastest at first: at 0.575, k is 0.5 and the
        // plate is already at 0.75 of its rise. The last value equals the first, so the loop
        // closes without a jump.
        const float length = 2.6f;
        (float, float)[] cycle = [(0.55f, 0f), (0.6f, rise), (0.7f, rise), (0.95f, 0f), (1f, 0f)];
        var clip = Sample("push up", length, phase, new Motion(Pose, u => new Vector3(0, Stages(u, cycle, snap: true), 0), null));
        // Event subtracts the phase that Sample adds: with phase 0.25 the sound falls at progress
        // 0.3, or 0.78 s, just as the shifted keys begin to rise.
        Event(clip, 0.55f, phase, "PlaySound", "push_back");
        Event(clip, 0.56f, phase, "PlayEvent");
        return clip;
    }

    // ---------------------------------------------------------------- the sounds

    private static readonly Lazy<AudioClip> spring = new(() => ClipSynth.Later("spring", MakeSpring));

    /// <summary>A launch plate snapping up.</summary>
    public static AudioClip Spring => spring.Value;

    private static AudioClip MakeSpring()
    {
        var boing = ClipSynth.Sweep(Waveform.Sine, 180f, 520f, 0.3f, 0.8f);
        var wobble = new float[boing.Length];
        // The factor swings between 0.5 and 1, so the wobble only lowers samples and cannot
        // overshoot the sweep.
        for (int i = 0; i < wobble.Length; i++) wobble[i] = boing[i] * (0.75f + 0.25f * MathF.Sin(i * MathF.Tau * 18f / PieceSounds.Rate));
        ClipSynth.Envelope(wobble, new Adsr(0.004f, 0.1f, 0.5f, 0.12f));
        return ClipSynth.ToClip("spring", ClipSynth.Normalize(wobble, 0.7f));
    }
}
