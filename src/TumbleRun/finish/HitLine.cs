using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Finish;

/// <summary>
/// The power meter: an arrow that swings over a scale, fastest in the middle and slowing at both
/// ends. The first tap anywhere fixes the power a moment later (the arrow keeps going for those
/// 0.07 s), and the power, highest with the arrow upright, goes to the finish to launch the car.
/// How it was stopped is kept as a <see cref="MeterMoment"/>; a replay hands one back, and the
/// meter then swings as it did and stops itself at that moment, whatever is tapped.
/// </summary>
public sealed class HitLine : GameComponent
{
    /// <summary>The scale runs from 0 to this position.</summary>
    public const float ScaleLength = 95f;

    /// <summary>Arrow positions below this count from the left end, the rest from the right.</summary>
    public const float Middle = 47f;

    public const float DefaultSpeed = 1.4f;
    public const float TapDelay = 0.07f;

    public CameraUI? cameraUiScript;
    public SceneObject? arrow;
    public bool run = true;
    private float speed;
    private float arrowPos;
    private float power;
    private bool enable;
    private float finalPower;
    private float swingShift;
    private float shownSince;
    private float startPhase;
    private float tapAfter;
    private MeterMoment? playBack;

    public float ArrowPos => arrowPos;
    public float Power => power;
    public float FinalPower => finalPower;
    public float Speed => speed;

    /// <summary>The tap has been taken (later taps are ignored).</summary>
    public bool Tapped => enable;

    /// <summary>A joined player who reached the finish first stops the meter with their own button too.</summary>
    public int player = 1;
    public Couch.Party? party;

    /// <summary>How the meter was stopped, once it has been (null before).</summary>
    public MeterMoment? Moment { get; private set; }

    /// <summary>The recorded moment this meter plays back, if any.</summary>
    public MeterMoment? PlayingBack => playBack;

    protected override void OnCreated() => speed = PublicParam.speed_car != 0f ? PublicParam.speed_car : DefaultSpeed;

    protected override void OnEnabled()
    {
        shownSince = Time.TimeSinceStart;
        AlignSwing();
        startPhase = Wrap(SwingPhase);
    }

    /// <summary>
    /// A replay's meter: it swings from the recorded phase and stops itself at the recorded moment
    /// after it comes up, at the recorded arrow position; taps then change nothing. Null: taps again.
    /// </summary>
    public void PlayBack(MeterMoment? moment)
    {
        playBack = moment;
        swingShift = 0f;
        if (SceneObject.ActiveInHierarchy) AlignSwing();
    }

    private void AlignSwing()
    {
        if (playBack is { } m) swingShift = m.StartPhase - speed * shownSince;
    }

    private float SwingPhase => speed * Time.TimeSinceStart + swingShift;

    private static float Wrap(float phase) => phase - 2f * MathF.Floor(phase / 2f);

    protected override void OnPhysicsStep()
    {
        if (!run) return;
        arrowPos = ArrowPosition(SwingPhase);
        ShowArrow();
    }

    private void ShowArrow()
    {
        if (arrow != null) arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, arrowPos - Middle);
    }

    protected override void OnUpdate()
    {
        if (enable) return;
        if (playBack is { } m)
        {
            // the same frame after the meter came up as in the recording (a millisecond spares float noise)
            if (Time.TimeSinceStart - shownSince < m.TapAfter - 1e-3f) return;
        }
        else if (!(Input.PointerDown && !Input.PointerClaimed) && !(party != null && party.Pushed(Input, player))) return;
        TapScreen();
        enable = true;
    }

    /// <summary>The arrow's place on the scale at swing phase <paramref name="t"/> (speed × time): 0 → 95 → 0 every 2.</summary>
    public static float ArrowPosition(float t)
    {
        float r = t - 2f * MathF.Floor(t / 2f);
        float q = Math.Clamp(1f - MathF.Abs(r - 1f), 0f, 1f);
        float s = 3f * q * q - 2f * q * q * q;
        return ScaleLength * s;
    }

    /// <summary>The meter's reading at an arrow position: its distance from the nearer end, rounded halves to even (0 to 48).</summary>
    public static float PowerOf(float arrowPosition)
    {
        float p = arrowPosition < Middle ? arrowPosition : ScaleLength - arrowPosition;
        return MathF.Round(p, MidpointRounding.ToEven);
    }

    /// <summary>The launch power handed to the car for a reading (up to 48/47; the finish clamps it).</summary>
    public static float FinalPowerOf(float reading) => reading / Middle * 100f / 100f;

    public void TapScreen()
    {
        tapAfter = Time.TimeSinceStart - shownSince;
        Invoke(nameof(DelayTap), TapDelay);
        finalPower = 0f;
    }

    public void DelayTap()
    {
        run = false;
        if (playBack is { } m)
        {
            // the swing was lined up with the recording: this only takes out a step's difference
            arrowPos = m.Arrow;
            ShowArrow();
        }
        power = PowerOf(arrowPos);
        finalPower = FinalPowerOf(power);
        Moment = new MeterMoment(tapAfter, startPhase, arrowPos, power);
        cameraUiScript?.finishScript?.GarGo(finalPower);
    }
}
