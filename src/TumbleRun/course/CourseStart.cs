using System.Numerics;
using TumbleRun.Course.Pieces;
using TumbleRun.Platform;
using TumbleRun.Scenes;

namespace TumbleRun.Course;

/// <summary>
/// The start of a course must hold the three runners before the first tap: each stands on a
/// platform whose top is at the floor (y 0), with room behind it to rock back on, beside it, and
/// ahead of it. A runner placed on a platform's back edge tips over and falls before the run starts.
/// </summary>
public static class CourseStart
{
    /// <summary>Where the hero and the two bots stand before the tap.</summary>
    public static readonly IReadOnlyList<Vector3> Spots = [Vector3.Zero, new(-LevelScene.BotLane, 0f, 0f), new(LevelScene.BotLane, 0f, 0f)];

    /// <summary>Floor needed behind, beside and ahead of each spot.</summary>
    public const float Behind = 2f, Beside = 0.75f, Ahead = 1.5f;

    /// <summary>How far a platform's top may lie from the runners' feet.</summary>
    public const float TopTolerance = 0.1f;

    /// <summary>Refuses a course whose start does not hold the three runners, naming the first spot without floor.</summary>
    public static void Check(CourseFile course)
    {
        foreach (var spot in Spots)
        {
            if (course.Pieces.OfType<PlatformPiece>().Any(p => Holds(p, spot))) continue;
            string who = spot.X == 0 ? "the hero" : "a bot";
            throw new CourseFormatException(course.Source, null, "pieces",
                $"the start does not hold the runners: {who} at x {PieceFields.Show(spot.X)}, z 0 needs a platform with its top at y 0 " +
                $"reaching {PieceFields.Show(Behind)} behind it, {PieceFields.Show(Beside)} beside it and {PieceFields.Show(Ahead)} ahead of it");
        }
    }

    /// <summary>Whether the platform's top covers the spot's footprint (in the platform's own axes, so turned platforms count too).</summary>
    public static bool Holds(PlatformPiece p, Vector3 spot)
    {
        var turn = Quaternion.Inverse(Euler.ToQuaternion(p.Rotation));
        var half = p.Size / 2;
        foreach (var dx in new[] { -Beside, Beside })
            foreach (var dz in new[] { -Behind, Ahead })
            {
                var local = Vector3.Transform(spot + new Vector3(dx, 0, dz) - p.Position, turn);
                if (MathF.Abs(local.X) > half.X + 1e-3f || MathF.Abs(local.Z) > half.Z + 1e-3f) return false;
                if (MathF.Abs(local.Y - half.Y) > TopTolerance) return false;
            }
        return true;
    }
}
