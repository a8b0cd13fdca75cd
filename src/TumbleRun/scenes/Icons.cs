/*
 * Paints the game's interface pictures in code and serves them by name from one shared dictionary.
 * The first read of any icon or of the name list runs Build, which paints the whole set in one go;
 * later reads are plain lookups that hand out the same sprites. Inside Build, each picture is a
 * list of painter calls in which later shapes cover earlier ones, so the order of lines is the
 * layering, and y grows downwards. Dark or deeper-toned shapes usually go first, with slightly
 * smaller coloured ones on top, which leaves an outline. Suit emblems are added under literal
 * names that must match the suit catalogue's, or Suits() throws for the suit left without one.
 */
using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Scenes;

/// <summary>
/// The game's icons, painted in code once per process: interface symbols (coin, shield, skull,
/// lock, clock, play, settings, sound and music on and off), one emblem per suit (named exactly
/// after the suit) and a few shapes for panels and bars. Each is 128 × 128 unless said.
/// </summary>
public static class Icons
{
    /// <summary>
    /// The painters' coordinates are written out for a 128-pixel square, with centres at 64, so
    /// changing this alone would resize the canvas without moving or scaling the drawings.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// Being lazy, Build runs only after the static fields are set, including Ink, which is
    /// declared further down and would still be unset if painting started here. The mode lets one
    /// thread paint while others wait. A painter must not call Get, since asking for the value
    /// while it is being built throws, and an exception from Build is kept and thrown again on
    /// later reads.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Sprite>> all = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Kept by hand beside Build: a name added here needs an Add there, or Get throws for it. The
    /// panel, bar and disc shapes are left out, though Names does include them.
    /// </summary>
    public static readonly string[] SymbolNames =
        ["coin", "shield", "skull", "lock", "clock", "play", "settings", "sound_on", "sound_off", "music_on", "music_off"];

    /// <summary>The suits, whose emblems are painted here under their names (one for each of SuitCatalogue's rows).</summary>
    public static readonly string[] SuitNames = [.. State.SuitCatalogue.Names];

    /// <summary>
    /// The match is exact and case-sensitive. An unknown name throws with that name in the message,
    /// so a misspelling shows up at once instead of as a missing picture.
    /// </summary>
    public static Sprite Get(string name) =>
        all.Value.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no icon named '{name}'");

    /// <summary>
    /// On false the sprite is null although its type says otherwise, so test the result before
    /// using it.
    /// </summary>
    public static bool TryGet(string name, out Sprite sprite) => all.Value.TryGetValue(name, out sprite!);

    public static IReadOnlyCollection<string> Names => all.Value.Keys;

    public static Sprite Coin => Get("coin");
    public static Sprite Shield => Get("shield");
    public static Sprite Skull => Get("skull");
    public static Sprite Lock => Get("lock");
    public static Sprite Clock => Get("clock");
    public static Sprite Play => Get("play");
    public static Sprite Settings => Get("settings");
    public static Sprite SoundOn => Get("sound_on");
    public static Sprite SoundOff => Get("sound_off");
    public static Sprite MusicOn => Get("music_on");
    public static Sprite MusicOff => Get("music_off");

    /// <summary>A white rounded panel with a nine-slice border (tint it).</summary>
    public static Sprite Panel => Get("panel");
    /// <summary>A white rounded bar for progress fills (tint it).</summary>
    public static Sprite Bar => Get("bar");
    /// <summary>A white disc.</summary>
    public static Sprite Disc => Get("disc");

    /// <summary>The suits' emblems in suit order.</summary>
    public static Sprite[] Suits() => SuitNames.Select(Get).ToArray();

    // ---------------------------------------------------------------- painting

    private static readonly Color Ink = new(0.12f, 0.11f, 0.16f);

