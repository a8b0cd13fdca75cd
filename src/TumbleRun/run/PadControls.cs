using System.Numerics;
using TumbleRun.Menu;
using TumbleRun.Menu.Cards;
using TumbleRun.Menu.Shop;
using TumbleRun.Platform;

namespace TumbleRun.Run;

/// <summary>
/// The game pad as the player's hands, in front of another input source (the window's): in
/// play any face button or the right trigger is a tap on the lower part of the screen; on a
/// screen the engine's focus (<see cref="Screens"/>) has the D-pad, the stick, A and B, and the
/// shoulder buttons scroll the suit carousel and the card strip. The mouse goes on working beside it.
/// </summary>
public sealed class PadControls : IInputSource
{
    /// <summary>Where a tap from the pad (or the hop keys) lands, in viewport units: low in the middle, where taps push.</summary>
    public static readonly Vector2 TapPoint = new(0.5f, 0.2f);

    /// <summary><see cref="TapPoint"/> in the engine's screen pixels (y up).</summary>
    public static Vector2 TapAt(Engine engine) => new(TapPoint.X * engine.Screen.Width, TapPoint.Y * engine.Screen.Height);

    private static readonly PadButton[] TapButtons = [PadButton.A, PadButton.B, PadButton.X, PadButton.Y, PadButton.RightTrigger];

    private readonly IInputSource? inner;
    private bool holding;
    private bool holdingTap;
    private PadButton heldBy;
    private Vector2 heldAt;
    private bool connected;

    public PadControls(IInputSource? inner) => this.inner = inner;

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
        var screens = Screens.Of(engine);
        if (connected && !input.PadConnected) screens.RingVisible = false; // pulled out: no ring for a pad that is gone
        connected = input.PadConnected;
        if (!input.PadConnected || engine.Paused) return;
        // on a screen the engine's focus has the D-pad, the stick, A and B
        if (screens.Top is { } top) Scroll(input, top);
        else Play(input, engine);
    }

    /// <summary>The shoulder buttons: the card strip or the suit carousel of the open screen, one step.</summary>
    private static void Scroll(InputState input, ScreenEntry top)
    {
        int step = (input.GetPadButtonDown(PadButton.RightShoulder) ? 1 : 0) - (input.GetPadButtonDown(PadButton.LeftShoulder) ? 1 : 0);
        if (step == 0 || top.Root is not { } screen) return;
        foreach (var cards in screen.GetComponentsInChildren<CardsScreen>())
            if (cards.IsActiveAndEnabled) cards.ShowNeighbour(step);
        foreach (var carousel in screen.GetComponentsInChildren<Suits_carousel>())
            if (carousel.IsActiveAndEnabled) carousel.SelectNeighbour(step);
    }

    private void Play(InputState input, Engine engine)
    {
        foreach (var b in TapButtons)
        {
            if (!input.GetPadButtonDown(b)) continue;
            Press(input, TapAt(engine), b);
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

    private static bool AnyHeld(InputState input, PadButton[] buttons)
    {
        foreach (var b in buttons)
            if (input.GetPadButton(b)) return true;
        return false;
    }
}
