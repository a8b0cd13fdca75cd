using System.Numerics;
using TumbleRun.Menu;
using TumbleRun.Menu.Cards;
using TumbleRun.Menu.Shop;
using TumbleRun.Platform;

namespace TumbleRun.Run;

/// <summary>
/// The game pad as the player's hands, in front of another input source (the window's): in
/// play any face button or the right trigger is a tap on the lower part of the screen; on a
/// screen with buttons the D-pad and the left stick move the focus ring, A presses the focused
/// button and B the screen's back button, both as a tap on that button would, and the shoulder
/// buttons scroll the suit carousel and the card strip. The mouse goes on working beside it.
/// </summary>
public sealed class PadControls : IInputSource
{
    /// <summary>The left stick counts as a push past this and as let go below the second figure.</summary>
    public const float StickOn = 0.6f, StickOff = 0.3f;

    /// <summary>Where a tap from the pad lands, in viewport units: low in the middle, where taps push.</summary>
    public static readonly Vector2 TapPoint = new(0.5f, 0.2f);

    private static readonly PadButton[] TapButtons = [PadButton.A, PadButton.B, PadButton.X, PadButton.Y, PadButton.RightTrigger];

    private readonly IInputSource? inner;
    private bool holding;
    private bool holdingTap;
    private PadButton heldBy;
    private Vector2 heldAt;
    private bool stickPushed;

    public PadControls(IInputSource? inner) => this.inner = inner;

    public PadFocus Focus { get; } = new();

    public void Poll(InputState input, Engine engine)
    {
        inner?.Poll(input, engine);
        if (holding)
        {
            // The press stays where the pad put it until the button that made it lets go.
            input.SetPointerPosition(heldAt);
            bool still = holdingTap ? AnyHeld(input, TapButtons) : input.GetPadButton(heldBy);
            if (still && input.PointerHeld) return;
            input.ReleasePointer(heldAt);
            holding = false;
        }
        if (input.PointerDown) Focus.RingVisible = false; // the mouse took over
        if (!input.PadConnected || engine.Paused)
        {
            stickPushed = false;
            if (!input.PadConnected) Focus.RingVisible = false; // pulled out: no ring for a pad that is gone
            return;
        }
        if (Focus.Refresh(engine)) Menu(input);
        else Play(input, engine);
    }

    private void Menu(InputState input)
    {
        int move = Direction(input);
        if (move != 0)
        {
            if (Focus.RingVisible) Focus.Move(move);
            Focus.RingVisible = true;
        }
        if (input.GetPadButtonDown(PadButton.A))
        {
            Focus.RingVisible = true;
            if (Focus.FocusedTarget is { } t) Press(input, t.Screen.Center, PadButton.A);
        }
        else if (input.GetPadButtonDown(PadButton.B) && Focus.Back is { } back)
            Press(input, back.Screen.Center, PadButton.B);
        int scroll = (input.GetPadButtonDown(PadButton.RightShoulder) ? 1 : 0) - (input.GetPadButtonDown(PadButton.LeftShoulder) ? 1 : 0);
        if (scroll != 0) Scroll(scroll);
    }

    private void Play(InputState input, Engine engine)
    {
        Focus.RingVisible = false;
        stickPushed = false;
        foreach (var b in TapButtons)
        {
            if (!input.GetPadButtonDown(b)) continue;
            var at = new Vector2(TapPoint.X * engine.Screen.Width, TapPoint.Y * engine.Screen.Height);
            Press(input, at, b);
            holdingTap = true;
            return;
        }
    }

    private void Press(InputState input, Vector2 at, PadButton by)
    {
        if (input.PointerHeld) return; // the mouse holds it already
        input.PressPointer(at);
        holding = true;
        holdingTap = false;
        heldBy = by;
        heldAt = at;
    }

    /// <summary>The shoulder buttons: the card strip or the suit carousel of the open screen, one step.</summary>
    private void Scroll(int step)
    {
        var screen = Focus.Screen;
        if (screen == null) return;
        foreach (var cards in screen.GetComponentsInChildren<CardsScreen>())
            if (cards.IsActiveAndEnabled) cards.ShowNeighbour(step);
        foreach (var carousel in screen.GetComponentsInChildren<Suits_carousel>())
            if (carousel.IsActiveAndEnabled) carousel.SelectNeighbour(step);
    }

    /// <summary>+1 for a push down or right (on in reading order), −1 for up or left, 0 for none; the stick counts once per push.</summary>
    private int Direction(InputState input)
    {
        if (input.GetPadButtonDown(PadButton.DpadDown) || input.GetPadButtonDown(PadButton.DpadRight)) return 1;
        if (input.GetPadButtonDown(PadButton.DpadUp) || input.GetPadButtonDown(PadButton.DpadLeft)) return -1;
        var s = input.PadLeftStick;
        float big = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        if (stickPushed)
        {
            if (big < StickOff) stickPushed = false;
            return 0;
        }
        if (big < StickOn) return 0;
        stickPushed = true;
        return MathF.Abs(s.X) >= MathF.Abs(s.Y) ? (s.X > 0 ? 1 : -1) : (s.Y < 0 ? 1 : -1);
    }

    private static bool AnyHeld(InputState input, PadButton[] buttons)
    {
        foreach (var b in buttons)
            if (input.GetPadButton(b)) return true;
        return false;
    }
}
