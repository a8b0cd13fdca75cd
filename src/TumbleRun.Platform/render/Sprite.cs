using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// A picture made in code: RGBA pixels (row 0 at the top, straight alpha), a pivot and a border
/// for nine-slice drawing. The App uploads it once; <see cref="Version"/> tells it to upload again.
/// </summary>
public sealed class Sprite
{
    private static int nextId;
    private readonly byte[] pixels;
    private Action<SpritePainter>? paint; // a painted sprite is painted when its pixels are first needed

    public Sprite(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a sprite needs a positive size, not {width}×{height}");
        if (pixels != null && pixels.Length != width * height * 4)
            throw new ArgumentException($"sprite '{name}': {pixels.Length} bytes for {width}×{height} RGBA", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
        Id = Interlocked.Increment(ref nextId);
        lock (made) made.Add(new WeakReference<Sprite>(this));
    }

    private static readonly List<WeakReference<Sprite>> made = new();

    /// <summary>
    /// Every sprite still alive, oldest first: the content a window uploads while a scene loads
    /// (pictures are made once per process and shared by every scene).
    /// </summary>
    public static List<Sprite> Alive()
    {
        var list = new List<Sprite>();
        lock (made)
        {
            made.RemoveAll(w => !w.TryGetTarget(out _));
            foreach (var w in made)
                if (w.TryGetTarget(out var s)) list.Add(s);
        }
        return list;
    }

    /// <summary>Sprites are told apart by name (a suit icon is named after its suit).</summary>
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels
    {
        get
        {
            if (paint != null) Paint();
            return pixels;
        }
    }

    public int Id { get; }

    /// <summary>Changes with the pixels; reading it paints a sprite not yet painted.</summary>
    public int Version
    {
        get
        {
            if (paint != null) Paint();
            return version;
        }
    }

    private int version;

    /// <summary>Whether the pixels exist yet (a painted sprite nothing has drawn or read has none).</summary>
    public bool IsPainted => paint == null;

    /// <summary>The point the sprite turns and sits on, 0…1 from the bottom left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size in world units is pixels / this (sprite renderers).</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    public void MarkChanged()
    {
        if (paint != null) Paint();
        version++;
    }

    /// <summary>
    /// A sprite painted by <paramref name="paint"/> on a transparent canvas, when its pixels are
    /// first needed (drawn, uploaded or read): a headless run paints nothing.
    /// </summary>
    public static Sprite Create(string name, int width, int height, Action<SpritePainter> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Sprite(name, width, height) { paint = paint };
    }

    private void Paint()
    {
        lock (pixels)
        {
            var p = paint;
            if (p == null) return;
            p(new SpritePainter(this, pixels));
            // cleared only once painted: another thread must not see the blank canvas as done
            Volatile.Write(ref paint, null);
        }
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    internal void Changed() => version++;

    public override string ToString() => $"Sprite({Name}, {Width}×{Height})";
}

/// <summary>
/// Anti-aliased shapes painted over a sprite (source-over): coordinates are pixels from the top
/// left, like the pixel rows. Shapes are measured by distance to their edge, so edges are smooth
/// at any size.
/// </summary>
public sealed class SpritePainter
{
    private readonly Sprite sprite;
    private readonly float[] px; // premultiplied RGBA while painting

    public SpritePainter(Sprite sprite) : this(sprite, sprite.Pixels) { }

    private readonly byte[] target;

    internal SpritePainter(Sprite sprite, byte[] pixels)
    {
        this.sprite = sprite;
        target = pixels;
        px = new float[sprite.Width * sprite.Height * 4];
        var p = pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            float a = p[i + 3] / 255f;
            px[i] = p[i] / 255f * a;
            px[i + 1] = p[i + 1] / 255f * a;
            px[i + 2] = p[i + 2] / 255f * a;
            px[i + 3] = a;
        }
        Commit();
    }

    public int Width => sprite.Width;
    public int Height => sprite.Height;

    /// <summary>Fills every pixel whose signed distance (negative inside) is below zero.</summary>
    public SpritePainter Fill(Func<Vector2, float> distance, Color color, Rect? area = null)
    {
        var r = area ?? new Rect(0, 0, Width, Height);
        int x0 = Math.Max(0, (int)MathF.Floor(r.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(r.Y) - 1);
        int x1 = Math.Min(Width, (int)MathF.Ceiling(r.XMax) + 1), y1 = Math.Min(Height, (int)MathF.Ceiling(r.YMax) + 1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f) Blend(x, y, color, cover);
            }
        return Commit();
    }

    public SpritePainter Circle(Vector2 c, float r, Color color) =>
        Fill(p => Vector2.Distance(p, c) - r, color, new Rect(c.X - r, c.Y - r, 2 * r, 2 * r));

    public SpritePainter Ring(Vector2 c, float r, float width, Color color) =>
        Fill(p => MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f, color, new Rect(c.X - r - width, c.Y - r - width, 2 * (r + width), 2 * (r + width)));

    /// <summary>An arc of a ring from angle a0 to a1 (degrees, 0 = right, clockwise on screen), with round ends.</summary>
    public SpritePainter Arc(Vector2 c, float r, float width, float a0, float a1, Color color)
    {
        float lo = MathF.Min(a0, a1) * Euler.Deg2Rad, hi = MathF.Max(a0, a1) * Euler.Deg2Rad;
        var e0 = c + new Vector2(MathF.Cos(lo), MathF.Sin(lo)) * r;
        var e1 = c + new Vector2(MathF.Cos(hi), MathF.Sin(hi)) * r;
        return Fill(p =>
        {
            var d = p - c;
            float ang = MathF.Atan2(d.Y, d.X);
            while (ang < lo) ang += MathF.Tau;
            if (ang <= hi) return MathF.Abs(d.Length() - r) - width * 0.5f;
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - width * 0.5f;
        }, color, new Rect(c.X - r - width, c.Y - r - width, 2 * (r + width), 2 * (r + width)));
    }

    public SpritePainter RoundedRect(Rect rect, float radius, Color color)
    {
        var c = rect.Center;
        var h = new Vector2(rect.Width, rect.Height) * 0.5f;
        radius = MathF.Min(radius, MathF.Min(h.X, h.Y));
        return Fill(p =>
        {
            var q = Vector2.Abs(p - c) - h + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }, color, rect);
    }

    public SpritePainter Rectangle(Rect rect, Color color) => RoundedRect(rect, 0f, color);

    /// <summary>A thick line with round ends.</summary>
    public SpritePainter Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var min = Vector2.Min(a, b) - new Vector2(width);
        var max = Vector2.Max(a, b) + new Vector2(width);
        return Fill(p => SegmentDistance(p, a, b) - width * 0.5f, color, Rect.FromMinMax(min, max));
    }

