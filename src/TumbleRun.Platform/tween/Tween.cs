using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// A running tween, started through <see cref="TweenRunner"/> (or the Component extensions) by the
/// component that owns it. It starts counting on the frame after it was started, takes its start
/// value when its delay has passed, and ends with its owner's object: a destroyed owner or target
/// ends it without the completion call. Settings are fluent: <c>SetEase</c>, <c>SetDelay</c>,
/// <c>SetUnscaled</c>, <c>OnComplete</c>.
/// </summary>
public abstract class Tween
{
    private double elapsed;
    private bool begun;
    private Action? onComplete;
    internal long startFrame;
    internal Transform? transformTarget;
    internal TweenRunner? runner;
    internal bool listed;

    internal Tween(Component owner, object? target, float duration)
    {
        Owner = owner;
        Target = target;
        transformTarget = target as Transform;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        IsRunning = true;
    }

    public Component Owner { get; }

    /// <summary>What the tween changes (a transform, a camera, a material…); null for a bare value tween.</summary>
    public object? Target { get; }

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; }
    public bool Unscaled { get; private set; }

    /// <summary>True from the start until it completes or is cancelled (also while it waits out its delay).</summary>
    public bool IsRunning { get; private set; }

    /// <summary>True once it reached its end value and made its completion call.</summary>
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before moving; the start value is taken when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    /// <summary>Sets the call made once when the tween reaches its end (replacing an earlier one).</summary>
    public Tween OnComplete(Action action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Stops where it is, without the completion call.</summary>
    public void Cancel() => IsRunning = false;

    /// <summary>
    /// Runs it again from the start, with its settings, as if just started: it counts from the next
    /// frame and takes its start value anew. A tween made ahead and cancelled at once can so be
    /// played in play without making a new one.
    /// </summary>
    public Tween Restart()
    {
        elapsed = 0;
        begun = false;
        IsComplete = false;
        IsRunning = true;
        Rewind();
        runner?.Relist(this);
        return this;
    }

    /// <summary>As <see cref="Restart()"/>, towards a new end value (a move or scale tween).</summary>
    public Tween Restart(Vector3 to)
    {
        Retarget(to);
        return Restart();
    }

    /// <summary>Forgets what a run changed in the tween itself.</summary>
    private protected virtual void Rewind() { }

    private protected virtual void Retarget(Vector3 to) =>
        throw new InvalidOperationException($"{GetType().Name} has no vector end value");

    /// <summary>Jumps to the end value and makes the completion call now.</summary>
    public void Complete()
    {
        if (!IsRunning) return;
        if (!begun)
        {
            begun = true;
            Begin();
        }
        Finish();
    }

    /// <summary>Moves on by <paramref name="dt"/> seconds; false once it is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsRunning) return false;
        if (Owner.IsDestroyed || (transformTarget != null && transformTarget.SceneObject.IsDestroyed))
        {
            IsRunning = false;
            return false;
        }
        elapsed += dt;
        if (elapsed + 1e-7 < Delay) return true;
        if (!begun)
        {
            begun = true;
            Begin();
        }
        double t = Duration <= 0f ? 1.0 : (elapsed - Delay) / Duration;
        if (t + 1e-6 >= 1.0)
        {
            Finish();
            return false;
        }
        Apply(Eases.Evaluate(Ease, (float)t), false);
        return IsRunning;
    }

    private void Finish()
    {
        IsRunning = false;
        Apply(1f, true);
        IsComplete = true;
        onComplete?.Invoke();
    }

    /// <summary>Takes the start value.</summary>
    private protected abstract void Begin();

    /// <summary>Writes the value at eased progress <paramref name="k"/>; at the end, exactly the end value.</summary>
    private protected abstract void Apply(float k, bool end);

    public override string ToString() => $"{GetType().Name}({Target ?? Owner}, {Duration}s{(IsRunning ? "" : IsComplete ? ", complete" : ", cancelled")})";
}

