using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

public sealed class SweeperPiece : HazardPiece
{
    public float Length { get; private set; }
    public float Speed { get; private set; }
    public float Height { get; private set; }
    public Vector3 Axis { get; private set; }
    public bool Clockwise { get; private set; }
    public int Arms { get; private set; }
    public bool Harmful { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Length = f.Number("length", 6f, 1f, 14f);
        Speed = f.Number("speed", 1.5f, 0.1f, 8f);
        Height = f.Number("height", 0.5f, 0.1f, 4f);
        Axis = f.Vector("axis", Vector3.UnitY);
        if (Axis.LengthSquared() < 1e-6f) throw f.Error("axis", "must not be [0, 0, 0]");
        Clockwise = f.Flag("clockwise", true);
        Arms = f.WholeNumber("arms", 1, 1, 2);
        Harmful = f.Flag("harmful", false);
    }

    public override SceneObject Make() => Build(Length, Speed, Height, Axis, Clockwise, Arms, Harmful);

    public override IEnumerable<AudioClip> Sounds => [PieceSounds.Thump, PieceSounds.Rumble];

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>
    /// A post on the floor (the origin) with one or two bars turning on it at <paramref name="height"/>:
    /// about <paramref name="axis"/>, clockwise or not; harmful bars are damage sources.
    /// </summary>
    public static SceneObject Build(float length, float speed, float height, Vector3 axis, bool clockwise, int arms, bool harmful)
    {
        var root = Root("Sweeper");
        Drawn(root, "Post", PieceModels.SweeperPost(height));
        var bars = Child(root, "Bars", new Vector3(0, height, 0));
        Kinematic(bars);
        var r = bars.AddComponent<Rotator>();
        r.speed = speed;
        r.rotation_vector = axis;
        r.directionRight = clockwise;
        Draw(bars, SweeperBars(length, arms));
        for (int i = 0; i < arms; i++)
        {
            var arm = Child(bars, "Arm" + i, default, new Vector3(0, 90 * i, 0));
            Box(arm, new Vector3(length, 0.28f, 0.28f));
            if (harmful) Harmful(arm, PieceSounds.Thump);
        }
        Ambient(root, PieceSounds.Rumble, 0.2f, 12f);
        return root;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>A post with one or two bars turning on it at <paramref name="height"/> (the post stands at the origin).</summary>
    public static Mesh SweeperBars(float length, int arms) => Cached(Key("sweeper bars", length, arms), () => Assemble("sweeper bars", p =>
    {
        int stripes = Math.Max(4, (int)(length * 1.5f)) | 1;
        p.StripedBox(new Vector3(length, 0.28f, 0.28f), Warning, Ink, stripes, Vector3.Zero);
        if (arms > 1) p.StripedBox(new Vector3(length, 0.28f, 0.28f), Warning, Ink, stripes, Vector3.Zero, new Vector3(0, 90, 0));
        p.Cylinder(0.3f, 0.4f, Hazard, Vector3.Zero, default, 14);
    }));
}
