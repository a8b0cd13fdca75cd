using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;
using RColor = Raylib_cs.Color;

namespace TumbleRun.App;

/// <summary>
/// The desktop pause: Esc, the HUD's pause button or losing the window's focus stops the game
/// clock and the sound and offers resume, sound, music and quit; Esc or resume goes on. Not a
/// time scale of 0: nothing of the game runs while paused. This is the pause's logic, read from
/// the window device (a person's or a script's), so it works headless too; the overlay draws it.
/// </summary>
public sealed class PauseMenu
{
    public enum Choice { None, Resume, Sound, Music, Quit }

    private bool wasFocused = true;

    public bool Paused { get; private set; }
    public bool QuitAsked { get; private set; }

    /// <summary>The rows of the panel, top down, with their captions.</summary>
    public static (Choice choice, string text)[] Rows() =>
    [
        (Choice.Resume, "Resume"),
        (Choice.Sound, PublicParam.fx_on ? "Sound: on" : "Sound: off"),
        (Choice.Music, PublicParam.music_on ? "Music: on" : "Music: off"),
        (Choice.Quit, "Quit"),
    ];

    /// <summary>Row <paramref name="i"/>'s rectangle in window pixels (x, y from the top left, width, height).</summary>
    public static (float x, float y, float w, float h) RowRect(Letterbox picture, int i)
    {
        float unit = picture.Height / 960f;
        var centre = new Vector2(picture.X + picture.Width / 2f, picture.Y + picture.Height / 2f);
        return (centre.X - 150 * unit, centre.Y - 120 * unit + i * 95 * unit, 300 * unit, 74 * unit);
    }

    /// <summary>Reads Esc, the HUD's pause button and the focus before the game's frame and pauses the engine to match.</summary>
    public void Update(Engine engine, IWindowDevice device)
    {
        bool focused = device.Focused;
        if (wasFocused && !focused) Paused = true;
        wasFocused = focused;
        if (device.KeyPressed(KeyboardKey.Escape)) Paused = !Paused;
        if (engine.PauseRequested)
        {
            engine.PauseRequested = false;
            Paused = true;
        }
        engine.Paused = Paused;
        engine.Audio.Paused = Paused;
    }

    /// <summary>After the frame: a click on a row of the open panel does what the row says.</summary>
    public void AnswerClicks(Engine engine, IWindowDevice device, Letterbox picture)
    {
        if (!Paused || !device.MousePressed) return;
        var mouse = device.MousePosition;
        var chosen = Choice.None;
        var rows = Rows();
        for (int i = 0; i < rows.Length; i++)
        {
            var (x, y, w, h) = RowRect(picture, i);
            if (mouse.X >= x && mouse.X <= x + w && mouse.Y >= y && mouse.Y <= y + h) chosen = rows[i].choice;
        }
        // Looked up only on a press: a paused frame walks no scene.
        var run = chosen is Choice.Sound or Choice.Music ? engine.FindComponent<CameraUI>() : null;
        switch (chosen)
        {
            case Choice.Resume: Paused = false; break;
            case Choice.Sound:
                if (run != null) run.FxBtnPress();
                else { PublicParam.fx_on = !PublicParam.fx_on; PublicParam.SaveOne(nameof(PublicParam.fx_on)); }
                break;
            case Choice.Music:
                if (run != null) run.MusikBtnPress();
                else { PublicParam.music_on = !PublicParam.music_on; PublicParam.SaveOne(nameof(PublicParam.music_on)); }
                break;
            case Choice.Quit: QuitAsked = true; break;
        }
    }
}

/// <summary>Draws the pause menu's panel over the picture.</summary>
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
    }

    public PauseMenu Menu { get; } = new();

    public void Draw(Letterbox picture, Vector2 mouse)
    {
        if (!Menu.Paused) return;
        // Plain window coordinates, whatever state the scene's drawing left behind.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, picture.WindowWidth, picture.WindowHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, picture.WindowWidth, picture.WindowHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Raylib.DrawRectangle(picture.X, picture.Y, picture.Width, picture.Height, new RColor(10, 14, 30, 170));
        float unit = picture.Height / 960f;
        var centre = new Vector2(picture.X + picture.Width / 2f, picture.Y + picture.Height / 2f);
        Label("Paused", new Vector2(centre.X, centre.Y - 230 * unit), 64 * unit, RColor.White);

        var rows = PauseMenu.Rows();
        for (int i = 0; i < rows.Length; i++)
        {
            var (x, y, w, h) = PauseMenu.RowRect(picture, i);
            var rect = new Rectangle(x, y, w, h);
            bool over = Raylib.CheckCollisionPointRec(mouse, rect);
            var fill = rows[i].choice == PauseMenu.Choice.Quit ? new RColor(214, 72, 60, 255) : new RColor(255, 186, 40, 255);
            if (over) fill = new RColor((byte)Math.Min(255, fill.R + 25), (byte)Math.Min(255, fill.G + 25), (byte)Math.Min(255, fill.B + 25), (byte)255);
            Raylib.DrawRectangleRounded(rect, 0.4f, 8, fill);
            Label(rows[i].text, new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), 36 * unit, new RColor(30, 30, 40, 255));
        }
        Label("Esc to go on", new Vector2(centre.X, centre.Y + 290 * unit), 26 * unit, new RColor(220, 225, 240, 255));
        Rlgl.DrawRenderBatchActive();
    }

    private void Label(string text, Vector2 centre, float size, RColor color)
    {
        var m = Raylib.MeasureTextEx(font, text, size, 1);
        Raylib.DrawTextEx(font, text, centre - m / 2, size, 1, color);
    }

    public void Dispose()
    {
        if (ownFont) Raylib.UnloadFont(font);
    }
}