    private static Dictionary<string, Sprite> Build()
    {
        var d = new Dictionary<string, Sprite>();
        // Stores by index, so a second Add under the same name silently replaces the first.
        // Pictures are 128 × 128 unless a size is passed, as the three tintable shapes do.
        void Add(string name, Action<SpritePainter> paint, int w = Size, int h = Size) => d[name] = Sprite.Create(name, w, h, paint);

        Add("coin", p =>
        {
            var c = new Vector2(64, 64);
            p.Circle(c, 60, new Color(0.72f, 0.45f, 0.04f));
            p.Circle(c, 54, new Color(1f, 0.78f, 0.16f));
            p.Ring(c, 42, 4, new Color(0.86f, 0.58f, 0.06f));
            p.Star(c, 27, 5, 0.45f, new Color(0.9f, 0.6f, 0.08f));
            p.Circle(new Vector2(44, 40), 10, new Color(1f, 1f, 0.9f, 0.55f));
        });
        Add("shield", p =>
        {
            Vector2[] outline = [new(16, 18), new(64, 4), new(112, 18), new(110, 62), new(96, 92), new(64, 124), new(32, 92), new(18, 62)];
            p.Polygon(outline, new Color(0.1f, 0.25f, 0.55f));
            Vector2[] inner = [new(26, 25), new(64, 14), new(102, 25), new(100, 60), new(88, 86), new(64, 112), new(40, 86), new(28, 60)];
            p.Polygon(inner, new Color(0.25f, 0.58f, 1f));
            // The right half of the inner outline, repeating its points from (64, 14) round to
            // (64, 112), painted darker as shading. If the inner outline moves, these points must
            // move with it.
            Vector2[] half = [new(64, 14), new(102, 25), new(100, 60), new(88, 86), new(64, 112)];
            p.Polygon(half, new Color(0.18f, 0.46f, 0.9f));
            p.Line(new Vector2(64, 30), new Vector2(64, 96), 10, new Color(0.92f, 0.96f, 1f));
            p.Line(new Vector2(40, 52), new Vector2(88, 52), 10, new Color(0.92f, 0.96f, 1f));
        });
        Add("skull", p =>
        {
            var bone = new Color(0.96f, 0.94f, 0.88f);
            // Both dark shapes come before both bone ones. Finishing the head first would let the
            // jaw's dark border cut across it.
            p.Circle(new Vector2(64, 54), 46, Ink);
            p.RoundedRect(new Rect(34, 64, 60, 50), 14, Ink);
            p.Circle(new Vector2(64, 54), 40, bone);
            p.RoundedRect(new Rect(40, 66, 48, 42), 10, bone);
            p.Circle(new Vector2(47, 56), 12, Ink);
            p.Circle(new Vector2(81, 56), 12, Ink);
            p.Polygon([new(64, 70), new(57, 84), new(71, 84)], Ink);
            foreach (var x in (ReadOnlySpan<float>)[52f, 64f, 76f]) p.Line(new Vector2(x, 92), new Vector2(x, 106), 4, Ink);
        });
        Add("lock", p =>
        {
            // The same arc twice, 16 wide in ink and then 9 wide in grey, which leaves 3.5 pixels
            // of outline on either side. With y downwards, 180 to 360 degrees is the upper half.
            p.Arc(new Vector2(64, 52), 26, 16, 180, 360, Ink);
            p.Arc(new Vector2(64, 52), 26, 9, 180, 360, new Color(0.72f, 0.75f, 0.8f));
            // The straight legs continue the arc's ends, at x = 64 - 26 = 38 and 64 + 26 = 90.
            // They run down to y = 62, past the body's top at 58, so the body painted next hides
            // their ends.
            p.Line(new Vector2(38, 52), new Vector2(38, 62), 9, new Color(0.72f, 0.75f, 0.8f));
            p.Line(new Vector2(90, 52), new Vector2(90, 62), 9, new Color(0.72f, 0.75f, 0.8f));
            p.RoundedRect(new Rect(22, 58, 84, 62), 14, Ink);
            p.RoundedRect(new Rect(27, 63, 74, 52), 10, new Color(1f, 0.74f, 0.18f));
            p.Circle(new Vector2(64, 84), 9, Ink);
            p.Line(new Vector2(64, 86), new Vector2(64, 102), 8, Ink);
        });
        Add("clock", p =>
        {
            var c = new Vector2(64, 64);
            p.Circle(c, 60, new Color(0.15f, 0.3f, 0.6f));
            p.Circle(c, 51, new Color(0.97f, 0.97f, 0.94f));
            for (int i = 0; i < 12; i++)
            {
                // Twelve marks 30 degrees apart, starting at the right; i = 3 points straight
                // down. Every third mark is longer and thicker, from radius 36 to 45 instead of 40
                // to 45.
                float a = i * MathF.Tau / 12;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                p.Line(c + dir * (i % 3 == 0 ? 36 : 40), c + dir * 45, i % 3 == 0 ? 6 : 3, new Color(0.3f, 0.32f, 0.4f));
            }
            p.Line(c, new Vector2(64, 30), 7, Ink);
            p.Line(c, new Vector2(90, 74), 6, new Color(0.85f, 0.2f, 0.2f));
            // Painted last to cover the place where the two hands meet.
            p.Circle(c, 6, Ink);
        });
        Add("play", p =>
        {
            p.Circle(new Vector2(64, 64), 60, new Color(0.1f, 0.5f, 0.2f));
            p.Circle(new Vector2(64, 64), 54, new Color(0.25f, 0.8f, 0.38f));
            // The corners average to about (65, 64), so the triangle looks centred in the disc
            // although its box sits to the right.
            p.Polygon([new(50, 36), new(50, 92), new(96, 64)], Color.White);
        });
        Add("settings", p =>
        {
            var c = new Vector2(64, 64);
            // Two gears with the same tooth count, so their teeth line up; the smaller leaves 6
            // pixels of ink at the tips and 5 between the teeth.
            p.Polygon(Gear(c, 58, 44, 8), Ink);
            p.Polygon(Gear(c, 52, 39, 8), new Color(0.62f, 0.67f, 0.75f));
            p.Circle(c, 24, Ink);
            p.Circle(c, 19, new Color(0.85f, 0.88f, 0.92f));
            // The hole is cut last, because a disc painted after it would fill it again.
            p.CutCircle(c, 11);
        });
        Add("sound_on", p => { Speaker(p); SoundWaves(p); });
        Add("sound_off", p => { Speaker(p); Cross(p, new Vector2(96, 64)); });
        Add("music_on", p => Notes(p));
        Add("music_off", p => { Notes(p); p.Line(new Vector2(18, 110), new Vector2(110, 18), 14, Ink); p.Line(new Vector2(18, 110), new Vector2(110, 18), 8, new Color(0.95f, 0.25f, 0.25f)); });

        // Suit emblems: told apart by colour and shape.
        Add("boxman", p =>
        {
            p.RoundedRect(new Rect(14, 14, 100, 100), 10, new Color(0.45f, 0.3f, 0.16f));
            p.RoundedRect(new Rect(20, 20, 88, 88), 6, new Color(0.8f, 0.6f, 0.36f));
            p.Rectangle(new Rect(20, 34, 88, 14), new Color(0.93f, 0.84f, 0.6f));
            p.Rectangle(new Rect(38, 60, 16, 14), new Color(0.25f, 0.16f, 0.08f));
            p.Rectangle(new Rect(74, 60, 16, 14), new Color(0.25f, 0.16f, 0.08f));
            p.Line(new Vector2(46, 92), new Vector2(82, 92), 5, new Color(0.25f, 0.16f, 0.08f));
        });
        Add("iron", p =>
        {
            var steel = new Color(0.66f, 0.7f, 0.76f);
            p.Circle(new Vector2(64, 58), 48, Ink);
            p.RoundedRect(new Rect(16, 56, 96, 60), 12, Ink);
            p.Circle(new Vector2(64, 58), 42, steel);
            p.RoundedRect(new Rect(22, 58, 84, 52), 8, steel);
            // The ridge is painted before the visor, so the visor crosses over it.
            p.Rectangle(new Rect(60, 14, 8, 96), new Color(0.52f, 0.56f, 0.62f));
            p.RoundedRect(new Rect(28, 64, 72, 12), 5, Ink);
            // The rivets are spaced evenly about x = 64 and skip the middle: those at 52 and 76
            // end 4 pixels short of the ridge, which spans 60 to 68.
            foreach (var x in (ReadOnlySpan<float>)[36f, 52f, 76f, 92f]) p.Circle(new Vector2(x, 96), 4, new Color(0.45f, 0.48f, 0.54f));
        });
        Add("pepe", p =>
        {
            // A lily pad with its notch and a pink bud.
            p.Circle(new Vector2(64, 66), 56, new Color(0.16f, 0.4f, 0.12f));
            p.Circle(new Vector2(64, 66), 50, new Color(0.5f, 0.82f, 0.25f));
            // Three shrinking cuts in a column form one tapering notch. They cover y up to 30, 25
            // to 43 and 43 to 53, so they join up and stop short of the pad's centre at 66, where
            // the veins begin.
            p.CutCircle(new Vector2(64, 14), 16);
            p.CutCircle(new Vector2(64, 34), 9);
            p.CutCircle(new Vector2(64, 48), 5);
            p.Line(new Vector2(64, 66), new Vector2(40, 96), 3, new Color(0.3f, 0.6f, 0.18f));
            p.Line(new Vector2(64, 66), new Vector2(92, 92), 3, new Color(0.3f, 0.6f, 0.18f));
            p.Circle(new Vector2(82, 74), 13, new Color(0.95f, 0.45f, 0.65f));
            p.Circle(new Vector2(82, 74), 6, new Color(1f, 0.85f, 0.3f));
        });
        Add("storm", p =>
        {
            p.Circle(new Vector2(64, 64), 60, new Color(0.08f, 0.1f, 0.28f));
            p.Circle(new Vector2(64, 64), 54, new Color(0.2f, 0.25f, 0.55f));
            p.Circle(new Vector2(48, 46), 18, new Color(0.85f, 0.88f, 0.95f));
            p.Circle(new Vector2(70, 40), 22, new Color(0.85f, 0.88f, 0.95f));
            // Gives the cloud its flat base at y = 64, level with the bottom of the left puff. The
            // bolt starts at y = 56, inside the cloud, and is painted over it.
            p.RoundedRect(new Rect(30, 44, 66, 20), 10, new Color(0.85f, 0.88f, 0.95f));
            p.Polygon([new(70, 56), new(46, 88), new(62, 88), new(52, 116), new(84, 78), new(68, 78), new(80, 56)], new Color(1f, 0.85f, 0.15f));
        });
        Add("cookie", p =>
        {
            var c = new Vector2(64, 64);
            p.Circle(c, 58, new Color(0.55f, 0.34f, 0.14f));
            p.Circle(c, 52, new Color(0.85f, 0.62f, 0.34f));
            foreach (var (x, y, r) in new[] { (44f, 44f, 8f), (76f, 50f, 7f), (56f, 76f, 9f), (84f, 82f, 6f), (36f, 76f, 6f), (64f, 30f, 5f) })
                p.Circle(new Vector2(x, y), r, new Color(0.3f, 0.16f, 0.07f));
            // The bite's centre lies about 59 from the cookie's centre, almost on its edge at 58,
            // so roughly half the circle bites in. It comes after the chips and clears them all.
            p.CutCircle(new Vector2(112, 30), 22);
        });
        Add("lego", p =>
        {
            // Three plain toy blocks stacked into a little tower.
            void Block(float x, float y, float w, float h, Color face, Color edge)
            {
                // The face is inset by 4 on each side, so a block must be more than 8 wide and
                // high to show any.
                p.RoundedRect(new Rect(x, y, w, h), 6, edge);
                p.RoundedRect(new Rect(x + 4, y + 4, w - 8, h - 8), 4, face);
            }
            // The rows meet exactly: 14 + 36 = 50 and 50 + 36 = 86. A change to one block's height
            // means moving the rows below it.
            Block(40, 14, 48, 36, new Color(0.98f, 0.78f, 0.2f), new Color(0.6f, 0.42f, 0.05f));
            Block(14, 50, 50, 36, new Color(0.88f, 0.2f, 0.18f), new Color(0.5f, 0.08f, 0.08f));
            Block(64, 50, 50, 36, new Color(0.2f, 0.5f, 0.9f), new Color(0.08f, 0.22f, 0.5f));
            Block(26, 86, 76, 30, new Color(0.3f, 0.75f, 0.35f), new Color(0.1f, 0.38f, 0.14f));
        });
        Add("dino", p =>
        {
            var green = new Color(0.3f, 0.7f, 0.5f);
            // The back spikes go first, so that the head covers their lower parts.
            foreach (var x in (ReadOnlySpan<float>)[30f, 50f, 70f]) p.Polygon([new(x - 10, 46), new(x, 20), new(x + 10, 46)], new Color(1f, 0.55f, 0.15f));
            p.Circle(new Vector2(46, 66), 34, new Color(0.12f, 0.35f, 0.24f));
            p.RoundedRect(new Rect(40, 48, 80, 50), 20, new Color(0.12f, 0.35f, 0.24f));
            p.Circle(new Vector2(46, 66), 29, green);
            p.RoundedRect(new Rect(44, 53, 71, 40), 16, green);
            p.Circle(new Vector2(54, 60), 7, Color.White);
            // The pupil sits 2 pixels right of the eye's centre, so the eye looks towards the
            // snout.
            p.Circle(new Vector2(56, 60), 4, Ink);
            p.Line(new Vector2(70, 84), new Vector2(108, 84), 4, new Color(0.12f, 0.35f, 0.24f));
            p.Circle(new Vector2(104, 64), 3, new Color(0.12f, 0.35f, 0.24f));
        });
        Add("hulk", p =>
        {
            // A big green fist.
            var dark = new Color(0.12f, 0.3f, 0.08f);
            var green = new Color(0.42f, 0.66f, 0.22f);
            p.RoundedRect(new Rect(20, 30, 88, 70), 22, dark);
            p.RoundedRect(new Rect(25, 35, 78, 60), 18, green);
            foreach (var x in (ReadOnlySpan<float>)[30f, 50f, 70f, 90f]) p.Line(new Vector2(x, 38), new Vector2(x, 62), 3, dark);
            // The thumb follows the finger lines because it overlaps their lower ends, between y =
            // 58 and 62.
            p.RoundedRect(new Rect(14, 58, 38, 30), 14, dark);
            p.RoundedRect(new Rect(18, 62, 30, 22), 10, green);
            p.RoundedRect(new Rect(40, 96, 48, 24), 8, dark);
            p.RoundedRect(new Rect(44, 98, 40, 18), 6, green);
        });
        Add("mine", p =>
        {
            p.RoundedRect(new Rect(16, 70, 96, 46), 6, new Color(0.25f, 0.28f, 0.34f));
            p.RoundedRect(new Rect(20, 74, 42, 18), 3, new Color(0.5f, 0.55f, 0.62f));
            p.RoundedRect(new Rect(66, 74, 42, 18), 3, new Color(0.42f, 0.47f, 0.55f));
            p.RoundedRect(new Rect(20, 95, 60, 17), 3, new Color(0.45f, 0.5f, 0.58f));
            p.Circle(new Vector2(92, 103), 6, new Color(1f, 0.78f, 0.2f)); // a gold nugget
            p.Line(new Vector2(40, 96), new Vector2(92, 26), 10, new Color(0.45f, 0.28f, 0.12f));
            // The pick's head is centred on 280 degrees, which puts its middle near (93, 19), just
            // beyond the handle's tip at (92, 26). Moving the handle means moving this arc too.
            p.Arc(new Vector2(86, 58), 40, 10, 235, 325, new Color(0.72f, 0.75f, 0.8f));
        });

        // Shapes for panels and bars (white, to be tinted).
        Add("panel", p => p.RoundedRect(new Rect(1, 1, 62, 62), 18, Color.White), 64, 64);
        // The border must be at least 19, the 1-pixel margin plus the corner radius of 18, or
        // stretching would distort the corners. At 22 a 20-pixel middle is left to stretch. It is
        // set after Add because the sprite must already be in the dictionary.
        d["panel"].Border = new Vector4(22, 22, 22, 22);
        Add("bar", p => p.RoundedRect(new Rect(1, 1, 126, 30), 15, Color.White), 128, 32);
        // The radius of 15 is half the bar's height of 30, so its ends are half circles, and 1 +
        // 15 = 16 just encloses them. Top and bottom borders use up the full 32 pixels, leaving
        // only the 96-pixel middle to stretch sideways.
        d["bar"].Border = new Vector4(16, 16, 16, 16);
        Add("disc", p => p.Circle(new Vector2(32, 32), 31, Color.White), 64, 64);
        return d;
    }

