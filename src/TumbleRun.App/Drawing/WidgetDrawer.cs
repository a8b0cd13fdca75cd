using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using PColor = TumbleRun.Platform.Color;
using RColor = Raylib_cs.Color;

namespace TumbleRun.App;

/// <summary>
/// Draws what the interface widgets add to images and texts: gradient squares and hue strips
/// (colour pickers), the text caret, and the clipping of a scroll view's viewport. It draws under
/// the element's pushed transform, like the scene renderer's own interface drawing, with local
/// coordinates y up (drawn as (x, −y)).
/// </summary>
internal sealed class WidgetDrawer(TextDrawer text)
{
    private readonly TextBlock measure = new() { Rich = false };
    private readonly Stack<(int x, int y, int w, int h)> clips = new();
    private WindowView picture;

    /// <summary>True while the overlay canvases draw (the only ones a viewport clips: their matrix ends in window pixels).</summary>
    public bool Overlay { get; set; }

    public void BeginFrame(WindowView frame)
    {
        picture = frame;
        clips.Clear();
    }

    /// <summary>Draws a widget graphic in its element's rectangle; false when the graphic is not one of ours.</summary>
    public bool Draw(Graphic g, Rect rect)
    {
        switch (g)
        {
            case GradientQuad q:
                Quad(rect, q.TopLeft, q.TopRight, q.BottomLeft, q.BottomRight, q.Color);
                return true;
            case HueStrip h:
                Hue(rect, h.Vertical, h.Color);
                return true;
            case Caret c:
                DrawCaret(c, rect);
                return true;
            default:
                return false;
        }
    }

    private static void Quad(Rect r, PColor tl, PColor tr, PColor bl, PColor br, PColor tint)
    {
        Draw2D.BeginQuads(Rlgl.GetTextureIdDefault());
        V(r.X, r.YMax, tl, tint);
        V(r.X, r.Y, bl, tint);
        V(r.XMax, r.Y, br, tint);
        V(r.XMax, r.YMax, tr, tint);
        Draw2D.EndQuads();
    }

    private static void V(float x, float y, PColor c, PColor tint)
    {
        var k = Draw2D.ToRaylib(new PColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
        Draw2D.Colour(k);
        Draw2D.Uv(0, 0);
        Draw2D.Point(x, -y);
    }

    private static void Hue(Rect r, bool vertical, PColor tint)
    {
        for (int i = 0; i < 6; i++)
        {
            var a = ColorPicker.FromHsv(i / 6f, 1f, 1f);
            var b = ColorPicker.FromHsv((i + 1) / 6f, 1f, 1f);
            if (vertical)
            {
                float y0 = r.Y + r.Height * i / 6f, y1 = r.Y + r.Height * (i + 1) / 6f;
                Quad(new Rect(r.X, y0, r.Width, y1 - y0), b, b, a, a, tint);
            }
            else
            {
                float x0 = r.X + r.Width * i / 6f, x1 = r.X + r.Width * (i + 1) / 6f;
                Quad(new Rect(x0, r.Y, x1 - x0, r.Height), a, b, a, b, tint);
            }
        }
    }

    private void DrawCaret(Caret c, Rect rect)
    {
        if (c.selectAll && c.text is { } selected && selected.Text.Length > 0)
        {
            float w = Width(selected.Text, selected.FontSize), hh = selected.FontSize * 1.1f;
            float x0 = rect.X + (rect.Width - w) * selected.Alignment.Horizontal();
            Draw2D.Fill(Draw2D.Flipped(new Rect(x0, rect.Y + (rect.Height - hh) / 2f, w, hh)), Draw2D.ToRaylib(c.selectionColor));
        }
        if (c.blinkSeconds > 0 && Raylib.GetTime() % (2.0 * c.blinkSeconds) >= c.blinkSeconds) return;
        var t = c.text;
        float size = t?.FontSize ?? 40f;
        float hAlign = t?.Alignment.Horizontal() ?? 0f;
        var whole = t?.Text ?? "";
        int index = Math.Clamp(c.index, 0, whole.Length);
        float full = Width(whole, size), before = Width(whole[..index], size);
        float x = rect.X + (rect.Width - full) * hAlign + before;
        float h = size * 1.1f;
        var r = new Rect(x, rect.Y + (rect.Height - h) / 2f, c.width, h);
        Draw2D.Fill(Draw2D.Flipped(r), Draw2D.ToRaylib(c.Color));
    }

    private float Width(string s, float size)
    {
        if (s.Length == 0) return 0f;
        measure.Text = s;
        // a trailing space still moves the caret: measure it against a visible mark
        if (s[^1] == ' ')
        {
            measure.Text = s + "|";
            float withBar = text.Measure(measure.Layout, size).X;
            measure.Text = "|";
            return withBar - text.Measure(measure.Layout, size).X;
        }
        return text.Measure(measure.Layout, size).X;
    }

    /// <summary>Starts clipping to an element's rectangle when it carries a <see cref="RectMask"/> (overlay canvases only); true when a clip began.</summary>
    public bool BeginClip(SceneObject obj, RectTransform rt, Matrix4x4 m)
    {
        if (!Overlay || obj.GetComponent<RectMask>() is not { IsActiveAndEnabled: true }) return false;
        var r = rt.Rect;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        // window pixels, y down → GL's scissor, y up from the bottom
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X)), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X));
        int top = (int)MathF.Floor(MathF.Min(a.Y, b.Y)), bottom = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        var box = (x: x0, y: picture.WindowHeight - bottom, w: x1 - x0, h: bottom - top);
        var outer = clips.Count > 0 ? clips.Peek() : (picture.X, picture.GlBottom, picture.Width, picture.Height);
        box = Intersect(box, outer);
        clips.Push(box);
        Apply(box);
        return true;
    }

    public void EndClip()
    {
        clips.Pop();
        Apply(clips.Count > 0 ? clips.Peek() : (picture.X, picture.GlBottom, picture.Width, picture.Height));
    }

    private static void Apply((int x, int y, int w, int h) box)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Scissor(box.x, box.y, Math.Max(0, box.w), Math.Max(0, box.h));
    }

    private static (int x, int y, int w, int h) Intersect((int x, int y, int w, int h) a, (int x, int y, int w, int h) b)
    {
        int x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        int x1 = Math.Min(a.x + a.w, b.x + b.w), y1 = Math.Min(a.y + a.h, b.y + b.h);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
