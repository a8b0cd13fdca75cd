using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// Starts and advances tweens. Tweens advance once a frame after the delayed calls and routines, on
/// scaled frame time (or real time for unscaled ones). Each belongs to the component that started it
/// and ends, without its completion call, when that component or the tweened transform is destroyed.
/// Two tweens on the same target both run unless one is cancelled (<see cref="CancelAll(object)"/>).
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine engine;
    private readonly List<Tween> tweens = new(64);
    private bool advancing;

    internal TweenRunner(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>How many tweens are running (including those waiting out a delay).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++)
                if (tweens[i].IsRunning) n++;
            return n;
        }
    }

    // ---------------------------------------------------------------- starting

    /// <summary>Moves the world position of <paramref name="target"/>.</summary>
    public Tween Move(Component owner, Transform target, Vector3 to, float duration) =>
        Add(new VectorTween(Check(owner), CheckTarget(target), VectorChannel.Position, to, duration));

    public Tween LocalMove(Component owner, Transform target, Vector3 to, float duration) =>
        Add(new VectorTween(Check(owner), CheckTarget(target), VectorChannel.LocalPosition, to, duration));

    /// <summary>Moves one coordinate of the world (or, with <paramref name="local"/>, local) position.</summary>
    public Tween MoveAxis(Component owner, Transform target, Axis axis, float to, float duration, bool local = false) =>
        Add(new AxisTween(Check(owner), CheckTarget(target), axis, local, to, duration));

    /// <summary>Turns the local rotation, the short way, to Euler angles in degrees.</summary>
    public Tween LocalRotate(Component owner, Transform target, Vector3 eulerDegrees, float duration) =>
        LocalRotate(owner, target, Euler.ToQuaternion(eulerDegrees), duration);

    public Tween LocalRotate(Component owner, Transform target, Quaternion to, float duration) =>
        Add(new LocalRotationTween(Check(owner), CheckTarget(target), to, duration));

    public Tween Scale(Component owner, Transform target, Vector3 to, float duration) =>
        Add(new VectorTween(Check(owner), CheckTarget(target), VectorChannel.LocalScale, to, duration));

    public Tween Scale(Component owner, Transform target, float to, float duration) =>
        Scale(owner, target, new Vector3(to), duration);

    /// <summary>
    /// Tweens any colour: <paramref name="get"/> gives the start value when the tween begins and
    /// <paramref name="set"/> receives each new value. <paramref name="target"/> is what
    /// <see cref="CancelAll(object)"/> matches (a material, an image).
    /// </summary>
    public Tween Color(Component owner, object target, Func<Color> get, Action<Color> set, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Add(new ValueTween<Color>(Check(owner), target, get, default, set, to, duration, Lerps.Colour));
    }

    /// <summary>Tweens any float, such as a camera's field of view; see <see cref="Color"/>.</summary>
    public Tween Number(Component owner, object target, Func<float> get, Action<float> set, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Add(new ValueTween<float>(Check(owner), target, get, 0f, set, to, duration, Lerps.Number));
    }

    /// <summary>Runs a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="set"/>.</summary>
    public Tween Value(Component owner, float from, float to, float duration, Action<float> set, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(set);
        return Add(new ValueTween<float>(Check(owner), target, null, from, set, to, duration, Lerps.Number));
    }

    public Tween Value(Component owner, Color from, Color to, float duration, Action<Color> set, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(set);
        return Add(new ValueTween<Color>(Check(owner), target, null, from, set, to, duration, Lerps.Colour));
    }

    // ---------------------------------------------------------------- cancelling

    /// <summary>Cancels every tween of <paramref name="target"/> (a transform, or the target given to a colour or float tween).</summary>
    public int CancelAll(object target)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsRunning && ReferenceEquals(t.Target, target)) { t.Cancel(); n++; }
        }
        Compact();
        return n;
    }

    /// <summary>Cancels every tween of the object's transform.</summary>
    public int CancelAll(SceneObject target) => CancelAll(target.Transform);

    /// <summary>Cancels every tween that <paramref name="owner"/> started.</summary>
    public int CancelOwned(Component owner)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsRunning && t.Owner == owner) { t.Cancel(); n++; }
        }
        Compact();
        return n;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].IsRunning && ReferenceEquals(tweens[i].Target, target)) return true;
        return false;
    }

    // ---------------------------------------------------------------- internals

    private Tween Add(Tween t)
    {
        t.runner = this;
        Relist(t);
        return t;
    }

    internal void Relist(Tween t)
    {
        // The frame that starts a tween has already been counted: it moves from the next one.
        t.startFrame = engine.Time.FrameCount;
        if (t.listed) return;
        t.listed = true;
        tweens.Add(t);
    }

    private static Component Check(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.IsDestroyed) throw new InvalidOperationException($"{owner} is destroyed and cannot own a tween");
        return owner;
    }

    private static Transform CheckTarget(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target;
    }

    internal void Advance()
    {
        if (tweens.Count == 0) return;
        var clock = engine.Time;
        float scaled = clock.DeltaTime, unscaled = clock.UnscaledDeltaTime;
        long frame = clock.FrameCount;
        advancing = true;
        try
        {
            // Tweens started by completion calls join the list and wait for the next frame.
            int count = tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (t.startFrame >= frame) continue;
                t.Advance(t.Unscaled ? unscaled : scaled);
            }
        }
        finally
        {
            advancing = false;
            Compact();
        }
    }

    internal void OwnerDestroyed(Component c)
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].Owner == c) tweens[i].Cancel();
        Compact();
    }

    private void Compact()
    {
        if (advancing) return;
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.IsRunning) tweens[w++] = t;
            else t.listed = false;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }
}
