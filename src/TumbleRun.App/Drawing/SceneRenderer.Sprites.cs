/*
 * Draws sprites and text that stand in the world, and holds the fog blend shared with lines and
 * particles. DrawCamera calls the two draw methods from its sorted pass; each pushes the object's
 * matrix, draws in a flat y-down space and pops it again.
 */
using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using PColor = TumbleRun.Platform.Color;

namespace TumbleRun.App;

internal sealed unsafe partial class SceneRenderer
{
    // ---------------------------------------------------------------- flat things in the world

    private PColor Fogged(PColor c, Vector3 at)
    {
        float f = settings.FogFactor(Vector3.Distance(at, camPos));
        // Fog shifts only the colour and keeps the alpha: at f 0.25, a channel of 1 under fog 0.6
        // becomes 0.9.
        if (f <= 0f) return c;
        var fog = settings.FogColor;
        return new PColor(c.R + (fog.R - c.R) * f, c.G + (fog.G - c.G) * f, c.B + (fog.B - c.B) * f, c.A);
    }

    private void DrawSprite(SpriteRenderer sr, Matrix4x4 model)
    {
        var sprite = sr.Sprite;
        if (sprite == null) return;
        SetCulling(false);
        var tex = gpu.Texture(sprite);
        var rect = sr.LocalRect;
        // One fog value, taken at the object's origin, serves the whole sprite.
        var tint = Fogged(sr.Color, new Vector3(model.M41, model.M42, model.M43));
        Draw2D.PushTransform(Draw2D.FlipY * model);
        // A negative source size makes raylib mirror the picture.
        var src = new Rectangle(0, 0, sr.FlipX ? -sprite.Width : sprite.Width, sr.FlipY ? -sprite.Height : sprite.Height);
        Draw2D.TexturePro(tex, src, Draw2D.Flipped(rect), Draw2D.ToRaylib(tint));
        Draw2D.PopTransform();
        Stats.Sprites++;
    }

    private void DrawTextMesh(TextMesh tm, Matrix4x4 model)
    {
        var layout = tm.Layout;
        if (layout.Plain.Length == 0) return;
        SetCulling(false);
        float size = tm.CharacterSize;
        var block = Text.Measure(layout, size, tm.LineSpacing);
        // The anchor shifts the block against the origin: a factor of 0.5 centres it.
        var rect = new Rect(-block.X * tm.Anchor.Horizontal(), -block.Y * tm.Anchor.Vertical(), block.X, block.Y);
        var at = new Vector3(model.M41, model.M42, model.M43);
        Draw2D.PushTransform(Draw2D.FlipY * model);
        Text.Draw(layout, rect, size, 0.5f, 0.5f, tm.Alignment, tm.LineSpacing, Fogged(tm.Color, at),
            tm.Outline * size, tm.OutlineColor, Vector2.Zero, default, wrap: false);
        Draw2D.PopTransform();
        Stats.Texts++;
    }
}
