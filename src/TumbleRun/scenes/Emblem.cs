using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Scenes;

/// <summary>
/// The game's emblem: the crash-test dummy's head with its black and yellow marker, tumbling
/// forward on a sky tile. The window's icon and the desktop entry's icon.
/// </summary>
public static class Emblem
{
    public const int Size = 256;

    private static readonly Lazy<Sprite> sprite = new(Paint, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Sprite Sprite => sprite.Value;

    private static Sprite Paint() => Paint(Size);

    /// <summary>The emblem painted at <paramref name="size"/> pixels square (the desktop's icon sizes), drawn at that size, not scaled.</summary>
    public static Sprite Paint(int size) => Sprite.Create("emblem", size, size, p =>
    {
        float k = size / (float)Size;
        Vector2 At(float x, float y) => new(x * k, y * k);
        Rect Box(float x, float y, float w, float h) => new(x * k, y * k, w * k, h * k);
        var ink = new Color(0.1f, 0.09f, 0.14f);
        var yellow = new Color(1f, 0.8f, 0.12f);
        p.RoundedRect(Box(4, 4, 248, 248), 52 * k, new Color(0.16f, 0.4f, 0.92f));
        p.RoundedRect(Box(4, 170, 248, 82), 52 * k, new Color(0.3f, 0.78f, 0.42f));
        p.Rectangle(Box(4, 170, 248, 30), new Color(0.3f, 0.78f, 0.42f));
        // speed lines behind the head
        p.Line(At(22, 92), At(70, 92), 12 * k, new Color(1f, 1f, 1f, 0.85f));
        p.Line(At(14, 128), At(62, 128), 12 * k, new Color(1f, 1f, 1f, 0.85f));
        p.Line(At(22, 164), At(70, 164), 12 * k, new Color(1f, 1f, 1f, 0.85f));
        var c = At(146, 128);
        p.Circle(c, 90 * k, ink);
        p.Circle(c, 80 * k, yellow);
        // the marker: a disc in four quarters, two of them black, turned as the head tumbles
        p.Circle(c, 46 * k, ink);
        p.Circle(c, 40 * k, yellow);
        p.Polygon(Quarter(c, 40 * k, 20), ink);
        p.Polygon(Quarter(c, 40 * k, 200), ink);
        p.Circle(At(112, 84), 12 * k, new Color(1f, 1f, 0.92f, 0.7f));
    });

    /// <summary>A quarter disc from <paramref name="startDeg"/> (screen angles, y down) over 90°.</summary>
    private static Vector2[] Quarter(Vector2 c, float r, float startDeg)
    {
        var pts = new Vector2[12];
        pts[0] = c;
        for (int i = 0; i < 11; i++)
        {
            float a = (startDeg + 9f * i) * MathF.PI / 180f;
            pts[i + 1] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }
}