    /// <summary>
    /// Returns the outline as four points per tooth, in order of rising angle. With 8 teeth the
    /// step is 45 degrees: the first tooth rises from the inner radius at 0 to the outer at 8.1,
    /// stays there to 22.5 and is back at the inner by 30.6. The edge to the next tooth's first
    /// point, at 45, forms the gap. Zero teeth give an empty array.
    /// </summary>
    private static Vector2[] Gear(Vector2 c, float outer, float inner, int teeth)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.Tau / teeth;
            float w = MathF.Tau / teeth;
            foreach (var (f, r) in new[] { (0f, inner), (0.18f, outer), (0.5f, outer), (0.68f, inner) })
            {
                float t = a + w * f;
                pts.Add(c + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r);
            }
        }
        return pts.ToArray();
    }

    /// <summary>
    /// Paints only the left part, up to x = 66, which leaves the right side free for the waves or
    /// the cross.
    /// </summary>
    private static void Speaker(SpritePainter p)
    {
        Vector2[] body = [new(14, 44), new(38, 44), new(66, 18), new(66, 110), new(38, 84), new(14, 84)];
        Vector2[] inner = [new(20, 50), new(40, 50), new(60, 31), new(60, 97), new(40, 78), new(20, 78)];
        p.Polygon(body, Ink);
        p.Polygon(inner, new Color(0.95f, 0.95f, 0.98f));
    }

    private static void SoundWaves(SpritePainter p)
    {
        // The arcs open to the right from the speaker's mouth at x = 66. With 12 pixels of ink the
        // inner wave ends at radius 28 and the outer begins at 34, so neither outline touches the
        // other wave.
        foreach (var r in new[] { 22f, 40f })
        {
            p.Arc(new Vector2(66, 64), r, 12, -50, 50, Ink);
            p.Arc(new Vector2(66, 64), r, 6, -50, 50, new Color(0.95f, 0.95f, 0.98f));
        }
    }

    private static void Cross(SpritePainter p, Vector2 c)
    {
        var a = new Vector2(18, 18);
        var b = new Vector2(18, -18);
        // Both ink strokes come before both red ones; otherwise the second stroke's outline would
        // cut through the first red bar.
        p.Line(c - a, c + a, 14, Ink);
        p.Line(c - b, c + b, 14, Ink);
        p.Line(c - a, c + a, 8, new Color(0.95f, 0.25f, 0.25f));
        p.Line(c - b, c + b, 8, new Color(0.95f, 0.25f, 0.25f));
    }

    private static void Notes(SpritePainter p)
    {
        var white = new Color(0.95f, 0.95f, 0.98f);
        // The first pass paints all the shapes enlarged in ink, the second paints them again in
        // white. Outlining shape by shape would leave dark lines where stems, beam and heads join.
        for (int pass = 0; pass < 2; pass++)
        {
            float grow = pass == 0 ? 5f : 0f;
            var c = pass == 0 ? Ink : white;
            p.Line(new Vector2(50, 30), new Vector2(50, 90), 8 + grow, c);
            p.Line(new Vector2(98, 22), new Vector2(98, 82), 8 + grow, c);
            p.Line(new Vector2(50, 30), new Vector2(98, 22), 14 + grow, c);
            // A radius grows on one side only but a line's width on both, hence the half: heads go
            // from 14 to 16.5 and stems from 8 to 13, a rim of 2.5 pixels either way.
            p.Circle(new Vector2(38, 92), 14 + grow * 0.5f, c);
            p.Circle(new Vector2(86, 84), 14 + grow * 0.5f, c);
        }
    }
}
