namespace TumbleRun.Platform;

/// <summary>
/// Frame and fixed-step time. Frame time is scaled by <see cref="TimeScale"/>; the fixed step is
/// 0.02 s × the time scale, so slow motion keeps 50 physics steps per real second and a time scale
/// of 0 runs none. Inside a physics step <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
public sealed class Clock
{
    public const float FixedUnscaledStep = 0.02f;
    public const float MaxFrameTime = 0.1f;
    public const int MaxStepsPerFrame = 5;

    private float timeScale = 1f;
    private float frameDelta, unscaledFrameDelta;
    private double accumulator;
    private double sceneTime;

    /// <summary>Scaled time of the last frame (the fixed step while a physics step runs).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : frameDelta;
    public float UnscaledDeltaTime => InPhysicsStep ? FixedUnscaledStep : unscaledFrameDelta;
    public float FixedDeltaTime => FixedUnscaledStep * timeScale;
    public static float FixedUnscaledDeltaTime => FixedUnscaledStep;

    /// <summary>
    /// Scaled seconds since the active scene started. A scene's clock and its physics steps start
    /// afresh with it, so what happens in a scene does not depend on how long loading took or on
    /// what ran before it.
    /// </summary>
    public float TimeSinceStart => (float)sceneTime;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double ScaledTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public long StepCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>Advances by one frame of <paramref name="realSeconds"/> and returns how many physics steps it holds.</summary>
    internal int BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        unscaledFrameDelta = Math.Min(realSeconds, MaxFrameTime);
        frameDelta = unscaledFrameDelta * timeScale;
        ScaledTime += frameDelta;
        sceneTime += frameDelta;
        UnscaledTime += unscaledFrameDelta;
        FrameCount++;

        var step = FixedDeltaTime;
        if (step <= 0f) return 0;
        accumulator += frameDelta;
        int steps = (int)Math.Floor(accumulator / step + 1e-9);
        if (steps > MaxStepsPerFrame)
        {
            // Too far behind: slow the game down rather than spiral.
            steps = MaxStepsPerFrame;
            accumulator = 0;
        }
        else accumulator -= steps * (double)step;
        if (accumulator < 0) accumulator = 0;
        return steps;
    }

    internal void CountStep() => StepCount++;

    /// <summary>A scene starts: its clock at 0, and no part of a physics step carried over from before it.</summary>
    internal void StartScene()
    {
        sceneTime = 0;
        accumulator = 0;
    }
}
