using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using Key = TumbleRun.Platform.Key;
using RColor = Raylib_cs.Color;

namespace TumbleRun.App;

/// <summary>
/// The player's settings as a modal screen of the engine's stack, opened from the pause and from
/// the results (the game asks with <see cref="Engine.SettingsRequested"/>): volumes, the window,
/// the frame rate, the interface size, the drawing quality, the keys and the runner marks. Its
/// buttons are spots the overlay draws, so the pointer, the keys and the pad reach them as any
/// screen's, in the pause too. Every press changes the engine's <see cref="PlayerSettings"/> at
/// once; the host applies and saves them. A key button waits for the next key and binds it, or
/// says why not.
/// </summary>
public sealed class SettingsMenu
{
    public const string ScreenName = "player settings";
    public const string BackButton = "Back";

    /// <summary>The rows top down: their names (the buttons'), captions, and whether they are volume bars.</summary>
    public enum Row
    {
        Master, Music, Effects, Window, FrameCap, Vsync, TextSize, Quality, AntiAliasing, RenderScale,
        KeyHop, KeyPause, KeyPhoto, KeyFullScreen, KeyPlayer2, KeyPlayer3, ResetKeys, Marks, Ghosts, Back,
    }

    /// <summary>Design units of the layout's 960-unit height.</summary>
    private const float RowHeight = 40f, RowGap = 6f, ColumnWidth = 600f, TitleHeight = 70f, NoteHeight = 40f;

    /// <summary>Every row, top down (one array: the layout and the spots walk them every frame).</summary>
    internal static readonly Row[] Rows = Enum.GetValues<Row>();

    // the volume rows' button names, made once: the spots name them every frame
    private static readonly string[] MinusNames = Array.ConvertAll(Rows, r => r + "-");
    private static readonly string[] BarNames = Array.ConvertAll(Rows, r => r + " bar");
    private static readonly string[] PlusNames = Array.ConvertAll(Rows, r => r + "+");

    private readonly List<ScreenTarget> spots = new();
    private GameAction? capturing;

    public SettingsMenu()
    {
        var buttons = new List<ScreenButton>();
        foreach (var row in Rows)
        {
            var r = row;
            if (IsVolume(r))
            {
                buttons.Add(new ScreenButton(MinusNames[(int)r], p => Step(p.Engine.Settings, r, -10)));
                buttons.Add(new ScreenButton(BarNames[(int)r], p => SetFromPointer(p.Engine, r)));
                buttons.Add(new ScreenButton(PlusNames[(int)r], p => Step(p.Engine.Settings, r, 10)));
            }
            else buttons.Add(new ScreenButton(r.ToString(), p => Press(p.Engine, r)));
        }
        Descriptor = new ScreenDescriptor
        {
            Name = ScreenName,
            Buttons = buttons,
            Back = [BackButton],
            Modal = true,
        };
    }

    public ScreenDescriptor Descriptor { get; }

    /// <summary>The window's view, where the rows are drawn (the host sets it every frame).</summary>
    public WindowView Picture { get; set; } = WindowView.Whole(540, 960);

    public bool Open { get; private set; }

    /// <summary>The action whose key is awaited, if any.</summary>
    public GameAction? Capturing => capturing;

    /// <summary>The last word on a key binding ("F11 is already full screen"), shown under the rows.</summary>
    public string Note { get; private set; } = "";

    public static bool IsVolume(Row r) => r is Row.Master or Row.Music or Row.Effects;

    /// <summary>
    /// Before the game's frame: opens the screen when the game asks, keeps it in step with the
    /// stack (it closes by its way back), and while a key is awaited, takes the next key pressed.
    /// </summary>
    public void Update(Engine engine, IWindowDevice device)
    {
        var screens = Screens.Of(engine);
        Layout(engine.Screen.InterfaceScale);
        if (engine.SettingsRequested)
        {
            engine.SettingsRequested = false;
            Show(engine);
        }
        if (Open && !screens.IsOpen(ScreenName))
        {
            Open = false;
            capturing = null;
        }
        if (!Open || capturing is not { } action) return;
        foreach (var (key, raylibKey) in RaylibInput.KeyMap)
        {
            if (!device.KeyPressed(raylibKey)) continue;
            Note = engine.Settings.TryBind(action, key, out var refusal)
                ? $"{PlayerSettings.Describe(action)}: {PlayerSettings.KeyName(key)}"
                : $"{PlayerSettings.KeyName(key)} is {refusal}";
            capturing = null;
            // the key was the answer: it presses nothing else this frame
            screens.HostTook();
            return;
        }
        if (device.MousePressed)
        {
            capturing = null;
            Note = "";
        }
    }

