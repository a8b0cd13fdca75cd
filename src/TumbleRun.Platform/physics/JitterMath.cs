/*
 * Carries vectors, rotations and matrices across the border between System.Numerics and Jitter,
 * and answers the matrix questions collider placement asks. Matrices stay in row-vector form,
 * where products apply left to right, until ToJLinear transposes them for the library. Collider
 * placement first rejects a map with a near-zero Determinant3, then uses IsIdentityLinear to
 * decide whether the shape needs a transform at all.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace TumbleRun.Platform;

/// <summary>Conversions between System.Numerics and the physics library's own maths types.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The linear part of a row-vector matrix (p' = p·M) as the library's column-vector matrix (p' = J·p).
    /// </summary>
    public static JMatrix ToJLinear(in Matrix4x4 m) =>
        new(m.M11, m.M21, m.M31,
            m.M12, m.M22, m.M32,
            m.M13, m.M23, m.M33);

    /// <summary>
    /// Ignores translation, so callers must test the offset themselves. A NaN entry fails its
    /// comparison and gives false.
    /// </summary>
    public static bool IsIdentityLinear(in Matrix4x4 m, float eps = 1e-6f) =>
        MathF.Abs(m.M11 - 1) < eps && MathF.Abs(m.M22 - 1) < eps && MathF.Abs(m.M33 - 1) < eps &&
        MathF.Abs(m.M12) < eps && MathF.Abs(m.M13) < eps && MathF.Abs(m.M21) < eps &&
        MathF.Abs(m.M23) < eps && MathF.Abs(m.M31) < eps && MathF.Abs(m.M32) < eps;

    /// <summary>
    /// Skips the fourth column, which is constant for affine maps. The tolerance is absolute for
    /// translation too: from 128 units up, neighbouring floats differ by more than the default
    /// 1e-5, so only identical values pass.
    /// </summary>
    public static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b, float eps = 1e-5f) =>
        MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps &&
        MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps &&
        MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps &&
        MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;

    /// <summary>Maps points of <paramref name="t"/>'s local space into the rigid frame (position, rotation) given.</summary>
    public static Matrix4x4 RelativeTo(Transform t, Vector3 framePosition, Quaternion frameRotation) =>
        t.LocalToWorldMatrix
        * Matrix4x4.CreateTranslation(-framePosition)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(frameRotation));

    /// <summary>
    /// Expands along the first row to give the signed volume scale: scaling by (2, 3, 0.5) gives 3,
    /// flattening one axis gives 0, and mirroring turns the sign negative, so flatness tests need
    /// the absolute value.
    /// </summary>
    public static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
        - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
        + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
}
