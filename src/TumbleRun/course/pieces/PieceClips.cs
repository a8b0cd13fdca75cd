using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Course.Pieces;

/// <summary>
/// The animation clips of the course pieces. Every motion is a function of the loop's progress,
/// sampled into keys, so one piece of code gives the smooth swing of a pendulum and the snap of a
/// launch plate. A phase (0…1) starts a copy further into its cycle, so that a row of pieces does
/// not move in step. Pieces that hurt only at one moment carry their strike as an event.
/// </summary>
public static class PieceClips
{
    /// <summary>Keys per loop: fine enough for the quickest snap (a launch plate rises in 5 % of its cycle).</summary>
    internal const int Keys = 120;

    // Names of the pose objects that the clips move, below each piece's root.
    public const string Pose = "Pose";

    /// <summary>One animated object: its local position and Euler angles at progress u (u runs on past 1 with the phase).</summary>
    internal readonly record struct Motion(string Path, Func<float, Vector3>? Position, Func<float, Vector3>? Angles);

    internal static AnimationClip Sample(string name, float length, float phase, params Motion[] motions)
    {
        var clip = new AnimationClip(name, length);
        foreach (var m in motions)
        {
            var track = clip.Track(m.Path);
            for (int k = 0; k <= Keys; k++)
            {
                float u = k / (float)Keys;
                float t = u * length;
                if (m.Position != null) track.Position(t, m.Position(u + phase));
                if (m.Angles != null) track.Euler(t, m.Angles(u + phase));
            }
        }
        return clip;
    }

    /// <summary>An event at loop progress <paramref name="at"/> of the unshifted cycle, moved by the phase.</summary>
    internal static void Event(AnimationClip clip, float at, float phase, string function, string? parameter = null)
    {
        float u = Frac(at - phase);
        float t = Math.Clamp(u * clip.Length, 0f, clip.Length);
        if (parameter == null) clip.AddEvent(t, function);
        else clip.AddEvent(t, function, parameter);
    }

    internal static float Frac(float u) => u - MathF.Floor(u);

    internal static float Smooth(float k)
    {
        k = Math.Clamp(k, 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    /// <summary>
    /// A cycle of holds and moves between 0 and 1: the value at progress u for a list of
    /// (end of stage, value at the end) stages, moving smoothly from one value to the next.
    /// </summary>
    internal static float Stages(float u, ReadOnlySpan<(float end, float value)> stages, bool snap = false)
    {
        u = Frac(u);
        float start = 0f, from = stages[^1].value;
        foreach (var (end, value) in stages)
        {
            if (u <= end)
            {
                float k = end > start ? (u - start) / (end - start) : 1f;
                float e = snap ? 1f - (1f - k) * (1f - k) : Smooth(k);
                return from + (value - from) * e;
            }
            start = end;
            from = value;
        }
        return stages[^1].value;
    }

    /// <summary>A pendulum (hammer or ball) swinging <paramref name="swing"/> degrees each way about z; it passes the bottom at 0 and ½.</summary>
    public static AnimationClip Swing(string name, float swing, float length, float phase) =>
        Sample(name, length, phase, new Motion(Pose, null, u => new Vector3(0, 0, swing * MathF.Sin(MathF.Tau * u))));

    /// <summary>The pose of a clip at its start, so that a piece can be built where its motion begins.</summary>
    public static (Vector3 position, Vector3 angles) StartPose(AnimationClip clip, string path)
    {
        foreach (var t in clip.Tracks)
        {
            if (t.Path != path) continue;
            var p = t.PositionKeys.Count > 0 ? t.PositionKeys[0].Value : Vector3.Zero;
            var a = t.EulerKeys.Count > 0 ? t.EulerKeys[0].Value : Vector3.Zero;
            return (p, a);
        }
        return (Vector3.Zero, Vector3.Zero);
    }
}
