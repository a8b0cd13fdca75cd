using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>Keys the game and its developer tools read.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down, F11, LeftShift, LeftAlt,
    Delete, Home, End, F2, RightControl, RightShift,
}

/// <summary>Buttons of a game pad, named by their place on a common pad (A the lower face button).</summary>
public enum PadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Back, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick,
}

/// <summary>
/// Input of the current frame: the primary pointer (pixels, y up from the bottom of the picture),
/// keys, and the characters typed this frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[64];
    private readonly bool[] pressed = new bool[64];
    private readonly bool[] released = new bool[64];
    private readonly System.Text.StringBuilder typed = new();

    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public bool PointerHeld { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Mouse wheel turn this frame (positive away from the player, in notches).</summary>
    public float ScrollDelta { get; private set; }

    private bool keyboardClaimed, keyboardReleased;

    /// <summary>
    /// The current press belongs to a button or widget: it stays claimed from the frame it was
    /// claimed through the frame of its release, and tap zones and world buttons ignore it.
    /// </summary>
    public bool PointerClaimed { get; private set; }

    /// <summary>Claims the current press (see <see cref="PointerClaimed"/>).</summary>
    public void ClaimPointer()
    {
        if (PointerHeld || PointerDown || PointerUp) PointerClaimed = true;
    }

    /// <summary>
    /// An input field has the keyboard: typed keys are its, so key shortcuts and the keyboard's
    /// tap (Space, Enter) stand aside. Stays set through the frame in which the field lets go.
    /// </summary>
    public bool KeyboardClaimed => keyboardClaimed;

    public void ClaimKeyboard()
    {
        keyboardClaimed = true;
        keyboardReleased = false;
    }

    /// <summary>Gives the keyboard back from the next frame on.</summary>
    public void ReleaseKeyboard()
    {
        if (keyboardClaimed) keyboardReleased = true;
    }

    public bool GetKey(Key key) => held[(int)key];
    public bool GetKeyDown(Key key) => pressed[(int)key];
    public bool GetKeyUp(Key key) => released[(int)key];

    // ---- the game pad (the first one plugged in) ----
    private const int PadButtons = (int)PadButton.RightStick + 1;
    private readonly bool[] padHeld = new bool[PadButtons];
    private readonly bool[] padPressed = new bool[PadButtons];
    private readonly bool[] padReleased = new bool[PadButtons];

    /// <summary>Whether a pad is plugged in this frame.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The left stick, −1…1 each way, x to the right and y up.</summary>
    public Vector2 PadLeftStick { get; private set; }

    public bool GetPadButton(PadButton button) => padHeld[(int)button];
    public bool GetPadButtonDown(PadButton button) => padPressed[(int)button];
    public bool GetPadButtonUp(PadButton button) => padReleased[(int)button];

    /// <summary>Whether any pad button went down this frame.</summary>
    public bool AnyPadButtonDown => Array.IndexOf(padPressed, true) >= 0;

    /// <summary>The highest player number on one screen; pad 1 is the one above, pads 2 and on are the other players'.</summary>
    public const int MaxPads = 3;

    private readonly PlayerPad[] otherPads = [new(), new()];

    /// <summary>Pad <paramref name="number"/> (2 to <see cref="MaxPads"/>): the pad plugged in after the first ones.</summary>
    public PlayerPad OtherPad(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 2);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, MaxPads);
        return otherPads[number - 2];
    }

    /// <summary>Characters typed this frame, in order.</summary>
    public string InputString { get; private set; } = "";

    /// <summary>
    /// The topmost pointer target under the current press (decided before the frame hooks, which
    /// claims the press for it), or null; it lasts as long as the claim.
    /// </summary>
    public IPointerTarget? PressTarget { get; private set; }

    internal void SetPressTarget(IPointerTarget target)
    {
        PressTarget = target;
        ClaimPointer();
    }

    internal void BeginFrame()
    {
        // a claim lasts through the frame of the release
        if (!PointerHeld)
        {
            PointerClaimed = false;
            PressTarget = null;
        }
        if (keyboardReleased) keyboardClaimed = keyboardReleased = false;
        ScrollDelta = 0f;
        PointerDown = PointerUp = false;
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        foreach (var p in otherPads) p.BeginFrame();
        if (typed.Length > 0) typed.Clear();
        if (InputString.Length > 0) InputString = "";
    }

    // ---- for input sources ----

    public void SetPointerPosition(Vector2 position) => PointerPosition = position;

    public void Scroll(float notches) => ScrollDelta += notches;

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) PointerDown = true;
        PointerHeld = true;
    }

    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) PointerUp = true;
        PointerHeld = false;
    }

    public void PressKey(Key key)
    {
        if (!held[(int)key]) pressed[(int)key] = true;
        held[(int)key] = true;
    }

    public void ReleaseKey(Key key)
    {
        if (held[(int)key]) released[(int)key] = true;
        held[(int)key] = false;
    }

    /// <summary>A pad was plugged in or pulled out; pulling it out lets go of its buttons and stick.</summary>
    public void SetPadConnected(bool connected)
    {
        PadConnected = connected;
        if (connected) return;
        for (int i = 0; i < PadButtons; i++) ReleasePadButton((PadButton)i);
        PadLeftStick = Vector2.Zero;
    }

    public void PressPadButton(PadButton button)
    {
        PadConnected = true;
        if (!padHeld[(int)button]) padPressed[(int)button] = true;
        padHeld[(int)button] = true;
    }

    public void ReleasePadButton(PadButton button)
    {
        if (padHeld[(int)button]) padReleased[(int)button] = true;
        padHeld[(int)button] = false;
    }

    public void SetPadStick(Vector2 leftStick) => PadLeftStick = Vector2.Clamp(leftStick, -Vector2.One, Vector2.One);

    public void Type(char c)
    {
        typed.Append(c);
        InputString = typed.ToString();
    }
}

