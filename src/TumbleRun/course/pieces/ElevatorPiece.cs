using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceClips;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

public sealed class ElevatorPiece : HazardPiece
{
    public Vector3 Size { get; private set; }
    public float Rise { get; private set; }
    public float Speed { get; private set; }
    public bool MoveUp { get; private set; }
    public float PhaseAt { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Size = f.Size("size", new Vector3(6f, 0.5f, 4f));
        Rise = f.Number("rise", 3f, 0.3f, 12f);
        Speed = f.Number("speed", 1f, 0.1f, 5f);
        MoveUp = f.Flag("move_up", true);
        PhaseAt = Phase(f);
    }

    public override SceneObject Make() => Build(Size, Rise, Speed, MoveUp, PhaseAt);

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>A lift whose top rests at the origin and rises by <paramref name="rise"/>; it starts its cycle going up or, at the top, going down.</summary>
    public static SceneObject Build(Vector3 size, float rise, float speed, bool moveUp, float phase)
    {
        var root = Root("Elevator");
        var (up, down) = Clips(rise, phase);
        var animator = root.AddComponent<Animator>();
        animator.AddState(Course.Elevator.UpState, up);
        animator.AddState(Course.Elevator.DownState, down);
        animator.DefaultState = moveUp ? Course.Elevator.UpState : Course.Elevator.DownState;
        var e = root.AddComponent<Course.Elevator>();
        e.animator = animator;
        e.speed = speed;
        e.move_up = moveUp;
        var pose = PoseAt(root, moveUp ? up : down);
        var lift = Follower(root, "Lift", pose);
        lift.Tag = GroundTag;
        Box(lift, size, new Vector3(0, -size.Y / 2, 0));
        Draw(lift, PieceModels.MovingPlatform(size, PieceModels.Sky));
        Drawn(root, "Rails", LiftRails(size, -size.Y - 2f, rise + 0.8f));
        return root;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>Four guide rails at the corners of a lift, from <paramref name="bottom"/> to <paramref name="top"/> (relative to the lift's rest).</summary>
    public static Mesh LiftRails(Vector3 size, float bottom, float top) => Cached(Key("lift rails", size.X, size.Z, bottom, top), () => Assemble("lift rails", p =>
    {
        float h = top - bottom;
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
            {
                var at = new Vector3(sx * (size.X / 2 + 0.15f), bottom + h / 2, sz * (size.Z / 2 - 0.2f));
                p.Box(new Vector3(0.16f, h, 0.16f), DarkSteel, at);
                p.Sphere(0.14f, Warning, at + new Vector3(0, h / 2, 0), 8);
            }
    }));

    // ---------------------------------------------------------------- the animation

    /// <summary>The lift's two states: "up" starts at the bottom going up, "down" at the top going down.</summary>
    public static (AnimationClip up, AnimationClip down) Clips(float rise, float phase)
    {
        const float length = 4.4f;
        (float, float)[] cycle = [(0.15f, 0f), (0.5f, rise), (0.65f, rise), (1f, 0f)];
        Vector3 At(float u) => new(0, Stages(u, cycle), 0);
        return (Sample("up", length, phase, new Motion(Pose, At, null)),
                Sample("down", length, phase, new Motion(Pose, u => At(u + 0.5f), null)));
    }
}
