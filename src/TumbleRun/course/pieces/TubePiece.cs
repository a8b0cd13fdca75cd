using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

/// <summary>A section of a tube; sections chain by id through "next".</summary>
public sealed class TubePiece : HazardPiece
{
    public string? NextId { get; private set; }
    public TubePiece? Next { get; private set; }

    /// <summary>The point a carried body is drawn to, from the section's position, in its own axes.</summary>
    public Vector3 Point { get; private set; }
    public Vector3 Size { get; private set; }
    public float Radius { get; private set; }
    public Color Colour { get; private set; }

    /// <summary>Whether some section leads here (the first of a chain has none).</summary>
    public bool HasPrevious { get; internal set; }

    protected internal override void Read(PieceFields f)
    {
        if (Id == null) throw f.Error("id", "is missing (tube sections are chained by id)");
        NextId = f.Text("next", null);
        Point = f.Vector("point", Vector3.Zero);
        Size = f.Size("size", new Vector3(6f, 3f, 1.5f));
        Radius = f.Number("radius", 1f, 0.5f, 3f);
        Colour = f.Colour("color", PieceModels.Sky);
    }

    protected internal override void Resolve(CourseFile course, Func<string, CoursePiece?> byId, PieceFields f)
    {
        if (NextId == null) return;
        var target = byId(NextId);
        if (target == null) throw f.Error("next", $"\"{NextId}\" is the id of no piece");
        if (target is not TubePiece next) throw f.Error("next", $"\"{NextId}\" is {target}, not a tube");
        if (next == this) throw f.Error("next", "a tube section cannot lead to itself");
        // A chain that comes back round would carry a runner for ever.
        for (var t = next; t != null; t = t.NextId == null ? null : byId(t.NextId) as TubePiece)
            if (t == this) throw f.Error("next", $"the chain from \"{Id}\" comes back to it");
        Next = next;
        next.HasPrevious = true;
    }

    /// <summary>The carry point on the course.</summary>
    public Vector3 WorldPoint => Position + Vector3.Transform(Point, Euler.ToQuaternion(Rotation));

    public override SceneObject Make() => Build(Size, Point);

    /// <summary>Leads the section to the next one, and draws its pipe: the first has a mouth to go in by, the last one to come out of.</summary>
    protected internal override void Wire(SceneObject self, IReadOnlyDictionary<HazardPiece, SceneObject> built, Transform root)
    {
        if (Next != null) self.GetComponent<TubeMove>()!.nextTube = built[Next];
        var at = WorldPoint;
        if (!HasPrevious)
            BuildMouth(Radius, at, -Vector3.UnitZ, Colour).Transform.SetParent(root, false);
        if (Next != null)
            BuildPipe(Radius, at, Next.WorldPoint, Colour).Transform.SetParent(root, false);
        else
        {
            var up = Vector3.Transform(Vector3.UnitY, Euler.ToQuaternion(Rotation));
            BuildMouth(Radius, at, up, Colour).Transform.SetParent(root, false);
        }
    }

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    public static readonly Material TubeGlass = new("Tube", Material.LitShader) { Color = new Color(0.85f, 0.95f, 1f, 0.45f), Transparent = true, DoubleSided = true };

    /// <summary>Tube sections are wide and flat, so that every lane fits in.</summary>
    public const float TubeWidthScale = 2.2f;

    /// <summary>One tube section: its trigger volume (at the origin) and the point a carried body is drawn to.</summary>
    public static SceneObject Build(Vector3 triggerSize, Vector3 point)
    {
        var root = Root("Tube");
        Box(root, triggerSize, trigger: true);
        var tube = root.AddComponent<TubeMove>();
        tube.pointTube = Child(root, "Point", point);
        return root;
    }

    /// <summary>A pipe from <paramref name="from"/> to <paramref name="to"/> (world points on the course), wide across x.</summary>
    public static SceneObject BuildPipe(float radius, Vector3 from, Vector3 to, Color colour)
    {
        var d = to - from;
        float length = d.Length();
        var o = Root("Pipe");
        o.Transform.LocalPosition = new Vector3(0, from.Y, from.Z);
        // Turn +y onto the run of the pipe about x only, so its width stays across the lanes.
        float pitch = MathF.Atan2(d.Z, d.Y) * Euler.Rad2Deg;
        o.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        o.Transform.LocalScale = new Vector3(TubeWidthScale, 1, 1);
        Draw(o, Pipe(radius, MathF.Max(length, 0.1f), colour), TubeGlass);
        return o;
    }

    /// <summary>The open mouth of a tube at a point, opening along <paramref name="outward"/>.</summary>
    public static SceneObject BuildMouth(float radius, Vector3 at, Vector3 outward, Color colour)
    {
        var o = Root("Mouth");
        o.Transform.LocalPosition = new Vector3(0, at.Y, at.Z);
        // The mouth opens along −y: turn −y onto the outward direction about x.
        float pitch = MathF.Atan2(-outward.Z, -outward.Y) * Euler.Rad2Deg;
        o.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        o.Transform.LocalScale = new Vector3(TubeWidthScale, 1, 1);
        Draw(o, Mouth(radius, colour), TubeGlass);
        return o;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>A straight pipe from the origin along +y for <paramref name="length"/>, open at both ends.</summary>
    public static Mesh Pipe(float radius, float length, Color c) => Cached(Key("pipe", radius, length, c.R, c.G, c.B), () => Assemble("pipe", p =>
    {
        p.Cylinder(radius, length, c, new Vector3(0, length / 2, 0), default, 20);
        p.Ring(radius * 1.12f, radius * 0.95f, 0.18f, Cream, new Vector3(0, 0.09f, 0), new Vector3(90, 0, 0), 20);
        p.Ring(radius * 1.12f, radius * 0.95f, 0.18f, Cream, new Vector3(0, length - 0.09f, 0), new Vector3(90, 0, 0), 20);
    }));

    /// <summary>A short flared mouth opening along −y (where a runner goes in or comes out).</summary>
    public static Mesh Mouth(float radius, Color c) => Cached(Key("mouth", radius, c.R, c.G, c.B), () => Assemble("mouth", p =>
    {
        p.Frustum(radius * 1.25f, radius, radius * 0.8f, c, new Vector3(0, -radius * 0.4f, 0), default, 20);
        p.Ring(radius * 1.33f, radius * 1.18f, 0.16f, Cream, new Vector3(0, -radius * 0.8f, 0), new Vector3(90, 0, 0), 20);
    }));
}