    /// <summary>A filled polygon (any simple outline, either direction).</summary>
    public SpritePainter Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        var pts = points.ToArray();
        var min = pts[0];
        var max = pts[0];
        foreach (var q in pts) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
        return Fill(p =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                d = MathF.Min(d, SegmentDistance(p, pts[j], pts[i]));
                if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                    p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    inside = !inside;
            }
            return inside ? -d : d;
        }, color, Rect.FromMinMax(min, max));
    }

    /// <summary>A regular star or polygon: <paramref name="points"/> tips, inner radius as a fraction (1 = a polygon).</summary>
    public SpritePainter Star(Vector2 c, float r, int points, float inner, Color color, float rotationDeg = -90f)
    {
        int n = inner >= 0.999f ? points : points * 2;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = (rotationDeg + i * 360f / n) * Euler.Deg2Rad;
            float rr = inner >= 0.999f || i % 2 == 0 ? r : r * inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        return Polygon(pts, color);
    }

    /// <summary>Multiplies the alpha of every pixel below the given vertical gradient, for a soft sheen.</summary>
    public SpritePainter VerticalShade(float topBrightness, float bottomBrightness)
    {
        for (int y = 0; y < Height; y++)
        {
            float k = topBrightness + (bottomBrightness - topBrightness) * (y / (float)Math.Max(1, Height - 1));
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                px[i] = MathF.Min(px[i] * k, px[i + 3]);
                px[i + 1] = MathF.Min(px[i + 1] * k, px[i + 3]);
                px[i + 2] = MathF.Min(px[i + 2] * k, px[i + 3]);
            }
        }
        return Commit();
    }

    /// <summary>Clears the pixels inside a shape (for holes such as a keyhole).</summary>
    public SpritePainter Cut(Func<Vector2, float> distance)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cover <= 0f) continue;
                int i = (y * Width + x) * 4;
                float k = 1f - cover;
                px[i] *= k; px[i + 1] *= k; px[i + 2] *= k; px[i + 3] *= k;
            }
        return Commit();
    }

    public SpritePainter CutCircle(Vector2 c, float r) => Cut(p => Vector2.Distance(p, c) - r);

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private void Blend(int x, int y, Color c, float cover)
    {
        int i = (y * Width + x) * 4;
        float a = c.A * cover;
        float k = 1f - a;
        px[i] = c.R * a + px[i] * k;
        px[i + 1] = c.G * a + px[i + 1] * k;
        px[i + 2] = c.B * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    private SpritePainter Commit()
    {
        var p = target;
        for (int i = 0; i < p.Length; i += 4)
        {
            float a = px[i + 3];
            if (a <= 1e-6f) { p[i] = p[i + 1] = p[i + 2] = p[i + 3] = 0; continue; }
            p[i] = ToByte(px[i] / a);
            p[i + 1] = ToByte(px[i + 1] / a);
            p[i + 2] = ToByte(px[i + 2] / a);
            p[i + 3] = ToByte(a);
        }
        sprite.Changed();
        return this;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