/// <summary>The buttons of one more pad, for a second or third player on the same screen.</summary>
public sealed class PlayerPad
{
    private const int Buttons = (int)PadButton.RightStick + 1;
    private readonly bool[] held = new bool[Buttons];
    private readonly bool[] pressed = new bool[Buttons];
    private readonly bool[] released = new bool[Buttons];

    public bool Connected { get; private set; }

    public bool GetButton(PadButton button) => held[(int)button];
    public bool GetButtonDown(PadButton button) => pressed[(int)button];
    public bool GetButtonUp(PadButton button) => released[(int)button];

    public void SetConnected(bool connected)
    {
        Connected = connected;
        if (connected) return;
        for (int i = 0; i < Buttons; i++) Release((PadButton)i);
    }

    public void Press(PadButton button)
    {
        Connected = true;
        if (!held[(int)button]) pressed[(int)button] = true;
        held[(int)button] = true;
    }

    public void Release(PadButton button)
    {
        if (held[(int)button]) released[(int)button] = true;
        held[(int)button] = false;
    }

    internal void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
    }
}

/// <summary>Fills the input state at the start of every frame.</summary>
public interface IInputSource
{
    void Poll(InputState input, Engine engine);
}

/// <summary>
/// Input from a script, for tests and the autoplayer: actions queued for a frame run when that
/// frame begins.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> next = new();

    /// <summary>Queues an action for the next frame.</summary>
    public ScriptedInput Then(Action<InputState> action)
    {
        next.Enqueue(action);
        return this;
    }

    /// <summary>A press at a position (pixels, y up) next frame and its release the frame after.</summary>
    public ScriptedInput Tap(Vector2 position) =>
        Then(i => i.PressPointer(position)).Then(i => i.ReleasePointer(position));

    public ScriptedInput Key(Key key) => Then(i => i.PressKey(key)).Then(i => i.ReleaseKey(key));

    public bool Idle => next.Count == 0;

    public void Poll(InputState input, Engine engine)
    {
        if (next.Count > 0) next.Dequeue()(input);
    }
}