    /// <summary>Opens the screen over whatever is up.</summary>
    public void Show(Engine engine)
    {
        var screens = Screens.Of(engine);
        if (!screens.IsOpen(ScreenName)) screens.OpenDrawn(Descriptor, Spots);
        Open = true;
        capturing = null;
        Note = "";
    }

    private void Press(Engine engine, Row row)
    {
        var s = engine.Settings;
        switch (row)
        {
            case Row.Window: s.FullScreen = !s.FullScreen; break;
            case Row.FrameCap: s.FrameCap = Next(PlayerSettings.FrameCaps, s.FrameCap); break;
            case Row.Vsync: s.Vsync = !s.Vsync; break;
            case Row.TextSize: s.InterfaceSize = Next(PlayerSettings.InterfaceSizes, s.InterfaceSize); break;
            case Row.Quality: s.Quality = s.Quality == QualityMode.Automatic ? QualityMode.Fixed : QualityMode.Automatic; break;
            case Row.AntiAliasing:
                s.Quality = QualityMode.Fixed;
                s.AntiAliasing = Next(PlayerSettings.AntiAliasings, s.AntiAliasing);
                break;
            case Row.RenderScale:
                s.Quality = QualityMode.Fixed;
                s.RenderScale = s.RenderScale <= PlayerSettings.MinRenderScale ? PlayerSettings.MaxRenderScale : s.RenderScale - 10;
                break;
            case Row.KeyHop: Await(GameAction.Hop); break;
            case Row.KeyPause: Await(GameAction.Pause); break;
            case Row.KeyPhoto: Await(GameAction.Photo); break;
            case Row.KeyFullScreen: Await(GameAction.FullScreen); break;
            case Row.KeyPlayer2: Await(GameAction.Player2Hop); break;
            case Row.KeyPlayer3: Await(GameAction.Player3Hop); break;
            case Row.ResetKeys:
                s.ResetKeys();
                Note = "keys reset";
                break;
            case Row.Marks: s.RunnerMarks = !s.RunnerMarks; break;
            case Row.Ghosts: s.HideGhosts = !s.HideGhosts; break;
            case Row.Back:
                Screens.Of(engine).Close(ScreenName);
                Open = false;
                capturing = null;
                break;
        }
    }

    private void Await(GameAction action)
    {
        capturing = action;
        Note = $"press a key for {PlayerSettings.Describe(action)}";
    }

    private static void Step(PlayerSettings s, Row row, int by) => SetVolume(s, row, Volume(s, row) + by);

    /// <summary>A press on a volume's bar sets it where the pointer is along the bar.</summary>
    private void SetFromPointer(Engine engine, Row row)
    {
        var bar = BarRect(row);
        float t = bar.Width > 0 ? (engine.Input.PointerPosition.X - bar.X) / bar.Width : 0f;
        SetVolume(engine.Settings, row, (int)MathF.Round(Math.Clamp(t, 0f, 1f) * 20f) * 5);
    }

    public static int Volume(PlayerSettings s, Row row) => row switch
    {
        Row.Master => s.MasterVolume,
        Row.Music => s.MusicVolume,
        _ => s.EffectsVolume,
    };

    private static void SetVolume(PlayerSettings s, Row row, int v)
    {
        switch (row)
        {
            case Row.Master: s.MasterVolume = v; break;
            case Row.Music: s.MusicVolume = v; break;
            default: s.EffectsVolume = v; break;
        }
    }

    private static int Next(int[] choices, int value)
    {
        int i = Array.IndexOf(choices, value);
        return choices[(i + 1) % choices.Length];
    }

    // ---------------------------------------------------------------- layout (picture pixels, y up)

    /// <summary>Window pixels a design unit, so the whole column fits the view at the interface size.</summary>
    public float Unit(float interfaceScale)
    {
        int rows = Rows.Length;
        float tall = TitleHeight + rows * (RowHeight + RowGap) + NoteHeight;
        float unit = Picture.Height / 960f * Math.Max(1f, interfaceScale);
        unit = MathF.Min(unit, Picture.Height * 0.97f / tall);
        return MathF.Min(unit, Picture.Width * 0.96f / ColumnWidth);
    }

    private float unit = 0.5625f;

    /// <summary>Row <paramref name="r"/>'s whole rectangle.</summary>
    public Rect RowRect(Row r)
    {
        int rows = Rows.Length;
        float tall = (TitleHeight + rows * (RowHeight + RowGap) + NoteHeight) * unit;
        float top = Picture.Height / 2f + tall / 2f - TitleHeight * unit;
        float w = ColumnWidth * unit, x = Picture.Width / 2f - w / 2f;
        float y = top - ((int)r + 1) * (RowHeight + RowGap) * unit + RowGap * unit;
        return new Rect(x, y, w, RowHeight * unit);
    }

