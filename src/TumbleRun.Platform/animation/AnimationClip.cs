using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// Keyframed local transforms over <see cref="Length"/> seconds, played by an <see cref="Animator"/>.
/// Each track animates the object at a path below the animator's object ("" for the object itself,
/// "Arm/Grip" for a grandchild), so one clip serves every copy of a template. Values between keys
/// are linear (rotations slerp; Euler keys interpolate their angles, so a spin past 180° works);
/// before the first key and after the last the nearest key holds. Events call named operations on
/// the animator's object when the playhead passes their time.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = true)
    {
        if (!float.IsFinite(length) || length <= 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}' needs a length above 0");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }

    /// <summary>Plays round and round; otherwise it stops on its last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Ordered by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>The track for <paramref name="path"/>, made on first use.</summary>
    public AnimationTrack Track(string path = "")
    {
        ArgumentNullException.ThrowIfNull(path);
        foreach (var t in tracks)
            if (t.Path == path) return t;
        var track = new AnimationTrack(path);
        tracks.Add(track);
        return track;
    }

    /// <summary>Calls the operation <paramref name="function"/> at <paramref name="time"/> seconds into the clip.</summary>
    public AnimationClip AddEvent(float time, string function) => AddEvent(new AnimationEvent(time, function));

    public AnimationClip AddEvent(float time, string function, string parameter) =>
        AddEvent(new AnimationEvent(time, function) { StringParameter = parameter });

    public AnimationClip AddEvent(float time, string function, float parameter) =>
        AddEvent(new AnimationEvent(time, function) { FloatParameter = parameter });

    public AnimationClip AddEvent(float time, string function, int parameter) =>
        AddEvent(new AnimationEvent(time, function) { IntParameter = parameter });

    private AnimationClip AddEvent(AnimationEvent e)
    {
        if (!float.IsFinite(e.Time) || e.Time < 0f || e.Time > Length)
            throw new ArgumentOutOfRangeException(nameof(e), e.Time, $"event {e.Function} of clip '{Name}' lies outside 0…{Length}");
        if (string.IsNullOrEmpty(e.Function)) throw new ArgumentException("an animation event needs an operation name");
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        return this;
    }

    public override string ToString() => $"AnimationClip({Name}, {Length}s{(Loop ? ", loop" : "")})";
}

/// <summary>
/// A named call at a time of a clip. The animator calls the method of that name on every component
/// of its object; the method takes no argument, or one string, float or int (this event's value).
/// </summary>
public sealed class AnimationEvent(float time, string function)
{
    public float Time { get; } = time;
    public string Function { get; } = function;
    public string? StringParameter { get; init; }
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }

    public override string ToString() => $"{Function}@{Time}";
}

public readonly record struct Keyframe<T>(float Time, T Value) where T : struct;

/// <summary>Keys of one animated object: position, rotation (Euler angles or quaternions) and scale, all local.</summary>
public sealed class AnimationTrack
{
    private readonly List<Keyframe<Vector3>> position = new();
    private readonly List<Keyframe<Vector3>> euler = new();
    private readonly List<Keyframe<Quaternion>> rotation = new();
    private readonly List<Keyframe<Vector3>> scale = new();

    internal AnimationTrack(string path) => Path = path;

    public string Path { get; }
    public IReadOnlyList<Keyframe<Vector3>> PositionKeys => position;
    public IReadOnlyList<Keyframe<Vector3>> EulerKeys => euler;
    public IReadOnlyList<Keyframe<Quaternion>> RotationKeys => rotation;
    public IReadOnlyList<Keyframe<Vector3>> ScaleKeys => scale;

    public AnimationTrack Position(float time, Vector3 localPosition)
    {
        Insert(position, time, localPosition);
        return this;
    }

    /// <summary>A rotation key as Euler angles in degrees; the angles themselves are interpolated.</summary>
    public AnimationTrack Euler(float time, Vector3 degrees)
    {
        if (rotation.Count > 0) throw new InvalidOperationException($"track '{Path}' already has quaternion rotation keys");
        Insert(euler, time, degrees);
        return this;
    }

    /// <summary>A rotation key as a quaternion; rotations between keys slerp the short way.</summary>
    public AnimationTrack Rotation(float time, Quaternion localRotation)
    {
        if (euler.Count > 0) throw new InvalidOperationException($"track '{Path}' already has Euler rotation keys");
        Insert(rotation, time, Quaternion.Normalize(localRotation));
        return this;
    }

    public AnimationTrack Scale(float time, Vector3 localScale)
    {
        Insert(scale, time, localScale);
        return this;
    }

    /// <summary>Writes the pose at <paramref name="time"/> to <paramref name="t"/>, channel by channel.</summary>
    internal void Sample(float time, Transform t)
    {
        if (position.Count > 0) t.LocalPosition = SampleVector(position, time);
        if (euler.Count > 0) t.LocalRotation = TumbleRun.Platform.Euler.ToQuaternion(SampleVector(euler, time));
        else if (rotation.Count > 0) t.LocalRotation = SampleRotation(time);
        if (scale.Count > 0) t.LocalScale = SampleVector(scale, time);
    }

    private static void Insert<T>(List<Keyframe<T>> keys, float time, T value) where T : struct
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "a key's time is 0 or more");
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time) i--;
        if (i > 0 && keys[i - 1].Time == time) keys[i - 1] = new(time, value);
        else keys.Insert(i, new(time, value));
    }

    /// <summary>The index of the last key at or before <paramref name="time"/> (−1 before the first).</summary>
    private static int Find<T>(List<Keyframe<T>> keys, float time) where T : struct
    {
        int lo = 0, hi = keys.Count - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    private static Vector3 SampleVector(List<Keyframe<Vector3>> keys, float time)
    {
        int i = Find(keys, time);
        if (i < 0) return keys[0].Value;
        if (i >= keys.Count - 1) return keys[^1].Value;
        var a = keys[i];
        var b = keys[i + 1];
        return Vector3.Lerp(a.Value, b.Value, (time - a.Time) / (b.Time - a.Time));
    }

    private Quaternion SampleRotation(float time)
    {
        int i = Find(rotation, time);
        if (i < 0) return rotation[0].Value;
        if (i >= rotation.Count - 1) return rotation[^1].Value;
        var a = rotation[i];
        var b = rotation[i + 1];
        return Quaternion.Normalize(Quaternion.Slerp(a.Value, b.Value, (time - a.Time) / (b.Time - a.Time)));
    }
}
