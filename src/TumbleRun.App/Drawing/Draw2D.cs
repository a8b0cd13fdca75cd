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
    // As raylib's own matrix stack, it is the process's: raylib has one window and one GL context,
    // drawn from the one thread that opened it.
    private static Matrix4x4 pushed = Matrix4x4.Identity;

    internal static Matrix4x4 Pushed => pushed;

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

    // Every draw of a frame goes through these (the benchmark's log records them).

    public static void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, RColor tint)
    {
        DrawLog.Current?.Texture(texture, source, dest, tint);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
    }

    public static void NPatch(Texture2D texture, NPatchInfo patch, Rectangle dest, RColor tint)
    {
        DrawLog.Current?.NPatch(texture, patch, dest, tint);
        Raylib.DrawTextureNPatch(texture, patch, dest, Vector2.Zero, 0f, tint);
    }

    public static void Fill(Rectangle dest, RColor tint)
    {
        DrawLog.Current?.Rect(dest, tint);
        Raylib.DrawRectangleRec(dest, tint);
    }

    /// <summary>Immediate quads, textured with <paramref name="textureId"/> (raylib's white texture for plain colours).</summary>
    public static void BeginQuads(uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        DrawLog.Current?.BeginQuads(textureId);
    }

    public static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawLog.Current?.EndQuads();
    }

    public static void Colour(RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        DrawLog.Current?.Colour(c);
    }

    public static void Uv(float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        DrawLog.Current?.Uv(u, v);
    }

    public static void Point(float x, float y, float z)
    {
        Rlgl.Vertex3f(x, y, z);
        DrawLog.Current?.Point(x, y, z);
    }

    /// <summary>A flat point (raylib gives it its own depth, as its 2D drawing does).</summary>
    public static void Point(float x, float y)
    {
        Rlgl.Vertex2f(x, y);
        DrawLog.Current?.Point(x, y, float.NaN);
    }
}