    /// <summary>The control part of a row (its right 55 %).</summary>
    public Rect ControlRect(Row r)
    {
        var row = RowRect(r);
        if (r is Row.Back or Row.ResetKeys) return new Rect(row.X + row.Width * 0.25f, row.Y, row.Width * 0.5f, row.Height);
        return new Rect(row.X + row.Width * 0.45f, row.Y, row.Width * 0.55f, row.Height);
    }

    public Rect MinusRect(Row r)
    {
        var c = ControlRect(r);
        return new Rect(c.X, c.Y, c.Height, c.Height);
    }

    public Rect PlusRect(Row r)
    {
        var c = ControlRect(r);
        return new Rect(c.XMax - c.Height, c.Y, c.Height, c.Height);
    }

    public Rect BarRect(Row r)
    {
        var c = ControlRect(r);
        float gap = c.Height * 0.25f;
        return new Rect(c.X + c.Height + gap, c.Y, c.Width - 2 * (c.Height + gap), c.Height);
    }

    public float TitleY => RowRect(Row.Master).YMax + TitleHeight * unit * 0.5f;

    public float NoteY => RowRect(Row.Back).Y - NoteHeight * unit * 0.5f;

    /// <summary>Lays the rows out for this frame's view and interface size.</summary>
    public void Layout(float interfaceScale) => unit = Unit(interfaceScale);

    public float CurrentUnit => unit;

    private List<ScreenTarget> Spots()
    {
        spots.Clear();
        foreach (var r in Rows)
        {
            if (IsVolume(r))
            {
                spots.Add(new ScreenTarget(MinusNames[(int)r], MinusRect(r)));
                spots.Add(new ScreenTarget(BarNames[(int)r], BarRect(r)));
                spots.Add(new ScreenTarget(PlusNames[(int)r], PlusRect(r)));
            }
            else spots.Add(new ScreenTarget(r.ToString(), ControlRect(r)));
        }
        return spots;
    }

    // ---------------------------------------------------------------- words

    public static string Caption(Row r) => r switch
    {
        Row.Master => "Master volume",
        Row.Music => "Music volume",
        Row.Effects => "Effects volume",
        Row.Window => "Window",
        Row.FrameCap => "Frame cap",
        Row.Vsync => "Vsync",
        Row.TextSize => "Text and interface",
        Row.Quality => "Drawing quality",
        Row.AntiAliasing => "Anti-aliasing",
        Row.RenderScale => "Render scale",
        Row.KeyHop => "Hop / tap key",
        Row.KeyPause => "Pause key",
        Row.KeyPhoto => "Photo key",
        Row.KeyFullScreen => "Full screen key",
        Row.KeyPlayer2 => "Player 2 hop key",
        Row.KeyPlayer3 => "Player 3 hop key",
        Row.ResetKeys => "Reset keys",
        Row.Marks => "Runner marks",
        Row.Ghosts => "Best run's ghost",
        _ => "Back",
    };

