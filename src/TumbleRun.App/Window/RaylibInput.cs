using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using TumbleRun.Run;
using Key = TumbleRun.Platform.Key;

namespace TumbleRun.App;

/// <summary>
/// Window input for the engine: the mouse is the primary pointer, and Space and Enter also count
/// as a tap (not as part of a key combination: Alt+Enter toggles full screen). The pointer position is
/// mapped into the game's view, y up. The game pad's buttons and stick go in as they are;
/// what they mean in the game is the pad controls' business. It reads a window device: the
/// window's own mouse, keys and pad, or a scripted player's (--input), so both reach the game the
/// same way.
/// </summary>
public sealed class RaylibInput(IWindowDevice device) : IInputSource
{
    private static readonly (Key key, KeyboardKey raylib)[] keys = BuildKeyMap();

    /// <summary>The game's keys and the window's names for them.</summary>
    public static ReadOnlySpan<(Key key, KeyboardKey raylib)> KeyMap => keys;

    /// <summary>The window's key for one of the game's (none for a key the game has no name for).</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, r) in keys)
            if (k == key) return r;
        return KeyboardKey.Null;
    }

    private readonly TapPointer tap = new();

    public IWindowDevice Device => device;

    /// <summary>The picture inside the window, refreshed by the window host every frame.</summary>
    public WindowView Picture { get; set; } = WindowView.Whole(540, 960);

    /// <summary>Set to false to ignore the window (during a scripted screenshot, say).</summary>
    public bool Enabled { get; set; } = true;

    // the tap keys that went down with a modifier held: theirs until they are let go
    private bool spaceInCombination, enterInCombination;

    // Alt was down at the end of the last frame: a quick Alt+Enter whose Enter and the Alt let go
    // reach the same frame is still the combination
    private bool altBefore;

    /// <summary>F11, or Alt with Enter, went down this frame: the window goes to full screen or back.</summary>
    public bool FullScreenAsked { get; private set; }

    /// <summary>Alt, Ctrl or Super is held (or went down and up since the last frame).</summary>
    private static bool Modifier(IWindowDevice device, bool alt) =>
        alt || Held(device, KeyboardKey.LeftControl) || Held(device, KeyboardKey.RightControl)
        || Held(device, KeyboardKey.LeftSuper) || Held(device, KeyboardKey.RightSuper);

    private static bool Held(IWindowDevice device, KeyboardKey key) => device.KeyDown(key) || device.KeyPressed(key);

    private static bool EnterPressed(IWindowDevice device) => device.KeyPressed(KeyboardKey.Enter) || device.KeyPressed(KeyboardKey.KpEnter);

    private static bool EnterDown(IWindowDevice device) => device.KeyDown(KeyboardKey.Enter) || device.KeyDown(KeyboardKey.KpEnter);

    /// <summary>
    /// A key combination (Alt+Enter for full screen, or any key with Ctrl or Super) is never a tap
    /// nor a key of the game: a tap key that goes down with a modifier held stays the
    /// combination's until it is let go, even if the modifier is let go first.
    /// </summary>
    private static bool InCombination(bool was, bool pressed, bool down, bool modifier) =>
        pressed ? modifier || (was && down) : was && down;

    public void Poll(InputState input, Engine engine)
    {
        FullScreenAsked = false;
        if (!Enabled) return;
        var mouse = device.MousePosition;
        var pos = Picture.WindowToPicture(mouse);
        bool alt = altBefore || Held(device, KeyboardKey.LeftAlt) || Held(device, KeyboardKey.RightAlt);
        altBefore = device.KeyDown(KeyboardKey.LeftAlt) || device.KeyDown(KeyboardKey.RightAlt);
        var hop = ToRaylib(engine.Settings.KeyFor(GameAction.Hop));
        FullScreenAsked = device.KeyPressed(ToRaylib(engine.Settings.KeyFor(GameAction.FullScreen))) || (alt && EnterPressed(device));
        bool modifier = Modifier(device, alt);
        spaceInCombination = InCombination(spaceInCombination, device.KeyPressed(hop), device.KeyDown(hop), modifier);
        enterInCombination = InCombination(enterInCombination, EnterPressed(device), EnterDown(device), modifier);

        foreach (var (key, rk) in keys)
        {
            if ((rk == hop && spaceInCombination) || (rk == KeyboardKey.Enter && enterInCombination))
            {
                if (input.GetKey(key)) input.ReleaseKey(key);
                continue;
            }
            // a key that went down and up since the last frame is pressed and released in this one
            bool pressed = device.KeyPressed(rk);
            bool down = device.KeyDown(rk);
            // held keys repeat in a text field, as a desktop player expects
            if (input.KeyboardClaimed && device.KeyRepeated(rk)) { input.ReleaseKey(key); input.PressKey(key); }
            if (pressed || (down && !input.GetKey(key))) input.PressKey(key);
            if (!down && input.GetKey(key)) input.ReleaseKey(key);
        }

        int ch;
        while ((ch = device.NextChar()) != 0)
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

        device.PollPad(input);

        var wheel = device.MouseWheel;
        if (wheel != 0f) input.Scroll(wheel);

        // while a text field has the keyboard, Space and Enter are typing, not a tap; on a screen they press its focused button
        bool keysTap = !input.KeyboardClaimed && !Screens.Of(engine).TakesKeys;
        tap.Apply(input, pos, new TapSources(
            Clicked: device.MousePressed,
            MouseDown: device.MouseDown,
            InPicture: Picture.Contains(mouse),
            SpacePressed: keysTap && !spaceInCombination && device.KeyPressed(hop),
            SpaceDown: keysTap && !spaceInCombination && device.KeyDown(hop),
            EnterPressed: keysTap && !enterInCombination && EnterPressed(device),
            EnterDown: keysTap && !enterInCombination && EnterDown(device),
            Alt: modifier),
            keyAt: PadControls.TapAt(engine));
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
        list.Add((Key.Delete, KeyboardKey.Delete));
        list.Add((Key.Home, KeyboardKey.Home));
        list.Add((Key.End, KeyboardKey.End));
        list.Add((Key.F2, KeyboardKey.F2));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        return list.ToArray();
    }
}

