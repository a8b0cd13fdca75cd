using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Finish;

/// <summary>
/// The power meter: an arrow that swings over a scale, fastest in the middle and slowing at both
/// ends. The first tap anywhere fixes the power a moment later (the arrow keeps going for those
/// 0.07 s), and the power, highest with the arrow upright, goes to the finish to launch the car.
/// </summary>
public sealed class HitLine : Component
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

    public float ArrowPos => arrowPos;
    public float Power => power;
    public float FinalPower => finalPower;
    public float Speed => speed;

    /// <summary>The tap has been taken (later taps are ignored).</summary>
    public bool Tapped => enable;

    protected override void OnCreated() => speed = PublicParam.speed_car != 0f ? PublicParam.speed_car : DefaultSpeed;

    protected override void OnPhysicsStep()
    {
        if (!run) return;
        arrowPos = ArrowPosition(speed * Time.TimeSinceStart);
        if (arrow != null) arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, arrowPos - Middle);
    }

    protected override void OnUpdate()
    {
        if (Input.PointerDown && !Input.PointerClaimed && !enable)
        {
            TapScreen();
            enable = true;
        }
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
        Invoke(nameof(DelayTap), TapDelay);
        finalPower = 0f;
    }

    public void DelayTap()
    {
        run = false;
        power = PowerOf(arrowPos);
        finalPower = FinalPowerOf(power);
        cameraUiScript?.finishScript?.GarGo(finalPower);
    }
}
