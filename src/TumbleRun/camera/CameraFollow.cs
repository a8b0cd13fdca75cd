using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Cameras;

/// <summary>
/// The follow-camera rig ("Camera Hero"): the rig glides after <see cref="target"/> and turns to
/// the wanted heading; its child camera <see cref="cam"/> glides to the wanted offset and keeps
/// aiming just above the target. Other parts of the game change the shot by writing the four
/// framing numbers; every physics step closes a fraction of the remaining gap, so any change
/// becomes a smooth move and slow motion slows the camera too.
/// </summary>
public sealed class CameraFollow : GameComponent
{
    public const string ObjectName = "Camera Hero";

    /// <summary>How far above the target's origin the camera aims.</summary>
    public const float AimAbove = 0.5f;

    public SceneObject? cam;
    public SceneObject? target;
    public float angle;
    public float side;
    public float height;
    public float distance;
    public float def_angle;
    public float def_side;
    public float def_height;
    public float def_distance;

    protected override void OnStart()
    {
        def_angle = angle;
        def_side = side;
        def_height = height;
        def_distance = distance;
    }

    /// <summary>Back to the scene's framing.</summary>
    public void SettDefParamsCam()
    {
        angle = def_angle;
        side = def_side;
        height = def_height;
        distance = def_distance;
    }

    protected override void OnPhysicsStep() => Follow(Time.DeltaTime);

    /// <summary>One step of the glide, with <paramref name="h"/> the step's time.</summary>
    public void Follow(float h)
    {
        var rig = Transform;
        float k = Clamp01(2f * h);

        if (target is { IsDestroyed: false })
        {
            var p = rig.Position;
            rig.Position = p + (target.Transform.Position - p) * k;
        }

        float heading = rig.EulerAngles.Y;
        rig.EulerAngles = new Vector3(0f, StepAngle(heading, angle, 0.7f * h), 0f);

        if (cam is not { IsDestroyed: false }) return;
        var ct = cam.Transform;
        var lp = ct.LocalPosition;
        ct.LocalPosition = new Vector3(
            lp.X + (side - lp.X) * k,
            lp.Y + (height - lp.Y) * k,
            lp.Z + (-distance - lp.Z) * k);

        if (target is not { IsDestroyed: false }) return;
        var aim = target.Transform.Position + new Vector3(0f, AimAbove, 0f);
        var want = Euler.FromQuaternion(LookAlong(aim - ct.Position));
        var now = ct.EulerAngles;
        ct.EulerAngles = new Vector3(
            StepAngle(now.X, want.X, h),
            StepAngle(now.Y, want.Y, 5f * h),
            StepAngle(now.Z, want.Z, 5f * h));
    }

    /// <summary>
    /// Moves angle <paramref name="a"/> towards <paramref name="b"/> by the fraction <paramref name="t"/>
    /// (clamped to 0…1) of the shorter way round, in degrees.
    /// </summary>
    public static float StepAngle(float a, float b, float t)
    {
        float d = (b - a) - 360f * MathF.Floor((b - a) / 360f);
        d = Math.Clamp(d, 0f, 360f);
        if (d > 180f) d -= 360f;
        return a + d * Clamp01(t);
    }

    /// <summary>The rotation that looks along <paramref name="direction"/> with world up; none for a zero direction.</summary>
    public static Quaternion LookAlong(Vector3 direction)
    {
        if (direction.Length() <= 0.00001f) return Quaternion.Identity;
        return Euler.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
    }

    public static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;
}
