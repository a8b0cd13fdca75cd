using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using RColor = Raylib_cs.Color;
using Transform = TumbleRun.Platform.Transform;
using Image = TumbleRun.Platform.Image;

namespace TumbleRun.App;

internal sealed unsafe partial class SceneRenderer
{
    // ---------------------------------------------------------------- interface

    /// <summary>Draws a canvas's tree; <paramref name="canvasMatrix"/> takes canvas units to the current space.</summary>
    private void DrawCanvas(Canvas canvas, Matrix4x4 canvasMatrix)
    {
        var t = canvas.Transform;
        // Only the children are walked; the canvas's own transform is expected to be in
        // canvasMatrix already.
        for (int i = 0; i < t.ChildCount; i++) DrawElement(t.GetChild(i), canvasMatrix);
    }

    private void DrawElement(Transform t, Matrix4x4 parent)
    {
        var obj = t.SceneObject;
        // An inactive object hides its whole subtree.
        if (!obj.ActiveSelf) return;
        // Row-vector order: the local step applies first, then the parent's.
        var m = t.LocalMatrix * parent;
        var comps = obj.Components;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform r) { rt = r; break; }
        // Without a RectTransform there is no rectangle to draw into, but the children are still
        // visited.
        if (rt != null)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
                Stats.UiElements++;
                var rect = rt.Rect;
                Draw2D.PushTransform(Draw2D.FlipY * m);
                switch (g)
                {
                    case Image img: DrawImage(img, rect); break;
                    case RawImage raw: DrawRawImage(raw, rect); break;
                    case UIText text:
                        Text.Draw(text.Layout, rect, text.FontSize, text.Alignment.Horizontal(), text.Alignment.Vertical(), text.Alignment.Horizontal(),
                            text.LineSpacing, text.Color, text.Outline, text.OutlineColor, text.ShadowOffset, text.ShadowColor, text.WordWrap);
                        break;
                    default: widgets.Draw(g, rect); break;
                }
                Draw2D.PopTransform();
            }
        }
        // Clipping begins after the element's own graphics, so it limits only the children, and is
        // ended only if it was begun.
        bool clipped = rt != null && widgets.BeginClip(obj, rt, m);
        for (int i = 0; i < t.ChildCount; i++) DrawElement(t.GetChild(i), m);
        if (clipped) widgets.EndClip();
    }

    private void DrawImage(Image img, Rect rect)
    {
        var tint = Draw2D.ToRaylib(img.Color);
        if (tint.A == 0) return;
        var sprite = img.Sprite;
        if (img.PreserveAspect && sprite != null && rect.Width > 0 && rect.Height > 0)
        {
            // Fits the sprite inside and centres it: a 200 by 100 sprite in a 300 by 100 rectangle
            // becomes 200 wide, moved in by 50.
            float sa = sprite.Width / (float)sprite.Height, ra = rect.Width / rect.Height;
            if (ra > sa) { float w = rect.Height * sa; rect = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height); }
            else { float h = rect.Width / sa; rect = new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h); }
        }
        Texture2D tex = sprite != null ? gpu.Texture(sprite, mipmaps: false) : default;
        // Without a sprite the size is a dummy 1, as Quad then draws a plain rectangle and ignores
        // the source.
        float tw = sprite?.Width ?? 1, th = sprite?.Height ?? 1;

        if (img.Type == ImageType.Filled)
        {
            float f = img.FillAmount;
            if (f <= 0f) return;
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal:
                {
                    float w = rect.Width * f;
                    bool fromRight = img.FillOrigin == 1;
                    var r = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
                    // A bordered sprite is sliced into the shortened rectangle, so its end corners
                    // move with the fill.
                    if (Sliced(tex, sprite, r, tint)) return;
                    // The source is cut by the same share, so the picture is uncovered, not
                    // squeezed. Filling a quarter of a 200 pixel sprite from the right reads 50
                    // pixels from 150.
                    var src = new Rectangle(fromRight ? tw * (1 - f) : 0, 0, tw * f, th);
                    Quad(tex, sprite != null, src, r, tint);
                    return;
                }
                case FillMethod.Vertical:
                {
                    float h = rect.Height * f;
                    bool fromTop = img.FillOrigin == 1;
                    var r = new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
                    // Texture rows run down from the top.
                    if (Sliced(tex, sprite, r, tint)) return;
                    // Filling a quarter from the bottom of a 100 pixel sprite reads rows 75 to
                    // 100.
                    var src = new Rectangle(0, fromTop ? 0 : th * (1 - f), tw, th * f);
                    Quad(tex, sprite != null, src, r, tint);
                    return;
                }
                default:
                    Radial(tex, sprite != null, rect, f, img.FillOrigin, img.FillClockwise, tint);
                    return;
            }
        }
        // A sliced image without a border falls through to a plain stretched quad.
        if (img.Type == ImageType.Sliced && Sliced(tex, sprite, rect, tint)) return;
        Quad(tex, sprite != null, new Rectangle(0, 0, tw, th), rect, tint);
    }

    /// <summary>Nine-slice drawing for a sprite with a border: its corners keep their size. False when it has none.</summary>
    private static bool Sliced(Texture2D tex, Sprite? sprite, Rect rect, RColor tint)
    {
        if (sprite == null || sprite.Border == Vector4.Zero) return false;
        var b = sprite.Border;
        // A rectangle smaller than the border shrinks the corners with it.
        float k = MathF.Min(1f, MathF.Min(rect.Width / MathF.Max(1f, b.X + b.Z), rect.Height / MathF.Max(1f, b.Y + b.W)));
        if (k < 1f)
        {
            Draw2D.TexturePro(tex, new Rectangle(0, 0, sprite.Width, sprite.Height), Draw2D.Flipped(rect), tint);
            return true;
        }
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, sprite.Width, sprite.Height),
            Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W,
            Layout = NPatchLayout.NinePatch,
        };
        Draw2D.NPatch(tex, info, Draw2D.Flipped(rect), tint);
        return true;
    }

    private static void Quad(Texture2D tex, bool textured, Rectangle src, Rect dst, RColor tint)
    {
        if (textured) Draw2D.TexturePro(tex, src, Draw2D.Flipped(dst), tint);
        else Draw2D.Fill(Draw2D.Flipped(dst), tint);
    }

    /// <summary>A radial fill as a fan from the centre, sweeping from the origin side.</summary>
    private static void Radial(Texture2D tex, bool textured, Rect rect, float fill, int origin, bool clockwise, RColor tint)
    {
        const int steps = 96;
        var c = rect.Center;
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        if (hw <= 0 || hh <= 0) return;
        // Start directions (y up): bottom, right, top, left.
        float start = (origin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        float sweep = fill * MathF.Tau * (clockwise ? -1f : 1f);
        int n = Math.Max(1, (int)MathF.Ceiling(steps * fill));
        // Quads, as raylib's own textured draws use: a change of mode would drop the texture;
        // and a fresh batch, so that the texture lands on this draw and not on a stale one.
        Rlgl.DrawRenderBatchActive();
        Draw2D.BeginQuads(textured ? tex.Id : Rlgl.GetTextureIdDefault());
        Draw2D.Colour(tint);
        var prev = Edge(start);
        for (int i = 1; i <= n; i++)
        {
            var cur = Edge(start + sweep * i / n);
            Vert(c); Vert(prev); Vert(cur); Vert(cur);
            prev = cur;
        }
        Draw2D.EndQuads();

        Vector2 Edge(float a)
        {
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float k = 1f / MathF.Max(MathF.Abs(d.X) / hw, MathF.Abs(d.Y) / hh);
            return c + d * k;
        }

        void Vert(Vector2 p)
        {
            Draw2D.Uv((p.X - rect.X) / rect.Width, 1f - (p.Y - rect.Y) / rect.Height);
            Draw2D.Point(p.X, -p.Y);
        }
    }

    private void DrawRawImage(RawImage raw, Rect rect)
    {
        var tint = Draw2D.ToRaylib(raw.Color);
        if (raw.Texture != null)
        {
            if (!gpu.HasTarget(raw.Texture)) return; // no camera has drawn into it yet
            var rt = gpu.Target(raw.Texture);
            float w = rt.Texture.Width, h = rt.Texture.Height;
            var uv = raw.UvRect;
            // Render textures are stored bottom row first: a negative height shows them upright.
            var src = new Rectangle(uv.X * w, uv.Y * h, uv.Width * w, -uv.Height * h);
            Draw2D.TexturePro(rt.Texture, src, Draw2D.Flipped(rect), tint);
        }
        else if (raw.Sprite != null)
        {
            var tex = gpu.Texture(raw.Sprite, mipmaps: false);
            var uv = raw.UvRect;
            float w = raw.Sprite.Width, h = raw.Sprite.Height;
            var src = new Rectangle(uv.X * w, (1 - uv.Y - uv.Height) * h, uv.Width * w, uv.Height * h);
            Draw2D.TexturePro(tex, src, Draw2D.Flipped(rect), tint);
        }
        else Draw2D.Fill(Draw2D.Flipped(rect), tint);
    }
}
