using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;
using RColor = Raylib_cs.Color;

namespace TumbleRun.App;

/// <summary>
/// The desktop pause: Esc in play, the pad's Start, the HUD's pause button (or losing the
/// window's focus) stops the game clock and the sound and offers resume, sound, music, the
/// controls card and quit; Esc, Start or resume goes on. Not a time scale of 0: nothing of the
/// game runs while paused. Its rules from frame to frame are <see cref="PauseState"/>'s; this
/// reads them from the window device (a person's or a script's), so it works headless too. The
/// panel and the card are modal screens of the engine's stack, drawn by the overlay: their
/// rows are pressed by the pointer, and reached by the keys and the pad, as any screen's buttons.
/// </summary>
public sealed class PauseMenu
{
    public enum Choice { None, Resume, Sound, Music, Settings, Help, Quit }

    public const string PanelName = "pause", CardName = "controls", CardButton = "card";

    private readonly PauseState state = new();
    private bool wasFocused = true;
    private readonly List<ScreenTarget> spots = new();

    public PauseMenu()
    {
        var buttons = new ScreenButton[Order.Length];
        for (int i = 0; i < Order.Length; i++)
        {
            var choice = Order[i];
            buttons[i] = new ScreenButton(choice.ToString(), p => Choose(choice, p.Engine));
        }
        Panel = new ScreenDescriptor
        {
            Name = PanelName,
            Buttons = buttons,
            OnBack = p => Choose(Choice.Resume, p.Engine),
            Focus = [nameof(Choice.Resume)],
            Modal = true,
        };
        Card = new ScreenDescriptor
        {
            Name = CardName,
            Buttons = [new ScreenButton(CardButton, p => CloseCard(p.Engine))],
            OnBack = p => CloseCard(p.Engine),
            Focus = [CardButton],
            Modal = true,
        };
    }

    /// <summary>The pause panel as a screen: its rows are its buttons, by their choices' names.</summary>
    public ScreenDescriptor Panel { get; }

    /// <summary>The controls card as a screen: a press anywhere on it closes it.</summary>
    public ScreenDescriptor Card { get; }

    /// <summary>The picture inside the window, where the rows are drawn (the host sets it every frame).</summary>
    public WindowView Picture { get; set; } = WindowView.Whole(540, 960);

    public bool Paused => state.Paused;

    /// <summary>Whether the controls card is up (it pauses the game like the panel does).</summary>
    public bool CardShown => state.CardShown;

    public bool QuitAsked { get; private set; }

    /// <summary>The rows of the panel, top down.</summary>
    public static readonly Choice[] Order = [Choice.Resume, Choice.Sound, Choice.Music, Choice.Settings, Choice.Help, Choice.Quit];

    /// <summary>The rows of the panel, top down, with their captions (the sound rows say the game's switches).</summary>
    public static (Choice choice, string text)[] Rows(PublicParam state) =>
    [
        (Choice.Resume, "Resume"),
        (Choice.Sound, state.fx_on ? "Sound: on" : "Sound: off"),
        (Choice.Music, state.music_on ? "Music: on" : "Music: off"),
        (Choice.Settings, "Settings"),
        (Choice.Help, "?  Controls"),
        (Choice.Quit, "Quit"),
    ];

    /// <summary>Row <paramref name="i"/>'s rectangle in window pixels (x, y from the top left, width, height).</summary>
    public static (float x, float y, float w, float h) RowRect(WindowView picture, int i)
    {
        float unit = picture.Height / 960f;
        var centre = new Vector2(picture.X + picture.Width / 2f, picture.Y + picture.Height / 2f);
        // six rows between the hint under the title and the start screen's TAP TO START beneath
        return (centre.X - 150 * unit, centre.Y - 140 * unit + i * 82 * unit, 300 * unit, 66 * unit);
    }

    /// <summary>Opens on the controls card, as F1 in play does.</summary>
    public void ShowControls() => state.ShowCard(fromPlay: true);

    /// <summary>
    /// Reads Esc, Backspace, F1, the pad's Start, the HUD's pause button and the focus before the
    /// game's frame and pauses the engine to match. Esc pauses only in play: on a screen it is
    /// the screen's way back. The pad's buttons are those of the frame just played (the engine
    /// reads the pad).
    /// </summary>
    public void Update(Engine engine, IWindowDevice device)
    {
        var screens = Screens.Of(engine);
        bool focused = device.Focused;
        // the device counts a key let go again before the frame was read
        bool escape = device.KeyPressed(RaylibInput.ToRaylib(engine.Settings.KeyFor(GameAction.Pause))), f1 = device.KeyPressed(KeyboardKey.F1);
        bool backspace = device.KeyPressed(KeyboardKey.Backspace);
        // Esc in a text field cancels the edit, not the game; over the settings it is theirs (a way back, or a key to bind)
        if (engine.Input.KeyboardClaimed || screens.IsTop(SettingsMenu.ScreenName)) escape = backspace = f1 = false;
        bool onScreen = !state.Paused && screens.Top != null;
        bool loading = engine.Scenes.Loading || engine.Scenes.Active.Name == Game.LoadingSceneName;
        var keys = new PauseKeys((escape && !onScreen) || (backspace && state.Paused), f1, device.MousePressed, wasFocused && !focused, !focused, loading);
        wasFocused = focused;
        var before = (state.Paused, state.CardShown);
        state.Step(keys, engine.Input);
        if (engine.PauseRequested)
        {
            engine.PauseRequested = false;
            state.Pause();
        }
        // what the pause did with this frame's keys and press reaches no screen
        if ((state.Paused, state.CardShown) != before) screens.HostTook();
        Sync(engine);
    }

