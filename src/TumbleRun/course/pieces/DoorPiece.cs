using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceClips;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

public sealed class DoorPiece : HazardPiece
{
    public Vector3 Size { get; private set; }
    public float Rise { get; private set; }
    public float Speed { get; private set; }
    public float PhaseAt { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Size = f.Size("size", new Vector3(7f, 2.2f, 0.4f));
        Rise = f.Number("rise", 2.4f, 0.5f, 6f);
        Speed = f.Number("speed", 1f, 0.1f, 5f);
        PhaseAt = Phase(f);
    }

    public override SceneObject Make() => Build(Size, Rise, Speed, PhaseAt);

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>A door panel filling an opening of <paramref name="size"/> on the floor (the origin); it lifts by <paramref name="rise"/> and drops shut.</summary>
    public static SceneObject Build(Vector3 size, float rise, float speed, float phase)
    {
        var root = Root("Door");
        var clip = Clip(rise, phase);
        var animator = Animate(root, clip);
        var a = root.AddComponent<AnimationSpeedSimple>();
        a.animator = animator;
        a.speed = speed;
        var frame = Child(root, "Frame");
        Draw(frame, DoorFrame(size, rise));
        float h = size.Y + rise + 0.3f;
        foreach (var sx in new[] { -1f, 1f })
            Box(Child(frame, sx < 0 ? "Left post" : "Right post"), new Vector3(0.3f, h, size.Z + 0.3f), new Vector3(sx * (size.X / 2 + 0.15f), h / 2, 0));
        var pose = PoseAt(root, clip);
        var panel = Follower(root, "Panel", pose);
        panel.Tag = StuffTag;
        Box(panel, size, new Vector3(0, size.Y / 2, 0));
        Draw(panel, DoorPanel(size));
        return root;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>A door frame of two posts and a top beam over an opening of <paramref name="size"/> standing on y 0.</summary>
    public static Mesh DoorFrame(Vector3 size, float rise) => Cached(Key("door frame", size.X, size.Y, size.Z, rise), () => Assemble("door frame", p =>
    {
        float h = size.Y + rise + 0.3f;
        foreach (var sx in new[] { -1f, 1f })
            p.Box(new Vector3(0.3f, h, size.Z + 0.3f), DarkSteel, new Vector3(sx * (size.X / 2 + 0.15f), h / 2, 0));
        p.StripedBox(new Vector3(size.X + 0.6f, 0.3f, size.Z + 0.3f), Warning, Ink, 9, new Vector3(0, h + 0.15f, 0));
    }));

    public static Mesh DoorPanel(Vector3 size) => Cached(Key("door panel", size.X, size.Y, size.Z), () => Assemble("door panel", p =>
    {
        p.Box(size, Violet, new Vector3(0, size.Y / 2, 0));
        p.Box(new Vector3(size.X * 0.8f, 0.12f, size.Z + 0.02f), Cream, new Vector3(0, size.Y * 0.3f, 0));
        p.Box(new Vector3(size.X * 0.8f, 0.12f, size.Z + 0.02f), Cream, new Vector3(0, size.Y * 0.7f, 0));
    }));

    // ---------------------------------------------------------------- the animation

    /// <summary>A door panel that lifts by <paramref name="rise"/> to let runners through, then drops shut.</summary>
    public static AnimationClip Clip(float rise, float phase)
    {
        const float length = 3.4f;
        (float, float)[] cycle = [(0.3f, 0f), (0.42f, rise), (0.8f, rise), (0.9f, 0f), (1f, 0f)];
        return Sample("door", length, phase, new Motion(Pose, u => new Vector3(0, Stages(u, cycle), 0), null));
    }
}