    /// <summary>What a row's control shows now; <paramref name="shown"/> is the quality the automatic choice draws at.</summary>
    public string Value(Row r, PlayerSettings s, (int antiAliasing, int scale) shown)
    {
        bool auto = s.Quality == QualityMode.Automatic;
        return r switch
        {
            Row.Window => s.FullScreen ? "Full screen" : "Window",
            Row.FrameCap => s.FrameCap == 0 ? "Off" : s.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Row.Vsync => s.Vsync ? "On" : "Off",
            Row.TextSize => $"{s.InterfaceSize} %",
            Row.Quality => auto ? "Automatic" : "Fixed",
            Row.AntiAliasing => (auto ? shown.antiAliasing : s.AntiAliasing) is var a && a == 0 ? "Off" : $"{a}x",
            Row.RenderScale => $"{(auto ? shown.scale : s.RenderScale)} %",
            Row.KeyHop => KeyShown(s, GameAction.Hop),
            Row.KeyPause => KeyShown(s, GameAction.Pause),
            Row.KeyPhoto => KeyShown(s, GameAction.Photo),
            Row.KeyFullScreen => KeyShown(s, GameAction.FullScreen),
            Row.KeyPlayer2 => KeyShown(s, GameAction.Player2Hop),
            Row.KeyPlayer3 => KeyShown(s, GameAction.Player3Hop),
            Row.Marks => s.RunnerMarks ? "Letters" : "Off",
            Row.Ghosts => s.HideGhosts ? "Hidden" : "Shown",
            Row.ResetKeys => "Reset keys",
            Row.Back => "Back",
            _ => Volume(s, r).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    private string KeyShown(PlayerSettings s, GameAction a) => capturing == a ? "press a key" : PlayerSettings.KeyName(s.KeyFor(a));
}

/// <summary>Draws the settings screen over the picture.</summary>
internal sealed class SettingsOverlay(Font font)
{
    private static readonly string[] Figures = Array.ConvertAll(Enumerable.Range(0, 101).ToArray(), v => v.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public SettingsMenu Menu { get; } = new();

    public void Draw(Engine engine, WindowView picture, Vector2 mouse, (int antiAliasing, int scale) shown)
    {
        if (!Menu.Open) return;
        var s = engine.Settings;
        float unit = Menu.CurrentUnit;
        ScreenSpace.Begin(picture);
        // nearly opaque: the pause rows beneath would read through the labels
        Raylib.DrawRectangle(picture.X, picture.Y, picture.Width, picture.Height, new RColor(10, 14, 30, 245));
        var title = picture.PictureToWindow(new Vector2(picture.Width / 2f, Menu.TitleY));
        Label("Settings", title, 44 * unit, RColor.White, centred: true);
        var ink = new RColor(30, 30, 40, 255);
        var face = new RColor(255, 186, 40, 255);
        foreach (var r in SettingsMenu.Rows)
        {
            var row = Menu.RowRect(r);
            if (r is not (SettingsMenu.Row.Back or SettingsMenu.Row.ResetKeys))
            {
                var at = picture.PictureToWindow(new Vector2(row.X, row.Center.Y));
                Label(SettingsMenu.Caption(r), at, 22 * unit, new RColor(230, 234, 245, 255), centred: false);
            }
            bool dim = s.Quality == QualityMode.Automatic && r is SettingsMenu.Row.AntiAliasing or SettingsMenu.Row.RenderScale;
            if (SettingsMenu.IsVolume(r))
            {
                Button(picture, Menu.MinusRect(r), "-", face, ink, mouse, unit);
                Button(picture, Menu.PlusRect(r), "+", face, ink, mouse, unit);
                var bar = Window(picture, Menu.BarRect(r));
                float inset = bar.Height * 0.3f;
                var trough = new Rectangle(bar.X, bar.Y + inset, bar.Width, bar.Height - 2 * inset);
                Raylib.DrawRectangleRounded(trough, 0.5f, 6, new RColor(60, 66, 90, 255));
                int v = SettingsMenu.Volume(s, r);
                if (v > 0) Raylib.DrawRectangleRounded(trough with { Width = trough.Width * v / 100f }, 0.5f, 6, face);
                // the figure mid-bar on a dark tab of its own, readable over the fill and the trough alike
                var figure = Figures[Math.Clamp(v, 0, 100)];
                float size = MathF.Max(20 * unit, 12f);
                var m = Raylib.MeasureTextEx(font, figure, size, 1);
                var middle = new Vector2(bar.X + bar.Width / 2, bar.Y + bar.Height / 2);
                var tab = new Rectangle(middle.X - m.X / 2 - size * 0.4f, middle.Y - bar.Height * 0.42f, m.X + size * 0.8f, bar.Height * 0.84f);
                Raylib.DrawRectangleRounded(tab, 0.5f, 6, new RColor(40, 44, 64, 255));
                Label(figure, middle, size, RColor.White, centred: true);
            }
            else
            {
                var fill = r == SettingsMenu.Row.Back ? new RColor(120, 200, 120, 255) : dim ? new RColor(170, 150, 110, 255) : face;
                Button(picture, Menu.ControlRect(r), Menu.Value(r, s, shown), fill, ink, mouse, unit);
            }
        }
        if (Menu.Note.Length > 0)
            Label(Menu.Note, picture.PictureToWindow(new Vector2(picture.Width / 2f, Menu.NoteY)), 22 * unit, new RColor(255, 220, 140, 255), centred: true);
        Rlgl.DrawRenderBatchActive();
    }

    private static Rectangle Window(WindowView picture, Rect r)
    {
        var topLeft = picture.PictureToWindow(new Vector2(r.X, r.YMax));
        return new Rectangle(topLeft.X, topLeft.Y, r.Width, r.Height);
    }

    private void Button(WindowView picture, Rect r, string text, RColor fill, RColor ink, Vector2 mouse, float unit)
    {
        var rect = Window(picture, r);
        if (Raylib.CheckCollisionPointRec(mouse, rect))
            fill = new RColor((byte)Math.Min(255, fill.R + 25), (byte)Math.Min(255, fill.G + 25), (byte)Math.Min(255, fill.B + 25), (byte)255);
        Raylib.DrawRectangleRounded(rect, 0.4f, 8, fill);
        Label(text, new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), 22 * unit, ink, centred: true);
    }

    private void Label(string text, Vector2 at, float size, RColor color, bool centred)
    {
        // never smaller than a desktop's small print
        size = MathF.Max(size, 12f);
        var m = Raylib.MeasureTextEx(font, text, size, 1);
        var pos = centred ? at - m / 2 : new Vector2(at.X, at.Y - m.Y / 2);
        Raylib.DrawTextEx(font, text, pos, size, 1, color);
    }
}
