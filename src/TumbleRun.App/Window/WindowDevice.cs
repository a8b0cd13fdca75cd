using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// The raw mouse and keyboard of the window, read once a frame: what went down since the last
/// frame (even if it came up again before this one), what is down now, the characters typed.
/// Window pixels from the top left, y down. The window's own devices and a scripted player
/// (<see cref="ScriptDevice"/>) both give the game its input through this.
/// </summary>
public interface IWindowDevice
{
    /// <summary>Takes in what happened since the last frame; called once at the start of a frame.</summary>
    void BeginFrame();

    Vector2 MousePosition { get; }

    /// <summary>The left button went down since the last frame.</summary>
    bool MousePressed { get; }

    bool MouseDown { get; }

    /// <summary>The key went down since the last frame.</summary>
    bool KeyPressed(KeyboardKey key);

    bool KeyDown(KeyboardKey key);

    /// <summary>The key repeated this frame while held (a text field takes it as another press).</summary>
    bool KeyRepeated(KeyboardKey key);

    /// <summary>The next character typed this frame, or 0.</summary>
    int NextChar();

    /// <summary>Mouse wheel turn this frame, in notches.</summary>
    float MouseWheel { get; }

    /// <summary>The game pad's buttons and stick into the frame's input (a device without a pad: nothing).</summary>
    void PollPad(InputState input);

    bool Focused { get; }
}

/// <summary>
/// The window's mouse and keyboard through raylib. raylib compares button and key states from
/// frame to frame, so a press that went down and up between two frames (a quick click at a low
/// frame rate) would be lost: keys are caught from raylib's queue of pressed keys, the mouse
/// button through the window system's sticky button state.
/// </summary>
public sealed class RaylibDevice : IWindowDevice
{
    private readonly bool[] queued = new bool[512];
    private readonly List<int> queuedKeys = new();
    private readonly StickyMouse sticky = StickyMouse.Open();
    private readonly RaylibPad pad = new();
    private bool mousePressed;

    public void BeginFrame()
    {
        foreach (var k in queuedKeys) queued[k] = false;
        queuedKeys.Clear();
        int key;
        while ((key = (int)Raylib.GetKeyPressed()) != 0)
        {
            if (key < 0 || key >= queued.Length || queued[key]) continue;
            queued[key] = true;
            queuedKeys.Add(key);
        }
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // sticky: reads "pressed" once after a press, even when the button is up again by now
        mousePressed = Raylib.IsMouseButtonPressed(MouseButton.Left) || (sticky.PressedSinceLastAsked() && !down && !wasDown);
        wasDown = down;
    }

    private bool wasDown;

    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool MousePressed => mousePressed;
    public bool MouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    public bool KeyPressed(KeyboardKey key) =>
        Raylib.IsKeyPressed(key) || ((int)key is >= 0 and < 512 && queued[(int)key]);

    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool KeyRepeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);
    public int NextChar() => Raylib.GetCharPressed();
    public float MouseWheel => Raylib.GetMouseWheelMove();
    public void PollPad(InputState input) => pad.Poll(input);
    public bool Focused => Raylib.IsWindowFocused();
}
