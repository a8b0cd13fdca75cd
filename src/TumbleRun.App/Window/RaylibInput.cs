using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using Key = TumbleRun.Platform.Key;

namespace TumbleRun.App;

/// <summary>
/// Window input for the engine: the mouse is the primary pointer, and Space and Enter also count
/// as a tap (Enter not while Alt is held: Alt+Enter toggles full screen). The pointer position is
/// mapped into the letterboxed picture, y up.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key key, KeyboardKey raylib)[] keys = BuildKeyMap();

    private bool mouseHeld, spaceHeld, enterHeld;

    /// <summary>The picture inside the window, refreshed by the window host every frame.</summary>
    public Letterbox Picture { get; set; } = Letterbox.Fit(540, 960);

    /// <summary>Set to false to ignore the window (during a scripted screenshot, say).</summary>
    public bool Enabled { get; set; } = true;

    public void Poll(InputState input, Engine engine)
    {
        if (!Enabled) return;
        var pos = Picture.WindowToPicture(Raylib.GetMousePosition());

        foreach (var (key, rk) in keys)
        {
            bool pressed = Raylib.IsKeyPressed(rk);
            bool down = Raylib.IsKeyDown(rk);
            if (pressed || (down && !input.GetKey(key))) input.PressKey(key);
            if (!down && input.GetKey(key)) input.ReleaseKey(key);
        }

        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0)
        {
            if (ch < 0x20 || ch == 0x7F) continue;
            if (ch <= 0xFFFF) input.Type((char)ch);
            else
            {
                var s = char.ConvertFromUtf32(ch);
                input.Type(s[0]);
                input.Type(s[1]);
            }
        }

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool clicked = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool spacePressed = Raylib.IsKeyPressed(KeyboardKey.Space);
        bool enterPressed = !alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter));

        // A click that began on a bar outside the picture is not a tap.
        if (clicked && !Picture.Contains(Raylib.GetMousePosition())) clicked = false;
        mouseHeld = clicked || (mouseHeld && mouseDown);
        spaceHeld = spacePressed || (spaceHeld && Raylib.IsKeyDown(KeyboardKey.Space));
        enterHeld = enterPressed || (enterHeld && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)));

        bool anyPressed = clicked || spacePressed || enterPressed;
        bool held = mouseHeld || spaceHeld || enterHeld;
        if (anyPressed && !input.PointerHeld) input.PressPointer(pos);
        if (!held && input.PointerHeld) input.ReleasePointer(pos);
        input.SetPointerPosition(pos);
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.F11, KeyboardKey.F11));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        return list.ToArray();
    }
}
