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

    private static Sprite Paint() => Sprite.Create("emblem", Size, Size, p =>
    {
        var ink = new Color(0.1f, 0.09f, 0.14f);
        var yellow = new Color(1f, 0.8f, 0.12f);
        p.RoundedRect(new Rect(4, 4, 248, 248), 52, new Color(0.16f, 0.4f, 0.92f));
        p.RoundedRect(new Rect(4, 170, 248, 82), 52, new Color(0.3f, 0.78f, 0.42f));
        p.Rectangle(new Rect(4, 170, 248, 30), new Color(0.3f, 0.78f, 0.42f));
        // speed lines behind the head
        p.Line(new Vector2(22, 92), new Vector2(70, 92), 12, new Color(1f, 1f, 1f, 0.85f));
        p.Line(new Vector2(14, 128), new Vector2(62, 128), 12, new Color(1f, 1f, 1f, 0.85f));
        p.Line(new Vector2(22, 164), new Vector2(70, 164), 12, new Color(1f, 1f, 1f, 0.85f));
        var c = new Vector2(146, 128);
        p.Circle(c, 90, ink);
        p.Circle(c, 80, yellow);
        // the marker: a disc in four quarters, two of them black, turned as the head tumbles
        p.Circle(c, 46, ink);
        p.Circle(c, 40, yellow);
        p.Polygon(Quarter(c, 40, 20), ink);
        p.Polygon(Quarter(c, 40, 200), ink);
        p.Circle(new Vector2(112, 84), 12, new Color(1f, 1f, 0.92f, 0.7f));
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
