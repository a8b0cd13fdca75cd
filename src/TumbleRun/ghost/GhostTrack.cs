using System.Globalization;
using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Ghosts;

/// <summary>
/// The best finished run on a course: the hero's body track from the first tap to the finish line,
/// one position and one rotation (Euler degrees) per physics step, as the creative recordings keep
/// theirs, and the time it took. Each sample keeps its game time since the tap too, so the ghost
/// keeps pace whatever slow motion either run had. At most one per course, under keys named after
/// the course.
/// </summary>
public sealed record GhostTrack(IReadOnlyList<Vector3> Positions, IReadOnlyList<Vector3> Rotations, IReadOnlyList<float> Times, float Seconds)
{
    /// <summary>More than a run to the line takes before it times out, slow motion (shorter steps) included.</summary>
    public const int MaxSamples = 20_000;

    /// <summary>No coordinate of a course reaches this far; a sample beyond it is not a run's.</summary>
    public const float MaxCoordinate = 100_000f;

    public static string PositionsKey(string course) => "ghostPos_" + course;
    public static string RotationsKey(string course) => "ghostRot_" + course;
    public static string TimesKey(string course) => "ghostAt_" + course;
    public static string SecondsKey(string course) => "ghostTime_" + course;

    public int Count => Positions.Count;

    /// <summary>The stored best of <paramref name="course"/>, or none: missing, or not whole (then it is left alone and the next best replaces it).</summary>
    public static GhostTrack? Load(ISaveStore store, string course)
    {
        if (!store.Exists(SecondsKey(course))) return null;
        float seconds = store.LoadFloat(SecondsKey(course), -1f);
        var positions = store.LoadVector3List(PositionsKey(course));
        var rotations = store.LoadVector3List(RotationsKey(course));
        var times = store.LoadFloatList(TimesKey(course));
        var track = new GhostTrack(positions, rotations, times, seconds);
        return track.IsWhole() ? track : null;
    }

    /// <summary>The three lists of one length, within bounds and finite, and a time to the line that is positive and finite.</summary>
    public bool IsWhole()
    {
        if (!(Seconds > 0f) || !float.IsFinite(Seconds)) return false;
        if (Positions.Count == 0 || Positions.Count != Rotations.Count || Positions.Count != Times.Count || Positions.Count > MaxSamples) return false;
        float last = 0f;
        for (int i = 0; i < Positions.Count; i++)
        {
            if (!Sane(Positions[i]) || !Sane(Rotations[i])) return false;
            // the clock runs forward from the tap and ends by the crossing
            if (!(Times[i] >= last) || Times[i] > Seconds + 1f) return false;
            last = Times[i];
        }
        return true;
    }

    private static bool Sane(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
        && MathF.Abs(v.X) <= MaxCoordinate && MathF.Abs(v.Y) <= MaxCoordinate && MathF.Abs(v.Z) <= MaxCoordinate;

    /// <summary>Writes the track over the course's old one (call inside the store's group, so the three keys go together).</summary>
    public void Write(ISaveStore store, string course)
    {
        store.SaveVector3List(PositionsKey(course), Positions);
        store.SaveVector3List(RotationsKey(course), Rotations);
        store.SaveFloatList(TimesKey(course), Times);
        store.SaveFloat(SecondsKey(course), Seconds);
    }

    /// <summary>"34.2 s": a time to the line as the finish shows it.</summary>
    public static string TimeText(float seconds) => seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
}
