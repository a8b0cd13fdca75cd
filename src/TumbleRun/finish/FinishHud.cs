using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.Scenes;

namespace TumbleRun.Finish;

/// <summary>
/// The finish's parts of the play screen, as canvas elements (reference pixels of the 1080 × 1920
/// canvas, y up from its centre): the power meter, a dial with a swinging arrow shown once the
/// hero sits in the car, and the two buttons of a reached car, take and skip.
/// </summary>
public static class FinishHud
{
    public const int UiLayer = 5;

    /// <summary>What the scene wires: the meter (the run controller's <c>HitLine</c>) and the car offer's buttons.</summary>
    public sealed record Parts(SceneObject Meter, HitLine HitLine, SceneObject GetCarButton, SceneObject SkipCarButton, SceneObject Offer);

    private static readonly Color Ink = new(0.1f, 0.11f, 0.18f, 1f);

    private static readonly Lazy<Sprite> dial = new(PaintDial);
    private static readonly Lazy<Sprite> needle = new(PaintNeedle);

    /// <summary>Makes the meter's pictures (once per process), so a scene load can make them before the scene is built.</summary>
    public static void MakePictures()
    {
        _ = dial.Value;
        _ = needle.Value;
    }

    /// <summary>Builds the parts under <paramref name="canvas"/>, all hidden until they are wanted.</summary>
    public static Parts Build(Transform canvas)
    {
        // ---- the power meter ----
        var meter = Element(canvas, "HitLine", new Vector2(0, -610), new Vector2(760, 520));
        Image(meter.Transform, "panel", Vector2.Zero, new Vector2(760, 520), Icons.Panel, new Color(0.08f, 0.1f, 0.2f, 0.6f), sliced: true);
        Text(meter.Transform, "title", "TAP FOR POWER!", new Vector2(0, 195), new Vector2(700, 100), 66, Color.White);
        var dialAt = new Vector2(0, -160);
        Image(meter.Transform, "dial", dialAt + new Vector2(0, 170), new Vector2(663, 374), dial.Value, Color.White);
        var arrow = Element(meter.Transform, "arrow", dialAt, new Vector2(48, 306));
        arrow.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.06f);
        arrow.GetComponent<RectTransform>()!.AnchoredPosition = dialAt;
        arrow.AddComponent<Image>().Sprite = needle.Value;
        Image(meter.Transform, "hub", dialAt, new Vector2(70, 70), Icons.Disc, Ink);
        var hitLine = meter.AddComponent<HitLine>();
        hitLine.arrow = arrow;
        meter.SetActive(false);

        // ---- the car offer: its own element over the whole canvas, so the screens can open and close it ----
        var offer = Element(canvas, "car offer", Vector2.Zero, new Vector2(1080, 1920));
        var take = Element(offer.Transform, CarOfferScreen.TakeButton, new Vector2(0, -520), new Vector2(560, 170));
        Image(take.Transform, "face", Vector2.Zero, new Vector2(560, 170), Icons.Panel, new Color(0.25f, 0.78f, 0.4f, 1f), sliced: true);
        Image(take.Transform, "video", new Vector2(-200, 0), new Vector2(100, 100), Icons.Play, Color.White);
        Text(take.Transform, "caption", "TAKE CAR", new Vector2(50, 0), new Vector2(400, 150), 66, Color.White);
        Text(take.Transform, "headline", "NEW CAR!", new Vector2(0, 760), new Vector2(900, 160), 120, new Color(1f, 0.85f, 0.2f, 1f));
        take.AddComponent<HudButton>();
        take.SetActive(false);

        var skip = Element(offer.Transform, CarOfferScreen.SkipButton, new Vector2(0, -720), new Vector2(360, 110));
        Image(skip.Transform, "face", Vector2.Zero, new Vector2(360, 110), Icons.Panel, new Color(0.45f, 0.48f, 0.56f, 0.9f), sliced: true);
        Text(skip.Transform, "caption", "SKIP", new Vector2(0, 0), new Vector2(320, 100), 52, Color.White);
        skip.AddComponent<HudButton>();
        skip.SetActive(false);

