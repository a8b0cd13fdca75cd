/*
 * Turns the settings of a rolling drum into an object tree of fixed stands and a kinematic roller
 * whose ribs carry the gear. Read must run before Make, because Make only hands the read values to
 * the static Build. Build places the objects and takes each mesh from a cache keyed by the
 * dimensions that shape it, so a new dimension in a mesh must also go into its key.
 */
using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

public sealed class DrumPiece : HazardPiece
{
    public float Radius { get; private set; }
    public float Length { get; private set; }
    public float Speed { get; private set; }
    public bool Forward { get; private set; }
    public float Height { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Radius = f.Number("radius", 0.6f, 0.2f, 3f);
        Length = f.Number("length", 7f, 1f, 12f);
        Speed = f.Number("speed", 1.5f, 0.1f, 8f);
        Forward = f.Flag("forward", true);
        // Radius is the default here, so it has to be read first. A drum with no height given then
        // just touches the floor, for example with its axle at 0.6 for a radius of 0.6.
        Height = f.Number("height", Radius, 0f, 6f);
    }

    public override SceneObject Make() => Build(Radius, Length, Speed, Forward, Height);

    public override IEnumerable<AudioClip> Sounds => [PieceSounds.Rumble];

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>A drum lying across the path, its axle at the origin, <paramref name="height"/> above the floor, rolling about x.</summary>
    public static SceneObject Build(float radius, float length, float speed, bool forward, float height)
    {
        var root = Root("Drum");
        Drawn(root, "Stands", DrumStands(length, height));
        var drum = Child(root, "Roller");
        drum.Tag = StuffTag;
        Kinematic(drum);
        var c = drum.AddComponent<CapsuleCollider>();
        c.Direction = CapsuleDirection.X;
        c.Radius = radius;
        // Adds 0.3 of the radius at each end: radius 0.6 and length 7 give 7.36.
        c.Height = length + 2 * radius * 0.3f;
        Draw(drum, Drum(radius, length));
        var ribs = Child(drum, "Ribs");
        Draw(ribs, DrumRibs(radius, length));
        var gear = ribs.AddComponent<Gear>();
        gear.speed = speed;
        gear.forward = forward;
        gear.VectorRotation = new Vector3(1, 0, 0);
        gear.parent = true;
        Ambient(root, PieceSounds.Rumble, 0.25f, 12f);
        return root;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>A rolling drum along x with ribs (the ribs are the gear that turns it).</summary>
    public static Mesh Drum(float radius, float length) => Cached(Key("drum", radius, length), () => Assemble("drum", p =>
    {
        var along = new Vector3(0, 0, 90);
        p.Cylinder(radius, length, Mint, Vector3.Zero, along, 20);
        p.Cylinder(radius * 1.06f, 0.12f, Ink, new Vector3(length / 2 - 0.06f, 0, 0), along, 20);
        p.Cylinder(radius * 1.06f, 0.12f, Ink, new Vector3(-length / 2 + 0.06f, 0, 0), along, 20);
    }));

    public static Mesh DrumRibs(float radius, float length) => Cached(Key("drum ribs", radius, length), () => Assemble("drum ribs", p =>
    {
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f;
            var dir = new Vector3(0, MathF.Sin(a * Euler.Deg2Rad), MathF.Cos(a * Euler.Deg2Rad));
            // Each rib is centred on the surface and turned by -a so that its 0.16 side points
            // outward, which leaves 0.08 standing above the drum. At 90 degrees dir points
            // straight up.
            p.Box(new Vector3(length * 0.96f, 0.1f, 0.16f), Warning, dir * radius, new Vector3(-a, 0, 0));
        }
    }));

    /// <summary>The stands a drum turns in, one at each end, standing on the floor <paramref name="height"/> below the axle.</summary>
    public static Mesh DrumStands(float length, float height) => Cached(Key("drum stands", length, height), () => Assemble("drum stands", p =>
    {
        foreach (var side in new[] { -1f, 1f })
        {
            float x = side * (length / 2 + 0.2f);
            // The post reaches from the floor to 0.2 above the axle: height 0.6 gives a post 0.8
            // tall centred at -0.2, so from -0.6 to 0.2.
            p.Box(new Vector3(0.25f, height + 0.2f, 0.5f), DarkSteel, new Vector3(x, -(height - 0.2f) / 2, 0));
            p.Cylinder(0.15f, 0.35f, Ink, new Vector3(x, 0, 0), new Vector3(0, 0, 90), 10);
        }
    }));
}
