using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Course.Pieces;

/// <summary>
/// The animation clips of the course pieces. Every motion is a function of the loop's progress,
/// sampled into keys, so one piece of code gives the smooth swing of a pendulum and the snap of a
/// launch plate. A phase (0…1) starts a copy further into its cycle, so that a row of pieces does
/// not move in step. Pieces that hurt only at one moment carry their strike as an event.
/// </summary>
public static class HazardsClips
{
    /// <summary>Keys per loop: fine enough for the quickest snap (a launch plate rises in 5 % of its cycle).</summary>
    private const int Keys = 120;

    /// <summary>
    /// How long before the head passes the bottom of its swing the strike is called. A touch counts
    /// only if it begins while the head is armed, and the head meets a runner's body before it
    /// reaches the lane's middle; it also follows its pose a frame late and is armed from the frame
    /// after the call. So the armed 0.2 s open early enough to take the first touch.
    /// </summary>
    public const float SwingLead = 0.14f;

    /// <summary>How long before the head lands the smash is called (a standing runner is met well above the floor).</summary>
    public const float SmashLead = 0.12f;

    // Names of the pose objects that the clips move, below each piece's root.
    public const string Pose = "Pose";
    public const string SawDisc = "Blade/Disc";

    /// <summary>One animated object: its local position and Euler angles at progress u (u runs on past 1 with the phase).</summary>
    private readonly record struct Motion(string Path, Func<float, Vector3>? Position, Func<float, Vector3>? Angles);

    private static AnimationClip Build(string name, float length, float phase, params Motion[] motions)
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
    private static void Event(AnimationClip clip, float at, float phase, string function, string? parameter = null)
    {
        float u = Frac(at - phase);
        float t = Math.Clamp(u * clip.Length, 0f, clip.Length);
        if (parameter == null) clip.AddEvent(t, function);
        else clip.AddEvent(t, function, parameter);
    }

    private static float Frac(float u) => u - MathF.Floor(u);

