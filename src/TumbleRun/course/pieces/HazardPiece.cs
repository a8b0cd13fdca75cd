using TumbleRun.Platform;

namespace TumbleRun.Course.Pieces;

/// <summary>
/// A course piece that builds itself: it reads its own fields, makes its object tree, and is placed
/// at its position and turn under the course root. One file per kind holds its fields, its prefab,
/// its model, clip and sounds; the shared kits are <see cref="PieceKit"/>, <see cref="PieceModels"/>,
/// <see cref="PieceClips"/> and <see cref="PieceSounds"/>.
/// </summary>
public abstract class HazardPiece : CoursePiece
{
    /// <summary>The piece's object tree, standing at the local origin.</summary>
    public abstract SceneObject Make();

    /// <summary>
    /// Joins the built piece to the pieces it refers to, once every piece of the course is built
    /// (<paramref name="built"/> holds each piece's object tree); pieces that refer to none do nothing.
    /// </summary>
    protected internal virtual void Wire(SceneObject self, IReadOnlyDictionary<HazardPiece, SceneObject> built, Transform root) { }

    protected static float Phase(PieceFields f) => f.Number("phase", 0f, 0f, 1f);
}

/// <summary>The hazard pieces of a course file: the shipped courses' rules, and how they go into a course template.</summary>
public static class CoursePieces
{
    /// <summary>
    /// The rules a shipped course keeps beyond what the reader checks: a start that holds the three
    /// runners, and a restart plane below the lowest platform, so that a hero who falls off is
    /// always brought back to the start.
    /// </summary>
    public static void Check(CourseFile course)
    {
        CourseStart.Check(course);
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

    /// <summary>Builds the course's hazard pieces under <paramref name="root"/>, then lets each wire itself to the pieces it refers to.</summary>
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
        foreach (var (piece, o) in built) piece.Wire(o, built, root);
    }
}
