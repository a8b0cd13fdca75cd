using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using PColor = TumbleRun.Platform.Color;
using RColor = Raylib_cs.Color;

namespace TumbleRun.App;

/// <summary>Small conversions between the platform's data and raylib's.</summary>
internal static class Draw2D
{
    /// <summary>
    /// raylib's y runs down in 2D calls and it adds a small depth of its own; flat drawing of
    /// interface elements, sprites and text goes through this first (y flipped, depth dropped).
    /// </summary>
    public static readonly Matrix4x4 FlipY = Matrix4x4.CreateScale(1f, -1f, 0f);

    public static RColor ToRaylib(PColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public static RColor Multiply(PColor a, PColor b) => ToRaylib(new PColor(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A));

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Raylib-cs takes matrices in raylib's column-vector form: the transpose of System.Numerics'.</summary>
    public static Matrix4x4 Rl(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>A rectangle given y up as raylib's y-down rectangle (under <see cref="FlipY"/>).</summary>
    public static Rectangle Flipped(Rect r) => new(r.X, -(r.Y + r.Height), r.Width, r.Height);

    public static void PushTransform(Matrix4x4 m)
    {
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Rl(m));
    }

    public static void PopTransform() => Rlgl.PopMatrix();
}