    private static float Smooth(float k)
    {
        k = Math.Clamp(k, 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    /// <summary>
    /// A cycle of holds and moves between 0 and 1: the value at progress u for a list of
    /// (end of stage, value at the end) stages, moving smoothly from one value to the next.
    /// </summary>
    private static float Stages(float u, ReadOnlySpan<(float end, float value)> stages, bool snap = false)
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

    /// <summary>A saw: the blade runs to and fro along x by <paramref name="travel"/> each way, spinning.</summary>
    public static AnimationClip Saw(float travel, float phase)
    {
        float length = travel > 0f ? 1.6f + travel * 0.35f : 1f;
        float turns = MathF.Round(length * 3f);
        return Build("saw", length, phase,
            new Motion(Pose, u => new Vector3(travel * MathF.Sin(MathF.Tau * u), 0, 0), null),
            new Motion(SawDisc, null, u => new Vector3(0, 0, -360f * turns * u)));
    }

    /// <summary>A pendulum (hammer or ball) swinging <paramref name="swing"/> degrees each way about z; it passes the bottom at 0 and ½.</summary>
    public static AnimationClip Swing(string name, float swing, float length, float phase) =>
        Build(name, length, phase, new Motion(Pose, null, u => new Vector3(0, 0, swing * MathF.Sin(MathF.Tau * u))));

    /// <summary>The swinging hammer: its strike as the head passes the bottom, both ways.</summary>
    public static AnimationClip HammerSwing(float swing, float phase)
    {
        const float length = 2.2f;
        var clip = Swing("hammer swing", swing, length, phase);
        float lead = SwingLead / length;
        Event(clip, 0f - lead, phase, "Pow");
        Event(clip, 0.5f - lead, phase, "Pow");
        return clip;
    }

    /// <summary>Where in its cycle the smashing hammer lands.</summary>
    public const float SmashImpact = 0.45f;

    /// <summary>The smashing hammer: held up, falls onto the path, lies a moment, lifts back.</summary>
    public static AnimationClip HammerSmash(float phase)
    {
        const float length = 2.6f, fallFrom = 0.28f;
        var clip = Build("hammer smash", length, phase, new Motion(Pose, null, u =>
        {
            float a = Frac(u);
            float angle;
            if (a < fallFrom) angle = 90f;
            else if (a < SmashImpact)
            {
                // Falling faster and faster, but not so fast that the head passes through a runner between two steps.
                float k = (a - fallFrom) / (SmashImpact - fallFrom);
                angle = 90f * (1f - MathF.Pow(k, 1.6f));
            }
            else if (a < 0.6f) angle = 0f;
            else angle = 90f * Smooth((a - 0.6f) / 0.4f);
            return new Vector3(0, 0, angle);
        }));
        Event(clip, SmashImpact - SmashLead / length, phase, "Pow");
        Event(clip, SmashImpact, phase, "PlaySound", "hit");
        Event(clip, SmashImpact, phase, "PlayEvent");
        return clip;
    }

    /// <summary>The lift's two states: "up" starts at the bottom going up, "down" at the top going down.</summary>
    public static (AnimationClip up, AnimationClip down) Elevator(float rise, float phase)
    {
        const float length = 4.4f;
        (float, float)[] cycle = [(0.15f, 0f), (0.5f, rise), (0.65f, rise), (1f, 0f)];
        Vector3 At(float u) => new(0, Stages(u, cycle), 0);
        return (Build("up", length, phase, new Motion(Pose, At, null)),
                Build("down", length, phase, new Motion(Pose, u => At(u + 0.5f), null)));
    }

    /// <summary>The launch plate: rests, snaps up by <paramref name="rise"/>, sinks back slowly.</summary>
    public static AnimationClip PushUp(float rise, float phase)
    {
        const float length = 2.6f;
        (float, float)[] cycle = [(0.55f, 0f), (0.6f, rise), (0.7f, rise), (0.95f, 0f), (1f, 0f)];
        var clip = Build("push up", length, phase, new Motion(Pose, u => new Vector3(0, Stages(u, cycle, snap: true), 0), null));
        Event(clip, 0.55f, phase, "PlaySound", "push_back");
        Event(clip, 0.56f, phase, "PlayEvent");
        return clip;
    }

    /// <summary>The pusher: waits, shoves out along z by <paramref name="reach"/>, holds, draws back.</summary>
    public static AnimationClip Pusher(float reach, float phase)
    {
        const float length = 2.8f;
        (float, float)[] cycle = [(0.45f, 0f), (0.53f, reach), (0.68f, reach), (0.95f, 0f), (1f, 0f)];
        var clip = Build("pusher", length, phase, new Motion(Pose, u => new Vector3(0, 0, Stages(u, cycle, snap: true)), null));
        Event(clip, 0.45f, phase, "PlaySound", "push_back");
        return clip;
    }

    /// <summary>A door panel that lifts by <paramref name="rise"/> to let runners through, then drops shut.</summary>
    public static AnimationClip Door(float rise, float phase)
    {
        const float length = 3.4f;
        (float, float)[] cycle = [(0.3f, 0f), (0.42f, rise), (0.8f, rise), (0.9f, 0f), (1f, 0f)];
        return Build("door", length, phase, new Motion(Pose, u => new Vector3(0, Stages(u, cycle), 0), null));
    }

    /// <summary>The slicer's three motions, each on its own pose object and animator: spin, sideways run, bob.</summary>
    public static AnimationClip SliceSpin() =>
        Build("slice spin", 0.5f, 0f, new Motion("", null, u => new Vector3(0, 0, -360f * u)));

    public static AnimationClip SliceRun(float travel, float phase) =>
        Build("slice run", 2.4f, phase, new Motion("", u => new Vector3(travel * MathF.Sin(MathF.Tau * u), 0, 0), null));

    public static AnimationClip SliceBob(float bob, float phase) =>
        Build("slice bob", 2f, phase, new Motion("", u => new Vector3(0, bob * 0.5f * (1f - MathF.Cos(MathF.Tau * u)), 0), null));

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
