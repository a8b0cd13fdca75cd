using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// The first game pad raylib sees, read every frame into the input state, so a pad plugged in
/// mid-game works at once and one pulled out lets go of everything it held. The pads plugged in
/// after it are the other players' (pad 2, pad 3), in raylib's order.
/// </summary>
public sealed class RaylibPad
{
    private const int MaxPads = 4;

    private static readonly (PadButton pad, GamepadButton raylib)[] buttons =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    private readonly bool[] down = new bool[buttons.Length];

    public void Poll(InputState input)
    {
        int pad = -1;
        for (int i = 0; i < MaxPads && pad < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) pad = i;
        PollOthers(input, pad);
        if (pad < 0)
        {
            if (input.PadConnected) input.SetPadConnected(false);
            return;
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i].raylib;
            // a press quicker than a frame still counts
            down[i] = Raylib.IsGamepadButtonDown(pad, b) || Raylib.IsGamepadButtonPressed(pad, b);
        }
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        Apply(input, down, stick, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger));
    }

    private static void PollOthers(InputState input, int first)
    {
        int number = 2;
        for (int i = first + 1; first >= 0 && i < MaxPads && number <= InputState.MaxPads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            var other = input.OtherPad(number++);
            for (int b = 0; b < buttons.Length; b++)
            {
                var rb = buttons[b].raylib;
                bool held = Raylib.IsGamepadButtonDown(i, rb) || Raylib.IsGamepadButtonPressed(i, rb)
                    || (buttons[b].pad == PadButton.RightTrigger && Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger) > TriggerOn);
                if (held) other.Press(buttons[b].pad);
                else other.Release(buttons[b].pad);
            }
        }
        for (; number <= InputState.MaxPads; number++)
            if (input.OtherPad(number).Connected) input.OtherPad(number).SetConnected(false);
    }

    /// <summary>A trigger's axis past this counts as its button held (axes run −1 at rest to 1 fully in on most pads).</summary>
    public const float TriggerOn = 0.2f;

    /// <summary>
    /// One reading into the input state: <paramref name="down"/> in the order of the button map,
    /// the stick as the pad reports it (y down), the triggers' axes.
    /// </summary>
    public static void Apply(InputState input, ReadOnlySpan<bool> down, Vector2 stickYDown, float leftTrigger, float rightTrigger)
    {
        input.SetPadConnected(true);
        for (int i = 0; i < buttons.Length && i < down.Length; i++)
        {
            var b = buttons[i].pad;
            bool held = down[i]
                || (b == PadButton.RightTrigger && rightTrigger > TriggerOn)
                || (b == PadButton.LeftTrigger && leftTrigger > TriggerOn);
            if (held) input.PressPadButton(b);
            else input.ReleasePadButton(b);
        }
        input.SetPadStick(new Vector2(stickYDown.X, -stickYDown.Y));
    }

    /// <summary>The number of buttons <see cref="Apply"/> reads, in its order: A, B, X, Y, shoulders, triggers, back, start, D-pad (up, down, left, right), stick presses.</summary>
    public static int ButtonCount => buttons.Length;
}