        return new Parts(meter, hitLine, take, skip, offer);
    }

    /// <summary>The meter goes to the run controller, the offer's buttons to the car-points display.</summary>
    public static void Wire(Parts parts, CameraUI ui, IndicatorCar points)
    {
        ui.HitLine = parts.Meter;
        parts.HitLine.cameraUiScript = ui;
        points.getCarBtn = parts.GetCarButton;
        points.skipCarBtn = parts.SkipCarButton;
        parts.GetCarButton.GetComponent<HudButton>()!.onClick = points.GetCarPress;
        parts.SkipCarButton.GetComponent<HudButton>()!.onClick = points.SkipCarPress;
    }

    private static SceneObject Element(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name) { Layer = UiLayer };
        o.Transform.SetParent(parent, false);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0.5f), at, size);
        return o;
    }

    private static Image Image(Transform parent, string name, Vector2 at, Vector2 size, Sprite sprite, Color colour, bool sliced = false)
    {
        var img = Element(parent, name, at, size).AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = colour;
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        return img;
    }

    private static UIText Text(Transform parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color colour)
    {
        var t = Element(parent, name, at, size).AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = colour;
        t.Outline = 3f;
        t.OutlineColor = new Color(0.05f, 0.06f, 0.12f, 0.9f);
        return t;
    }

    /// <summary>
    /// The scale: a half ring whose colour runs from red at both ends to green in the middle,
    /// the launch power of an arrow stopped there, with a tick every tenth. The ring is worked
    /// out pixel by pixel (one pass), the ticks painted over it.
    /// </summary>
    private static Sprite PaintDial()
    {
        const int w = 780, h = 440;
        var c = new Vector2(390, 420);
        const float radius = 330f, band = 46f, rim = 7f;
        // the arrow turns −47…+48 degrees about straight up; on the sprite straight up is 270
        const float from = -HitLine.Middle, to = HitLine.ScaleLength - HitLine.Middle;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var d = new Vector2(x + 0.5f, y + 0.5f) - c;
                float r = d.Length();
                float a = MathF.Atan2(d.Y, d.X) * Euler.Rad2Deg - 270f;
                if (a < -180f) a += 360f;
                float mid = (from + to) * 0.5f, half = (to - from) * 0.5f;
                float outer = Sector(r, a, radius, band + rim, mid, half + 1.5f);
                float inner = Sector(r, a, radius, band, mid, half);
                var col = Blend(Ink, Zone((HitLine.Middle - MathF.Abs(a)) / HitLine.Middle), Math.Clamp(0.5f - inner, 0f, 1f));
                float alpha = Math.Clamp(0.5f - outer, 0f, 1f);
                int i = (y * w + x) * 4;
                pixels[i] = (byte)(col.R * 255f);
                pixels[i + 1] = (byte)(col.G * 255f);
                pixels[i + 2] = (byte)(col.B * 255f);
                pixels[i + 3] = (byte)(alpha * 255f);
            }
        var sprite = new Sprite("power dial", w, h, pixels);
        var p = new SpritePainter(sprite);
        for (int k = 0; k <= 10; k++)
        {
            float a = (270f + from + k * (to - from) / 10f) * Euler.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(c + dir * (radius - band), c + dir * (radius - band + 24f), 5f, Ink.WithAlpha(0.7f));
        }
        return sprite;
    }

    /// <summary>Rough signed distance, in pixels, to a ring sector (negative inside).</summary>
    private static float Sector(float r, float angle, float radius, float halfWidth, float mid, float halfSpan)
    {
        float radial = MathF.Abs(r - radius) - halfWidth;
        float around = (MathF.Abs(angle - mid) - halfSpan) * Euler.Deg2Rad * r;
        return MathF.Max(radial, around);
    }

    private static Color Blend(Color under, Color over, float t) => Lerp(under, over, t);

    private static Color Zone(float share)
    {
        var red = new Color(0.95f, 0.22f, 0.2f, 1f);
        var yellow = new Color(1f, 0.82f, 0.15f, 1f);
        var green = new Color(0.3f, 0.88f, 0.35f, 1f);
        return share < 0.6f ? Lerp(red, yellow, share / 0.6f) : Lerp(yellow, green, (share - 0.6f) / 0.4f);
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    private static Sprite PaintNeedle() => Sprite.Create("power arrow", 56, 360, p =>
    {
        // pointing up from its foot, which the element's pivot holds at the dial's centre
        p.Polygon([new(28, 4), new(50, 60), new(36, 340), new(20, 340), new(6, 60)], Ink);
        p.Polygon([new(28, 16), new(42, 62), new(31, 330), new(25, 330), new(14, 62)], Color.White);
    });
}