/// <summary>What the mouse, Space and Enter did since the last frame.</summary>
public readonly record struct TapSources(bool Clicked, bool MouseDown, bool InPicture, bool SpacePressed, bool SpaceDown,
    bool EnterPressed, bool EnterDown, bool Alt);

/// <summary>
/// The primary pointer made of three sources: the left mouse button (a click on the bars beside
/// the picture is not a tap), Space, and Enter (not with Alt, which toggles full screen). The
/// pointer goes down when any of them starts and up when the last one lets go; a press made by
/// another source stays down until that source lets go. A press a key starts lands where a tap
/// hops, not under the mouse: a mouse resting high on the window (over the HUD, or its buttons)
/// would otherwise turn every hop key into a tap that does not push, or a press of that button.
/// </summary>
public sealed class TapPointer
{
    private bool mouse, space, enter, ownsPress, keyPress;

    /// <param name="keyAt">Where a press Space or Enter starts lands (null: under the mouse).</param>
    public void Apply(InputState input, Vector2 position, TapSources s, Vector2? keyAt = null)
    {
        bool clicked = s.Clicked && s.InPicture;
        bool enterPressed = s.EnterPressed && !s.Alt;
        mouse = clicked || (mouse && s.MouseDown);
        space = s.SpacePressed || (space && s.SpaceDown);
        enter = enterPressed || (enter && s.EnterDown);
        bool pressed = clicked || s.SpacePressed || enterPressed;
        if (pressed && !input.PointerHeld)
        {
            keyPress = !clicked && keyAt != null;
            input.PressPointer(keyPress ? keyAt!.Value : position);
            ownsPress = true;
        }
        var at = keyPress && keyAt is { } k ? k : position;
        // a press another source made (the pad, the autoplayer) is theirs to let go
        if (!(mouse || space || enter) && input.PointerHeld && ownsPress) input.ReleasePointer(at);
        if (!input.PointerHeld) ownsPress = keyPress = false;
        input.SetPointerPosition(at);
    }
}
