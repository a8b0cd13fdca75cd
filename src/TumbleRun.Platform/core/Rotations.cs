using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>Rotation helpers the physics-driven code needs beyond System.Numerics.</summary>
public static class Rotations
{
    /// <summary>Above this |dot| two rotations count as the same (angle 0).</summary>
    public const float SameDot = 0.999999f;

    /// <summary>The angle between two rotations in degrees (0…180); 0 when their |dot| exceeds <see cref="SameDot"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > SameDot ? 0f : 2f * MathF.Acos(dot) * Euler.Rad2Deg;
    }

    /// <summary>
    /// Turns <paramref name="from"/> toward <paramref name="to"/> by at most
    /// <paramref name="maxDegrees"/>; when the two count as the same, the result is <paramref name="to"/>.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        float t = MathF.Min(1f, maxDegrees / angle);
        return Quaternion.Normalize(Quaternion.Slerp(from, to, t));
    }
}
