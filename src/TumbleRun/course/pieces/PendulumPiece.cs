/*
 * Swings a ball about z below a pivot at the local origin, beside a gantry that stays still. Read
 * fills the fields before Make passes them to Build. The clip turns an empty Pose object, and the
 * Arm, a kinematic body carrying mesh and collider, follows it. The ball's offset lies in the mesh
 * and collider, so turning the arm alone moves it along its arc.
 */
using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

public sealed class PendulumPiece : HazardPiece
{
    public float Length { get; private set; }
    public float Radius { get; private set; }
    public float SwingAngle { get; private set; }
    public float Speed { get; private set; }
    public float Height { get; private set; }
    public bool Harmful { get; private set; }
    public float PhaseAt { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Length = f.Number("length", 3.5f, 1f, 10f);
        Radius = f.Number("radius", 0.7f, 0.2f, 2f);
        SwingAngle = f.Number("swing", 50f, 10f, 80f);
        Speed = f.Number("speed", 1f, 0.1f, 5f);
        // Length and Radius must be read first, as they set this default and lower bound: 3.5 and
        // 0.7 give 4.6 and 4.3. The bound keeps the ball's collider at least 0.1 above the floor
        // at the bottom of the swing.
        Height = f.Number("height", Length + Radius + 0.4f, Length + Radius + 0.1f, 16f);
        Harmful = f.Flag("harmful", false);
        PhaseAt = Phase(f);
    }

    public override SceneObject Make() => Build(Length, Radius, SwingAngle, Speed, Height, Harmful, PhaseAt);

    /// <summary>
    /// Listed whether or not the piece is harmful, because PieceKinds.Sounds asks a piece that has
    /// read no fields.
    /// </summary>
    public override IEnumerable<AudioClip> Sounds => [PieceSounds.Thump];

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>A wrecking ball hanging from a gantry beside the path at −x (its pivot at the origin, <paramref name="height"/> above the floor), swinging across x.</summary>
    public static SceneObject Build(float length, float radius, float swing, float speed, float height, bool harmful, float phase)
    {
        var root = Root("Pendulum");
        var clip = PieceClips.Swing("pendulum", swing, 2.6f, phase);
        var animator = Animate(root, clip);
        var a = root.AddComponent<AnimationSpeedSimple>();
        a.animator = animator;
        a.speed = speed;
        // The mesh stands on y 0, so lowering it by the height brings its beam end up to the
        // pivot.
        Drawn(root, "Gantry", PieceModels.Gantry(-(PathHalfWidth + 0.8f), height), new Vector3(0, -height, 0));
        var pose = PoseAt(root, clip);
        var arm = Follower(root, "Arm", pose);
        Draw(arm, Pendulum(length, radius));
        var ball = arm.AddComponent<SphereCollider>();
        ball.Radius = radius;
        ball.Center = new Vector3(0, -length, 0);
        // Binds to PieceKit.Harmful, since the bool property of the same name cannot be invoked.
        // The damage goes on the arm because the collider is there.
        if (harmful) Harmful(arm, PieceSounds.Thump);
        return root;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>A wrecking ball on a chain below its pivot (the origin).</summary>
    public static Mesh Pendulum(float length, float radius) => Cached(Key("pendulum", length, radius), () => Assemble("pendulum", p =>
    {
        // The chain fills the gap from pivot to ball top: length 3.5 and radius 0.7 give 11 links
        // over 2.8, about 0.25 each. The minimum of 2 keeps the division below from meeting zero
        // when length is under 0.3.
        int links = Math.Max(2, (int)(length / 0.3f));
        float step = (length - radius) / links;
        for (int i = 0; i < links; i++)
            p.Box(new Vector3(0.08f, step * 0.8f, 0.08f), DarkSteel, new Vector3(0, -step * (i + 0.5f), 0), new Vector3(0, i % 2 == 0 ? 0 : 90, 0));
        p.Sphere(radius, Ink, new Vector3(0, -length, 0), 16);
        p.Cone(radius * 0.3f, radius * 0.5f, Steel, new Vector3(0, -length - radius, 0), new Vector3(180, 0, 0), 8);
        p.Cone(radius * 0.3f, radius * 0.5f, Steel, new Vector3(radius, -length, 0), new Vector3(0, 0, -90), 8);
        p.Cone(radius * 0.3f, radius * 0.5f, Steel, new Vector3(-radius, -length, 0), new Vector3(0, 0, 90), 8);
    }));
}
