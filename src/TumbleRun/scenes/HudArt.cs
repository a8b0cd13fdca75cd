/*
 * Keeps one shared set of HUD sprites, created on the first read of Shared, which
 * GameContent.Prepare triggers during loading. The constructor takes seven sprites straight from
 * Icons, so both classes hand out the same objects and a border changed on one shows in the other,
 * then creates the rest with Sprite.Create. The painting callbacks use pixel coordinates with y
 * growing downwards, and later shapes cover or cut earlier ones. Box supplies the distances for
 * rectangular cuts and frames.
 */
using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Scenes;

/// <summary>
/// The pictures of the play screen, painted once per process: the shared icons where they serve,
/// and the play screen's own (toggles, buttons' symbols, the like faces, the tap mark, the red frame).
/// </summary>
public sealed class HudArt
{
    /// <summary>
    /// The factory runs only when Shared is read, after the static fields are set; constructed
    /// directly here, the pictures would use Ink before its initialiser below had run.
    /// </summary>
    private static readonly Lazy<HudArt> shared = new(() => new HudArt());

    public static HudArt Shared => shared.Value;

    public static readonly Color Ink = new(0.13f, 0.14f, 0.2f, 1f);

    private HudArt()
    {
        Panel = Icons.Panel;
        Disc = Icons.Disc;
        Coin = Icons.Coin;
        Shield = Icons.Shield;
        Skull = Icons.Skull;
        Gear = Icons.Settings;
        Bar = Icons.Bar;
        Protection = Sprite.Create("protection", 128, 128, p =>
        {
            ShieldShape(p, new Color(0.3f, 0.85f, 0.45f, 1f), Color.White);
            p.Rectangle(new Rect(56, 36, 16, 52), Color.White).Rectangle(new Rect(38, 54, 52, 16), Color.White);
        });
        // The knob positions mirror each other (x = 94 on, 128 - 94 = 34 off), so swapping the two
        // sprites moves the knob without shifting the capsule.
        ToggleOn = Sprite.Create("toggle on", 128, 64, p => p
            .RoundedRect(new Rect(2, 2, 124, 60), 30, new Color(0.3f, 0.82f, 0.42f, 1f))
            .Circle(new Vector2(94, 32), 24, Color.White));
        ToggleOff = Sprite.Create("toggle off", 128, 64, p => p
            .RoundedRect(new Rect(2, 2, 124, 60), 30, new Color(0.62f, 0.64f, 0.7f, 1f))
            .Circle(new Vector2(34, 32), 24, Color.White));
        // The arc covers 280 degrees; its start at -60 degrees falls near (62, 26), where the
        // arrowhead hides the end.
        Restart = Sprite.Create("restart", 96, 96, p => p
            .Arc(new Vector2(48, 50), 28, 11, -60, 220, Color.White)
            .Polygon([new(62, 6), new(84, 30), new(54, 34)], Color.White));
        Bag = Sprite.Create("bag", 96, 96, p => p
            .Arc(new Vector2(48, 34), 16, 7, 180, 360, Color.White)
            .RoundedRect(new Rect(16, 32, 64, 54), 12, Color.White)
            .Cut(d => Vector2.Distance(d, new Vector2(48, 58)) - 8));
        Happy = Sprite.Create("happy", 128, 128, p => Face(p, new Color(1f, 0.8f, 0.2f, 1f), smile: true));
        Sad = Sprite.Create("sad", 128, 128, p => Face(p, new Color(0.55f, 0.7f, 0.95f, 1f), smile: false));
        Tap = Sprite.Create("tap", 128, 128, p => p
            .Ring(new Vector2(64, 64), 52, 9, Ink.WithAlpha(0.35f))
            .Ring(new Vector2(64, 64), 52, 6, Color.White.WithAlpha(0.6f))
            .Ring(new Vector2(64, 64), 34, 10, Ink.WithAlpha(0.35f))
            .Ring(new Vector2(64, 64), 34, 7, Color.White)
            .Circle(new Vector2(64, 64), 19, Ink.WithAlpha(0.35f))
            .Circle(new Vector2(64, 64), 16, Color.White));
        Pause = Sprite.Create("pause", 96, 96, p => p
            .RoundedRect(new Rect(24, 18, 17, 60), 5, Color.White)
            .RoundedRect(new Rect(55, 18, 17, 60), 5, Color.White));
        Close = Sprite.Create("close", 64, 64, p => p
            .Line(new Vector2(16, 16), new Vector2(48, 48), 9, Color.White)
            .Line(new Vector2(48, 16), new Vector2(16, 48), 9, Color.White));
        Info = Sprite.Create("info", 96, 96, p => p
            .Circle(new Vector2(48, 48), 44, Color.White)
            .CutCircle(new Vector2(48, 26), 7)
            .Cut(d => Box(d, new Rect(42, 40, 12, 36))));
        Frame = Sprite.Create("red frame", 96, 96, p =>
        {
            // edges that fade inwards, for the low-armour warning around the screen
            for (int i = 0; i < 24; i++)
            {
                // Alpha falls with the square of the depth: 0.55 at i = 0, about 0.14 at i = 12,
                // nearly 0 at i = 23.
                float a = 0.55f * (1f - i / 24f) * (1f - i / 24f);
                var r = new Rect(i, i, 96 - 2 * i, 96 - 2 * i);
                var inner = new Rect(i + 1, i + 1, 94 - 2 * i, 94 - 2 * i);
                // The larger distance is negative only inside r and outside inner, a ring one
                // pixel wide. The rings do not overlap, so their alphas do not add up.
                p.Fill(d => MathF.Max(Box(d, r), -Box(d, inner)), new Color(1f, 0.08f, 0.05f, a));
            }
        });
        // The fade is 24 pixels deep and fits within the 32-pixel border, so stretching the middle
        // does not widen it.
        Frame.Border = new Vector4(32, 32, 32, 32);
        Flag = Sprite.Create("flag", 96, 96, p =>
        {
            p.Rectangle(new Rect(14, 8, 8, 84), Color.White);
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 5; x++)
                    p.Rectangle(new Rect(22 + x * 12, 10 + y * 12, 12, 12), (x + y) % 2 == 0 ? Color.White : Ink);
        });
    }

    public Sprite Panel { get; }
    public Sprite Disc { get; }
    public Sprite Coin { get; }
    public Sprite Shield { get; }
    public Sprite Protection { get; }
    public Sprite Skull { get; }
    public Sprite ToggleOn { get; }
    public Sprite ToggleOff { get; }
    public Sprite Gear { get; }
    public Sprite Restart { get; }
    public Sprite Bag { get; }
    public Sprite Happy { get; }
    public Sprite Sad { get; }
    public Sprite Tap { get; }
    public Sprite Close { get; }
    public Sprite Pause { get; }
    public Sprite Info { get; }
    public Sprite Frame { get; }
    public Sprite Flag { get; }
    public Sprite Bar { get; }

    private static void ShieldShape(SpritePainter p, Color fill, Color rim)
    {
        Vector2[] outline = [new(64, 6), new(116, 22), new(110, 70), new(64, 122), new(18, 70), new(12, 22)];
        p.Polygon(outline, rim);
        Vector2[] inside = [new(64, 16), new(106, 29), new(101, 67), new(64, 110), new(27, 67), new(22, 29)];
        p.Polygon(inside, fill);
    }

    private static void Face(SpritePainter p, Color fill, bool smile)
    {
        p.Circle(new Vector2(64, 64), 58, Color.White).Circle(new Vector2(64, 64), 52, fill)
            .Circle(new Vector2(44, 52), 8, Ink).Circle(new Vector2(84, 52), 8, Ink);
        // With y downwards, 20 to 160 degrees is the bottom of a circle (lowest at y = 94), a
        // smile; 215 to 325 is the top of a lower circle (highest at y = 78), a frown.
        if (smile) p.Arc(new Vector2(64, 66), 28, 9, 20, 160, Ink);
        else p.Arc(new Vector2(64, 104), 26, 9, 215, 325, Ink);
    }

    /// <summary>
    /// Signed distance from p to the edge of r: negative inside, zero on the edge, positive
    /// outside. For Rect(42, 40, 12, 36) the centre (48, 58) gives -6 and (57, 58) gives 3.
    /// </summary>
    private static float Box(Vector2 p, Rect r)
    {
        var c = r.Center;
        var h = new Vector2(r.Width, r.Height) * 0.5f;
        var q = Vector2.Abs(p - c) - h;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

}