/// <summary>The axis of a single-axis move.</summary>
public enum Axis { X, Y, Z }

internal enum VectorChannel { Position, LocalPosition, LocalScale }

internal sealed class VectorTween : Tween
{
    private readonly Transform target;
    private readonly VectorChannel channel;
    private Vector3 to;
    private Vector3 from;

    internal VectorTween(Component owner, Transform target, VectorChannel channel, Vector3 to, float duration)
        : base(owner, target, duration)
    {
        this.target = target;
        this.channel = channel;
        this.to = to;
    }

    private Vector3 Current
    {
        get => channel switch
        {
            VectorChannel.Position => target.Position,
            VectorChannel.LocalPosition => target.LocalPosition,
            _ => target.LocalScale,
        };
        set
        {
            switch (channel)
            {
                case VectorChannel.Position: target.Position = value; break;
                case VectorChannel.LocalPosition: target.LocalPosition = value; break;
                default: target.LocalScale = value; break;
            }
        }
    }

    private protected override void Begin() => from = Current;
    private protected override void Apply(float k, bool end) => Current = end ? to : from + (to - from) * k;
    private protected override void Retarget(Vector3 end) => to = end;
}

internal sealed class AxisTween : Tween
{
    private readonly Transform target;
    private readonly Axis axis;
    private readonly bool local;
    private readonly float to;
    private float from;

    internal AxisTween(Component owner, Transform target, Axis axis, bool local, float to, float duration)
        : base(owner, target, duration)
    {
        this.target = target;
        this.axis = axis;
        this.local = local;
        this.to = to;
    }

    private protected override void Begin()
    {
        var p = local ? target.LocalPosition : target.Position;
        from = axis switch { Axis.X => p.X, Axis.Y => p.Y, _ => p.Z };
    }

    private protected override void Apply(float k, bool end)
    {
        float v = end ? to : from + (to - from) * k;
        // Only the one axis is written, so other tweens may move the other two.
        var p = local ? target.LocalPosition : target.Position;
        switch (axis)
        {
            case Axis.X: p.X = v; break;
            case Axis.Y: p.Y = v; break;
            default: p.Z = v; break;
        }
        if (local) target.LocalPosition = p;
        else target.Position = p;
    }
}

internal sealed class LocalRotationTween : Tween
{
    private readonly Transform target;
    private Quaternion to;
    private Quaternion from;

    private readonly Quaternion asGiven;

    internal LocalRotationTween(Component owner, Transform target, Quaternion to, float duration)
        : base(owner, target, duration)
    {
        this.target = target;
        this.to = asGiven = Quaternion.Normalize(to);
    }

    private protected override void Rewind() => to = asGiven;

    private protected override void Begin()
    {
        from = target.LocalRotation;
        // The short way round.
        if (Quaternion.Dot(from, to) < 0f) to = -to;
    }

    private protected override void Apply(float k, bool end) =>
        target.LocalRotation = end ? to : Quaternion.Normalize(Quaternion.Slerp(from, to, k));
}

/// <summary>Tweens a value read and written through a getter and a setter: a float, a colour.</summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T>? get;
    private readonly Action<T> set;
    private readonly Func<T, T, float, T> lerp;
    private readonly T to;
    private T from;

    internal ValueTween(Component owner, object? target, Func<T>? get, T from, Action<T> set, T to, float duration, Func<T, T, float, T> lerp)
        : base(owner, target, duration)
    {
        this.get = get;
        this.set = set;
        this.from = from;
        this.to = to;
        this.lerp = lerp;
    }

    private protected override void Begin()
    {
        if (get != null) from = get();
    }

    private protected override void Apply(float k, bool end) => set(end ? to : lerp(from, to, k));
}

internal static class Lerps
{
    public static readonly Func<float, float, float, float> Number = (a, b, k) => a + (b - a) * k;
    public static readonly Func<Color, Color, float, Color> Colour = Color.LerpUnclamped;
}
