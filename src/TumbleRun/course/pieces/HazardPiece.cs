using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Course.Pieces;

/// <summary>
/// A course piece that builds itself from <see cref="HazardsPrefabs"/>: it reads its own fields,
/// makes its object tree, and is placed at its position and turn under the course root.
/// </summary>
public abstract class HazardPiece : CoursePiece
{
    /// <summary>The piece's object tree, standing at the local origin.</summary>
    public abstract SceneObject Make();

    protected static float Phase(PieceFields f) => f.Number("phase", 0f, 0f, 1f);
}

public sealed class SawPiece : HazardPiece
{
    public float Radius { get; private set; }
    public float Speed { get; private set; }
    public float Travel { get; private set; }
    public float PhaseAt { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Radius = f.Number("radius", 0.9f, 0.3f, 2.5f);
        Speed = f.Number("speed", 1f, 0.1f, 6f);
        Travel = f.Number("travel", 0f, 0f, 8f);
        PhaseAt = Phase(f);
    }

    public override SceneObject Make() => HazardsPrefabs.Saw(Radius, Speed, Travel, PhaseAt);
}

public sealed class LaserPiece : HazardPiece
{
    public float Length { get; private set; }
    public float Height { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Length = f.Number("length", 7f, 1f, 20f);
        Height = f.Number("height", 0.6f, 0.1f, 6f);
    }

    public override SceneObject Make() => HazardsPrefabs.Laser(Length, Height);
}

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
        ? HazardsPrefabs.SmashHammer(Length, Speed, PhaseAt)
        : HazardsPrefabs.SwingHammer(Length, SwingAngle, Speed, Height, PhaseAt);
}

public sealed class GunPiece : HazardPiece
{
    public float FireSpeed { get; private set; }
    public float FirePower { get; private set; }
    public float Height { get; private set; }
    public float Delay { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        FireSpeed = f.Number("fireSpeed", 1f, 0.2f, 10f);
        FirePower = f.Number("firePower", 25f, 1f, 300f);
        Height = f.Number("height", 1.1f, 0.3f, 4f);
        Delay = f.Number("delay", FireSpeed, 0f, 10f);
    }

    public override SceneObject Make() => HazardsPrefabs.Gun(FireSpeed, FirePower, Height, Delay);
}

public sealed class GlassPiece : HazardPiece
{
    public Vector3 Size { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Size = f.Size("size", new Vector3(6f, 2.6f, 0.1f));
        if (Size.X > 12f || Size.Y > 6f || Size.Z > 1f) throw f.Error("size", "a pane is at most [12, 6, 1]");
    }

    public override SceneObject Make() => HazardsPrefabs.GlassPane(Size, Index);
}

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
        Arms = f.Integer("arms", 1, 1, 2);
        Harmful = f.Flag("harmful", false);
    }

    public override SceneObject Make() => HazardsPrefabs.Sweeper(Length, Speed, Height, Axis, Clockwise, Arms, Harmful);
}

public sealed class TurntablePiece : HazardPiece
{
    public float Size { get; private set; }
    public float Speed { get; private set; }
    public float Thickness { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Size = f.Number("size", 5f, 1.5f, 12f);
        Speed = f.Number("speed", 1f, -6f, 6f);
        Thickness = f.Number("thickness", 0.5f, 0.1f, 2f);
    }

    public override SceneObject Make() => HazardsPrefabs.Turntable(Size, Speed, Thickness);
}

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
        Height = f.Number("height", Radius, 0f, 6f);
    }

    public override SceneObject Make() => HazardsPrefabs.Drum(Radius, Length, Speed, Forward, Height);
}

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

    public override SceneObject Make() => HazardsPrefabs.Elevator(Size, Rise, Speed, MoveUp, PhaseAt);
}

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

    public override SceneObject Make() => HazardsPrefabs.LaunchPlate(Size, Rise, Speed, PhaseAt);
}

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

    public override SceneObject Make() => HazardsPrefabs.Pusher(Size, Reach, Harmful, PhaseAt);
}

public sealed class SlicerPiece : HazardPiece
{
    public float Radius { get; private set; }
    public float Travel { get; private set; }
    public float Bob { get; private set; }
    public float SpeedSpin { get; private set; }
    public float SpeedRun { get; private set; }
    public float SpeedBob { get; private set; }
    public float PhaseAt { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Radius = f.Number("radius", 0.8f, 0.3f, 2.5f);
        Travel = f.Number("travel", 3f, 0f, 8f);
        Bob = f.Number("bob", 0.6f, 0f, 3f);
        SpeedSpin = f.Number("speed_o", 1f, 0.1f, 8f);
        SpeedRun = f.Number("speed_l", 1f, 0.1f, 8f);
        SpeedBob = f.Number("speed_updown", 0.5f, 0.1f, 8f);
        PhaseAt = Phase(f);
    }

