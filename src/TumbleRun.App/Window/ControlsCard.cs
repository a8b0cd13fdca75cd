using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using RColor = Raylib_cs.Color;

namespace TumbleRun.App;

/// <summary>The controls for the mouse, the keyboard and a game pad on one card (F1, or "?" in the pause).</summary>
internal static class ControlsCard
{
    /// <summary>The card's lines for the keys as they are bound now: a heading per device, then what each control does.</summary>
    public static (string device, (string control, string action)[] rows)[] Sections(PlayerSettings keys)
    {
        string Name(GameAction a) => PlayerSettings.KeyName(keys.KeyFor(a));
        return
        [
            ("Mouse", [
                ("Click low on the screen", "hop (not the top)"),
                ("Click a button", "press it"),
                ("Drag", "scroll suits and cards"),
            ]),
            ("Keyboard", [
                ($"{Name(GameAction.Hop)} or Enter", "hop, start, power meter"),
                (Name(GameAction.Pause), "pause; on a screen, back"),
                ("Arrows, Tab", "move between buttons"),
                ("Enter or Space", "press the ringed button"),
                (Name(GameAction.Photo), "photo"),
                ("F1", "this card"),
                ($"{Name(GameAction.FullScreen)} or Alt+Enter", "full screen"),
            ]),
            ("Pad", [
                ("A, B, X, Y or RT", "hop, start, power meter"),
                ("Start", "pause"),
                ("D-pad, left stick", "move between buttons"),
                ("A / B", "press / back"),
                ("LB / RB", "scroll suits and cards"),
            ]),
            ("Friends", [
                ($"{Name(GameAction.Player2Hop)}, pad 2 A", "player 2 joins, hops"),
                ($"{Name(GameAction.Player3Hop)}, pad 3 A", "player 3 joins, hops"),
                ("Hold it, or pad B", "leave before the start"),
            ]),
        ];
    }

    public static void Draw(Font font, WindowView picture, (string device, (string control, string action)[] rows)[] sections)
    {
        float unit = picture.Height / 960f;
        // a column of the card's own width, centred, at any window shape
        float width = MathF.Min(picture.Width - 48 * unit, 640 * unit);
        // the two columns at the largest size that fits the card
        float widestControl = 0, widestAction = 0;
        foreach (var (_, rows) in sections)
            foreach (var (control, action) in rows)
            {
                widestControl = MathF.Max(widestControl, Raylib.MeasureTextEx(font, control, 100, 1).X);
                widestAction = MathF.Max(widestAction, Raylib.MeasureTextEx(font, action, 100, 1).X);
            }
        float inner = width - 60 * unit;
        float text = MathF.Min(24 * unit, 100 * inner / (widestControl + widestAction + 400 * unit));
        int lines = 0;
        foreach (var (_, rows) in sections) lines += rows.Length;
        float frame = 130 * unit + sections.Length * (44 * unit + 14 * unit) + 60 * unit;
        text = MathF.Min(text, (picture.Height - 24 * unit - frame) / (lines * 1.4f)); // and the window's height
        float line = text * 1.4f;
        float height = frame + lines * line;
        var panel = new Rectangle(picture.X + (picture.Width - width) / 2, picture.Y + (picture.Height - height) / 2, width, height);
        Raylib.DrawRectangleRounded(panel, 0.06f, 8, new RColor(250, 246, 236, 255));
        float cx = panel.X + panel.Width / 2;
        ScreenSpace.Title(font, "CONTROLS", new Vector2(cx, panel.Y + 50 * unit), 48 * unit, RColor.White);
        float y = panel.Y + 100 * unit;
        float left = panel.X + 24 * unit, mid = left + 10 * unit + widestControl * text / 100 + 24 * unit;
        foreach (var (device, rows) in sections)
        {
            var head = device.ToUpperInvariant();
            ScreenSpace.Title(font, head, new Vector2(left + Raylib.MeasureTextEx(font, head, 32 * unit, 1).X / 2, y + 16 * unit), 32 * unit, new RColor(255, 170, 40, 255));
            y += 44 * unit;
            foreach (var (control, action) in rows)
            {
                Raylib.DrawTextEx(font, control, new Vector2(left + 10 * unit, y), text, 1, new RColor(30, 30, 40, 255));
                Raylib.DrawTextEx(font, action, new Vector2(mid, y), text, 1, new RColor(70, 72, 90, 255));
                y += line;
            }
            y += 14 * unit;
        }
        Centre(font, "F1, Esc, Enter, B or a click to close", new Vector2(cx, panel.Y + panel.Height - 30 * unit), 22 * unit, new RColor(90, 92, 110, 255));
    }

    private static void Centre(Font font, string text, Vector2 centre, float size, RColor color)
    {
        var m = Raylib.MeasureTextEx(font, text, size, 1);
        Raylib.DrawTextEx(font, text, centre - m / 2, size, 1, color);
    }
}

/// <summary>The game pad's focus ring over the picture: a thick rounded outline round the focused button.</summary>
internal static class FocusRing
{
    /// <summary>Draws a ring round <paramref name="screen"/> (picture pixels, y up), breathing a little so the eye finds it.</summary>
    public static void Draw(TumbleRun.Platform.Rect screen, WindowView picture, double time)
    {
        ScreenSpace.Begin(picture);
        var topLeft = picture.PictureToWindow(new Vector2(screen.X, screen.YMax));
        float grow = 6f + 2f * (float)Math.Sin(time * 6.0);
        var r = new Rectangle(topLeft.X - grow, topLeft.Y - grow, screen.Width + 2 * grow, screen.Height + 2 * grow);
        float thick = MathF.Max(3f, picture.Height / 200f);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.35f, 8, thick + 2f, new RColor(20, 24, 40, 200));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.35f, 8, thick, new RColor(255, 236, 90, 255));
        Rlgl.DrawRenderBatchActive();
    }
}

/// <summary>Plain window coordinates for flat drawing over the picture, whatever state the scene's drawing left behind.</summary>
internal static class ScreenSpace
{
    /// <summary>The game's own look for a title or caption: its letters with a dark outline all round, centred.</summary>
    public static void Title(Font font, string text, Vector2 centre, float size, RColor fill)
    {
        var m = Raylib.MeasureTextEx(font, text, size, 1);
        var at = centre - m / 2;
        float outline = MathF.Max(1.5f, size * 0.08f);
        var dark = new RColor(20, 20, 38, 220);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            Raylib.DrawTextEx(font, text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, size, 1, dark);
        }
        Raylib.DrawTextEx(font, text, at, size, 1, fill);
    }

    public static void Begin(WindowView picture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, picture.WindowWidth, picture.WindowHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, picture.WindowWidth, picture.WindowHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