    /// <summary>The stack holds the panel and the card as the pause's state says, and the engine pauses to match.</summary>
    private void Sync(Engine engine)
    {
        var screens = Screens.Of(engine);
        bool panel = state.Paused && !(state.CardShown && state.CardFromPlay);
        if (!state.CardShown) screens.Close(CardName);
        if (!panel) screens.Close(PanelName);
        if (panel && !screens.IsOpen(PanelName)) screens.OpenDrawn(Panel, PanelSpots);
        if (state.CardShown && !screens.IsOpen(CardName)) screens.OpenDrawn(Card, CardSpots);
        engine.Paused = Paused;
        engine.Audio.Paused = Paused;
    }

    /// <summary>The rows where the overlay draws them (picture pixels, y up).</summary>
    private List<ScreenTarget> PanelSpots()
    {
        spots.Clear();
        for (int i = 0; i < Order.Length; i++)
        {
            var (x, y, w, h) = RowRect(Picture, i);
            var low = Picture.WindowToPicture(new Vector2(x, y + h));
            spots.Add(new ScreenTarget(Order[i].ToString(), new Rect(low.X, low.Y, w, h)));
        }
        return spots;
    }

    /// <summary>The card covers the picture: a press anywhere on it closes it.</summary>
    private List<ScreenTarget> CardSpots()
    {
        spots.Clear();
        spots.Add(new ScreenTarget(CardButton, new Rect(0, 0, Picture.Width, Picture.Height)));
        return spots;
    }

    private void CloseCard(Engine engine)
    {
        state.CloseCard();
        Sync(engine);
    }

    /// <summary>A row of the panel, pressed: what it says.</summary>
    private void Choose(Choice chosen, Engine engine)
    {
        // Looked up only on a press: a paused frame walks no scene.
        var run = chosen is Choice.Sound or Choice.Music ? engine.FindComponent<CameraUI>() : null;
        switch (chosen)
        {
            case Choice.Resume: state.Resume(); break;
            case Choice.Help: state.ShowCard(fromPlay: false); break;
            case Choice.Settings: engine.SettingsRequested = true; break;
            case Choice.Sound:
                if (run != null) run.FxBtnPress();
                else { var s = PublicParam.Of(engine); s.fx_on = !s.fx_on; s.SaveOne(nameof(s.fx_on)); }
                break;
            case Choice.Music:
                if (run != null) run.MusikBtnPress();
                else { var s = PublicParam.Of(engine); s.music_on = !s.music_on; s.SaveOne(nameof(s.music_on)); }
                break;
            case Choice.Quit: QuitAsked = true; break;
        }
        Sync(engine);
    }
}

/// <summary>Draws the pause menu's panel (or the controls card) over the picture.</summary>
internal sealed class PauseOverlay : IDisposable
{
    private readonly Font font;
    private readonly bool ownFont;

    public PauseOverlay()
    {
        var path = TextDrawer.FindFont(Environment.GetEnvironmentVariable(TextDrawer.FontVariable));
        if (path != null)
        {
            font = Raylib.LoadFontEx(path, 64, null, 0);
            ownFont = font.Texture.Id != 0;
            if (ownFont) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        if (!ownFont) font = Raylib.GetFontDefault();
        Settings = new SettingsOverlay(font);
    }

    public PauseMenu Menu { get; } = new();

    /// <summary>The player's settings, over the pause or the results.</summary>
    public SettingsOverlay Settings { get; }

    // the card and the hint name the keys as bound; remade only when the settings change
    private (string device, (string control, string action)[] rows)[] cardSections = [];
    private string hint = "";
    private int keysRevision = -1;

    public void Draw(WindowView picture, Vector2 mouse, Engine engine)
    {
        if (!Menu.Paused) return;
        var keys = engine.Settings;
        if (keys.Revision != keysRevision)
        {
            keysRevision = keys.Revision;
            cardSections = ControlsCard.Sections(keys);
            hint = $"{PlayerSettings.KeyName(keys.KeyFor(GameAction.Pause))} or Start to go on, F1 for the controls";
        }
        ScreenSpace.Begin(picture);
        Raylib.DrawRectangle(picture.X, picture.Y, picture.Width, picture.Height, new RColor(10, 14, 30, 170));
        if (Menu.CardShown)
        {
            ControlsCard.Draw(font, picture, cardSections);
            Rlgl.DrawRenderBatchActive();
            return;
        }
        float unit = picture.Height / 960f;
        var centre = new Vector2(picture.X + picture.Width / 2f, picture.Y + picture.Height / 2f);
        ScreenSpace.Title(font, "PAUSED", new Vector2(centre.X, centre.Y - 240 * unit), 64 * unit, RColor.White);
        // between the title and the rows: clear of the start screen's hints at the bottom
        ScreenSpace.Title(font, hint, new Vector2(centre.X, centre.Y - 172 * unit), 21 * unit, new RColor(220, 225, 240, 255));

        var rows = PauseMenu.Rows(PublicParam.Of(engine));
        for (int i = 0; i < rows.Length; i++)
        {
            var (x, y, w, h) = PauseMenu.RowRect(picture, i);
            var rect = new Rectangle(x, y, w, h);
            bool over = Raylib.CheckCollisionPointRec(mouse, rect);
            var fill = rows[i].choice == PauseMenu.Choice.Quit ? new RColor(214, 72, 60, 255) : new RColor(255, 186, 40, 255);
            if (over) fill = new RColor((byte)Math.Min(255, fill.R + 25), (byte)Math.Min(255, fill.G + 25), (byte)Math.Min(255, fill.B + 25), (byte)255);
            Raylib.DrawRectangleRounded(rect, 0.4f, 8, fill);
            ScreenSpace.Title(font, rows[i].text.ToUpperInvariant(), new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), 36 * unit, RColor.White);
        }
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (ownFont) Raylib.UnloadFont(font);
    }
}
