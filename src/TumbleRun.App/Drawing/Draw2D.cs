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

    // The transform pushed for the picture being drawn (one level deep), for the benchmark's recording.
    private static Matrix4x4 pushed = Matrix4x4.Identity;

    public static void PushTransform(Matrix4x4 m)
    {
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Rl(m));
        pushed = m;
    }

    public static void PopTransform()
    {
        Rlgl.PopMatrix();
        pushed = Matrix4x4.Identity;
    }

    /// <summary>A textured quad as drawn, with the matrices it was drawn under (the benchmark replays them).</summary>
    internal readonly record struct TextureDraw(Matrix4x4 Projection, Matrix4x4 ModelView, Matrix4x4 Transform, Texture2D Texture, Rectangle Source, Rectangle Dest, RColor Tint);

    /// <summary>When set, every textured quad (pictures, glyphs) is also added here.</summary>
    internal static List<TextureDraw>? Recording;

    /// <summary>Every textured quad of a frame goes through here.</summary>
    public static void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, RColor tint)
    {
        Recording?.Add(new TextureDraw(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview(), pushed, texture, source, dest, tint));
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
    }
}
