using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceClips;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

public sealed class PusherPiece : HazardPiece
{
    public Vector3 Size { get; private set; }
    public float Reach { get; private set; }
    public bool Harmful { get; private set; }
    public float PhaseAt { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Size = f.Size("size", new Vector3(2.5f, 1.6f, 1f));
        Reach = f.Number("reach", 3f, 0.3f, 8f);
        Harmful = f.Flag("harmful", false);
        PhaseAt = Phase(f);
    }

    public override SceneObject Make() => Build(Size, Reach, Harmful, PhaseAt);

    public override IEnumerable<AudioClip> Sounds => [PieceSounds.Thump, PushBack];

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>A block standing on the floor (the origin) that shoves out along +z by <paramref name="reach"/> from its housing.</summary>
    public static SceneObject Build(Vector3 size, float reach, bool harmful, float phase)
    {
        var root = Root("Pusher");
        var clip = Clip(reach, phase);
        Animate(root, clip);
        root.AddComponent<Push_s>();
        var events = root.AddComponent<AnimationEvents>();
        events.aSource = Source(root);
        events.push_back_sound = PushBack;
        Drawn(root, "Housing", PusherHousing(size, size.Y / 2), new Vector3(0, size.Y / 2, 0));
        // The clip moves the pose along z from the floor; the block's shape sits half its height up.
        var pose = PoseAt(root, clip);
        var block = Follower(root, "Block", pose);
        Box(block, size, new Vector3(0, size.Y / 2, size.Z / 2));
        Drawn(block, "Face", PusherBlock(size), new Vector3(0, size.Y / 2, 0));
        if (harmful) Harmful(block, PieceSounds.Thump);
        return root;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>A pusher block, its back at z 0 reaching to +z.</summary>
    public static Mesh PusherBlock(Vector3 size) => Cached(Key("pusher block", size.X, size.Y, size.Z), () => Assemble("pusher block", p =>
    {
        p.Box(size, Sky, new Vector3(0, 0, size.Z / 2));
        p.Box(new Vector3(size.X * 0.9f, size.Y * 0.9f, 0.06f), Cream, new Vector3(0, 0, size.Z + 0.03f));
        p.Box(new Vector3(size.X * 0.5f, size.Y * 0.2f, 0.08f), Hazard, new Vector3(0, 0, size.Z + 0.05f));
    }));

    /// <summary>The housing a pusher slides out of, standing on the floor behind it.</summary>
    public static Mesh PusherHousing(Vector3 size, float floorBelow) => Cached(Key("pusher housing", size.X, size.Y, size.Z, floorBelow), () => Assemble("pusher housing", p =>
    {
        float h = size.Y / 2 + floorBelow + 0.3f;
        p.Box(new Vector3(size.X + 0.5f, h, 0.8f), DarkSteel, new Vector3(0, h / 2 - floorBelow, -0.4f));
        p.StripedBox(new Vector3(size.X + 0.5f, 0.15f, 0.82f), Warning, Ink, 7, new Vector3(0, h - floorBelow, -0.4f));
    }));

    // ---------------------------------------------------------------- the animation

    /// <summary>The pusher: waits, shoves out along z by <paramref name="reach"/>, holds, draws back.</summary>
    public static AnimationClip Clip(float reach, float phase)
    {
        const float length = 2.8f;
        (float, float)[] cycle = [(0.45f, 0f), (0.53f, reach), (0.68f, reach), (0.95f, 0f), (1f, 0f)];
        var clip = Sample("pusher", length, phase, new Motion(Pose, u => new Vector3(0, 0, Stages(u, cycle, snap: true)), null));
        Event(clip, 0.45f, phase, "PlaySound", "push_back");
        return clip;
    }

    // ---------------------------------------------------------------- the sounds

    private static readonly Lazy<AudioClip> pushBack = new(() => ClipSynth.Later("push_back", MakePushBack));

    /// <summary>A pusher shoving out.</summary>
    public static AudioClip PushBack => pushBack.Value;

    private static AudioClip MakePushBack()
    {
        var air = ClipSynth.LowPass(ClipSynth.Noise(0.35f, 1f, seed: 61), 1400f);
        ClipSynth.Envelope(air, new Adsr(0.08f, 0.1f, 0.4f, 0.15f));
        var thud = ClipSynth.Decay(ClipSynth.Sweep(Waveform.Sine, 150f, 60f, 0.35f), 0.06f);
        var s = ClipSynth.Silence(0.45f);
        ClipSynth.MixInto(s, air, 0f, 0.8f);
        ClipSynth.MixInto(s, thud, 0.1f);
        return ClipSynth.ToClip("push_back", ClipSynth.Normalize(ClipSynth.Fade(s, 0.001f, 0.03f), 0.8f));
    }
}