    public override SceneObject Make() => HazardsPrefabs.Slicer(Radius, Travel, Bob, SpeedSpin, SpeedRun, SpeedBob, PhaseAt);
}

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
        Height = f.Number("height", Length + Radius + 0.4f, Length + Radius + 0.1f, 16f);
        Harmful = f.Flag("harmful", false);
        PhaseAt = Phase(f);
    }

    public override SceneObject Make() => HazardsPrefabs.Pendulum(Length, Radius, SwingAngle, Speed, Height, Harmful, PhaseAt);
}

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

    public override SceneObject Make() => HazardsPrefabs.Door(Size, Rise, Speed, PhaseAt);
}

public sealed class SpikesPiece : HazardPiece
{
    public Vector3 Size { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Size = f.Size("size", new Vector3(6f, 0.4f, 1f));
        if (Size.Y > 1.5f) throw f.Error("size", "spikes are at most 1.5 tall");
    }

    public override SceneObject Make() => HazardsPrefabs.Spikes(Size);
}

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
        Colour = f.Colour("color", HazardsModels.Sky);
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

    public override SceneObject Make() => HazardsPrefabs.TubeSection(Size, Point);
}

/// <summary>A portal; its exit is another portal, by id. With none it does nothing.</summary>
public sealed class PortalPiece : HazardPiece
{
    public string? ExitId { get; private set; }
    public PortalPiece? Exit { get; private set; }
    public float Radius { get; private set; }
    public Color Colour { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        ExitId = f.Text("exit", null);
        Radius = f.Number("radius", 2.3f, 1f, 4f);
        Colour = f.Colour("color", HazardsModels.Violet);
    }

    protected internal override void Resolve(CourseFile course, Func<string, CoursePiece?> byId, PieceFields f)
    {
        if (ExitId == null) return;
        var target = byId(ExitId);
        if (target == null) throw f.Error("exit", $"\"{ExitId}\" is the id of no piece");
        if (target is not PortalPiece exit) throw f.Error("exit", $"\"{ExitId}\" is {target}, not a portal");
        if (exit == this) throw f.Error("exit", "a portal cannot lead to itself");
        // A runner put at an exit that leads on is sent on at once: the chain must end.
        for (var p = exit; p != null; p = p.ExitId == null ? null : byId(p.ExitId) as PortalPiece)
            if (p == this) throw f.Error("exit", $"the portals from \"{Id ?? ToString()}\" lead back to it, and would pass a runner round for ever");
        Exit = exit;
    }

    public override SceneObject Make() => HazardsPrefabs.Portal(Radius, Colour);
}

public sealed class BonusLinesPiece : HazardPiece
{
    public int Count { get; private set; }
    public float Spacing { get; private set; }
    public float Width { get; private set; }
    public Color Colour { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Count = f.Integer("count", 8, 1, 30);
        Spacing = f.Number("spacing", 5f, 1f, 20f);
        Width = f.Number("width", 8f, 2f, 20f);
        Colour = f.Colour("color", HazardsModels.Warning);
    }

    public override SceneObject Make() => HazardsPrefabs.BonusLines(Count, Spacing, Width, Colour);
}

/// <summary>The plane under the course: a hero falling below it starts the level over.</summary>
public sealed class RestartPiece : HazardPiece
{
    protected internal override void Read(PieceFields f) { }

    public override SceneObject Make() => HazardsPrefabs.RestartPlane();
}

/// <summary>The hazard pieces of a course file: their types, and how they go into a course template.</summary>
public static class HazardsCourse
{
    /// <summary>Every hazard piece type, by the name a course file gives it.</summary>
    public static readonly IReadOnlyDictionary<string, Func<CoursePiece>> Types = new Dictionary<string, Func<CoursePiece>>(StringComparer.Ordinal)
    {
        ["saw"] = () => new SawPiece(),
        ["laser"] = () => new LaserPiece(),
        ["hammer"] = () => new HammerPiece(),
        ["gun"] = () => new GunPiece(),
        ["glass"] = () => new GlassPiece(),
        ["sweeper"] = () => new SweeperPiece(),
        ["turntable"] = () => new TurntablePiece(),
        ["drum"] = () => new DrumPiece(),
        ["elevator"] = () => new ElevatorPiece(),
        ["pushup"] = () => new LaunchPlatePiece(),
        ["pusher"] = () => new PusherPiece(),
        ["slicer"] = () => new SlicerPiece(),
        ["pendulum"] = () => new PendulumPiece(),
        ["door"] = () => new DoorPiece(),
        ["spikes"] = () => new SpikesPiece(),
        ["tube"] = () => new TubePiece(),
        ["portal"] = () => new PortalPiece(),
        ["bonus_lines"] = () => new BonusLinesPiece(),
        ["restart"] = () => new RestartPiece(),
    };

