using System.Globalization;
using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// A colour picker: a square of saturation (left to right) and value (bottom to top) at the
/// current hue, a hue strip beside it, a swatch and a hex field. A press or drag on the square or
/// the strip moves the colour; a hex code committed in the field sets it. Alpha stays as set.
/// </summary>
public sealed class ColorPicker : Widget
{
    private float h, s, v = 1f, a = 1f;
    // the colour as set, so a colour put in comes out exactly (not through a round trip of hue maths)
    private Color rgb = Color.White;
    private enum Area { None, Square, Hue }
    [RuntimeState] private Area dragging;

    public GradientQuad? square;
    public HueStrip? hueStrip;
    public RectTransform? squareKnob;
    public RectTransform? hueKnob;
    public Image? swatch;
    public InputField? hexField;
    public Action<Color>? onColorChanged;

    public Color Color
    {
        get => rgb;
        set => Set(value, notify: true);
    }

    public void SetColorWithoutNotify(Color c) => Set(c, notify: false);

    public float Hue => h;
    public float Saturation => s;
    public float Brightness => v;

    private void Set(Color c, bool notify)
    {
        var before = Color;
        ToHsv(c, out var nh, out var ns, out var nv);
        // a grey has no hue of its own: keep the strip where it was
        if (ns > 1e-4f && nv > 1e-4f) h = nh;
        s = ns;
        v = nv;
        a = c.A;
        rgb = c;
        Show();
        if (notify && !Same(before, Color)) onColorChanged?.Invoke(Color);
    }

    private static bool Same(Color x, Color y) =>
        MathF.Abs(x.R - y.R) < 1e-6f && MathF.Abs(x.G - y.G) < 1e-6f && MathF.Abs(x.B - y.B) < 1e-6f && MathF.Abs(x.A - y.A) < 1e-6f;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Show();
    }

    public override bool HitTest(Vector2 screen) =>
        (square?.RectTransform?.ContainsScreenPoint(screen) ?? false) || (hueStrip?.RectTransform?.ContainsScreenPoint(screen) ?? false);

    protected override void OnPress(Vector2 screen)
    {
        dragging = square?.RectTransform?.ContainsScreenPoint(screen) == true ? Area.Square
            : hueStrip?.RectTransform?.ContainsScreenPoint(screen) == true ? Area.Hue : Area.None;
        Follow(screen);
    }

    protected override void OnDrag(Vector2 screen) => Follow(screen);

    protected override void OnRelease(Vector2 screen, bool over) => dragging = Area.None;

    private void Follow(Vector2 screen)
    {
        var before = Color;
        if (dragging == Area.Square && Local(square!.RectTransform!, screen, out var t))
        {
            s = t.X;
            v = t.Y;
        }
        else if (dragging == Area.Hue && Local(hueStrip!.RectTransform!, screen, out var u))
        {
            // the top end is red again: keep it just below a whole turn so the strip's end stays put
            h = Math.Min(hueStrip.Vertical ? u.Y : u.X, 0.9999f);
        }
        else return;
        rgb = FromHsv(h, s, v, a);
        Show();
        if (!Same(before, Color)) onColorChanged?.Invoke(Color);
    }

    private static bool Local(RectTransform r, Vector2 screen, out Vector2 t)
    {
        t = default;
        if (!r.TryScreenToLocal(screen, out var local)) return false;
        var box = r.Rect;
        if (box.Width <= 0 || box.Height <= 0) return false;
        t = new Vector2(Math.Clamp((local.X - box.X) / box.Width, 0f, 1f), Math.Clamp((local.Y - box.Y) / box.Height, 0f, 1f));
        return true;
    }

    private void HexCommitted(string text)
    {
        if (TryParseHex(text, out var c)) Color = c with { A = a };
        else Show(); // a bad code: the field shows the colour again
    }

    [RuntimeState] private InputField? wiredField;

    private void Show()
    {
        if (hexField != null && wiredField != hexField)
        {
            hexField.onEndEdit = HexCommitted;
            wiredField = hexField;
        }
        if (square != null)
        {
            var pure = FromHsv(h, 1f, 1f, 1f);
            square.TopLeft = Color.White;
            square.TopRight = pure;
            square.BottomLeft = square.BottomRight = Color.Black;
        }
        if (squareKnob != null)
        {
            squareKnob.AnchorMin = squareKnob.AnchorMax = new Vector2(s, v);
            squareKnob.AnchoredPosition = Vector2.Zero;
        }
        if (hueKnob != null)
        {
            var at = hueStrip?.Vertical != false ? new Vector2(0.5f, h) : new Vector2(h, 0.5f);
            hueKnob.AnchorMin = hueKnob.AnchorMax = at;
            hueKnob.AnchoredPosition = Vector2.Zero;
        }
        if (swatch != null) swatch.Color = rgb with { A = 1f };
        if (hexField != null && !hexField.IsFocused) hexField.Text = ToHex(Color);
    }

    // ---- colour maths ----

    /// <summary>"#RRGGBB" of a colour (alpha left out).</summary>
    public static string ToHex(Color c) =>
        "#" + Byte(c.R).ToString("X2", CultureInfo.InvariantCulture) + Byte(c.G).ToString("X2", CultureInfo.InvariantCulture) + Byte(c.B).ToString("X2", CultureInfo.InvariantCulture);

    private static int Byte(float x) => (int)MathF.Round(Math.Clamp(x, 0f, 1f) * 255f, MidpointRounding.ToEven);

    /// <summary>Reads "RRGGBB", "#RRGGBB", "RGB" or "#RGB".</summary>
    public static bool TryParseHex(string? text, out Color c)
    {
        c = Color.White;
        if (text == null) return false;
        var t = text.Trim();
        if (t.StartsWith('#')) t = t[1..];
        if (t.Length == 3) t = string.Concat(t[0], t[0], t[1], t[1], t[2], t[2]);
        if (t.Length != 6 || !int.TryParse(t, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var n)) return false;
        c = new Color(((n >> 16) & 255) / 255f, ((n >> 8) & 255) / 255f, (n & 255) / 255f, 1f);
        return true;
    }

    /// <summary>Hue, saturation and value as 0…1.</summary>
    public static void ToHsv(Color c, out float hue, out float sat, out float val)
    {
        float r = Math.Clamp(c.R, 0f, 1f), g = Math.Clamp(c.G, 0f, 1f), b = Math.Clamp(c.B, 0f, 1f);
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        float d = max - min;
        val = max;
        sat = max > 0f ? d / max : 0f;
        if (d <= 0f) { hue = 0f; return; }
        float x = max == r ? (g - b) / d + (g < b ? 6f : 0f) : max == g ? (b - r) / d + 2f : (r - g) / d + 4f;
        hue = x / 6f;
    }

    public static Color FromHsv(float hue, float sat, float val, float alpha = 1f)
    {
        float x = (hue - MathF.Floor(hue)) * 6f;
        int i = (int)MathF.Floor(x) % 6;
        float f = x - MathF.Floor(x);
        float p = val * (1f - sat), q = val * (1f - f * sat), t = val * (1f - (1f - f) * sat);
        return i switch
        {
            0 => new Color(val, t, p, alpha),
            1 => new Color(q, val, p, alpha),
            2 => new Color(p, val, t, alpha),
            3 => new Color(p, q, val, alpha),
            4 => new Color(t, p, val, alpha),
            _ => new Color(val, p, q, alpha),
        };
    }
}