    public const string TestCourse = "test";

    /// <summary>
    /// The level position that plays course template <paramref name="course"/>: the test level for
    /// the test course, else the first position of the levels order that names it; a course the
    /// order never names is put into the order at its own number, so it can be played (and its hit
    /// power is that position's).
    /// </summary>
    public static int PlaceInOrder(string course)
    {
        if (course == TestCourse) return PublicParam.TestLevel;
        int n = int.Parse(course, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture);
        var order = PublicParam.new_levels_order;
        int at = order.IndexOf(n);
        if (at >= 0) return at;
        if (order.Count == 0) order.Add(n);
        at = Math.Min(n, order.Count - 1);
        order[at] = n;
        return at;
    }

    /// <summary>Whether <paramref name="name"/> can name a course template (a number, or "test").</summary>
    public static bool IsCourseName(string name) =>
        name == TestCourse || (name.Length is > 0 and < 6 && name.All(char.IsAsciiDigit));

    /// <summary>
    /// The rules a shipped course keeps beyond what the reader checks: a restart plane, below the
    /// lowest platform, so that a hero who falls off is always brought back to the start.
    /// </summary>
    public static void Check(CourseFile course)
    {
        RestartPiece? plane = null;
        PlatformPiece? lowest = null;
        float lowestTop = float.PositiveInfinity;
        foreach (var piece in course.Pieces)
        {
            if (piece is RestartPiece r && (plane == null || r.Position.Y > plane.Position.Y)) plane = r;
            if (piece is PlatformPiece p && p.Position.Y + p.Size.Y / 2 < lowestTop)
            {
                lowestTop = p.Position.Y + p.Size.Y / 2;
                lowest = p;
            }
        }
        if (plane == null)
            throw new CourseFormatException(course.Source, null, "pieces", "has no restart plane (a piece of type \"restart\"), so a hero who falls off would never come back");
        if (lowest != null && plane.Position.Y > lowestTop - 1f)
            throw new CourseFormatException(course.Source, plane.ToString(), "position",
                $"the restart plane at y {PieceFields.Show(plane.Position.Y)} must lie at least 1 below the top of the lowest platform ({lowest}, top at y {PieceFields.Show(lowestTop)})");
    }

    /// <summary>Builds the course's hazard pieces under <paramref name="root"/> and wires the tubes and portals together.</summary>
    public static void Build(CourseFile course, Transform root)
    {
        var built = new Dictionary<HazardPiece, SceneObject>();
        foreach (var piece in course.Pieces)
        {
            if (piece is not HazardPiece h) continue;
            var o = h.Make();
            o.Name = piece.Id ?? $"{piece.Type} {piece.Index}";
            o.Transform.SetParent(root, false);
            o.Transform.LocalPosition = piece.Position;
            o.Transform.LocalEulerAngles = piece.Rotation;
            built[h] = o;
        }
        foreach (var (piece, o) in built)
        {
            switch (piece)
            {
                case TubePiece t:
                    if (t.Next != null) o.GetComponent<TubeMove>()!.nextTube = built[t.Next];
                    DrawTube(t, root);
                    break;
                case PortalPiece p when p.Exit != null:
                    o.GetComponentInChildren<Portal>(true)!.exitPoint = built[p.Exit].GetComponentInChildren<Portal>(true)!.SceneObject;
                    break;
            }
        }
    }

    /// <summary>A section's pipe runs from its point to the next one's; the first has a mouth to go in by, the last one to come out of.</summary>
    private static void DrawTube(TubePiece t, Transform root)
    {
        var at = t.WorldPoint;
        if (!t.HasPrevious)
            HazardsPrefabs.TubeMouth(t.Radius, at, -Vector3.UnitZ, t.Colour).Transform.SetParent(root, false);
        if (t.Next != null)
            HazardsPrefabs.Pipe(t.Radius, at, t.Next.WorldPoint, t.Colour).Transform.SetParent(root, false);
        else
        {
            var up = Vector3.Transform(Vector3.UnitY, Euler.ToQuaternion(t.Rotation));
            HazardsPrefabs.TubeMouth(t.Radius, at, up, t.Colour).Transform.SetParent(root, false);
        }
    }
}
