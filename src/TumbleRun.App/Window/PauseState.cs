using TumbleRun.Platform;
using TumbleRun.Run;

namespace TumbleRun.App;

/// <summary>What the keyboard, the mouse and the window did this frame, as the pause reads them.</summary>
/// <paramref name="Unfocused"/>: the window has no focus now; <paramref name="Loading"/>: a scene is being loaded.
public readonly record struct PauseKeys(bool Escape = false, bool F1 = false, bool Click = false, bool FocusLost = false,
    bool Unfocused = false, bool Loading = false);

/// <summary>
/// The pause's state from frame to frame: Esc or the pad's Start pauses and resumes, losing the
/// window's focus pauses (not while loading, which the pause would stop: play that begins in a
/// window without the focus starts paused), F1 shows the controls card (it pauses too; closing a card opened in play
/// resumes, one opened from the panel goes back to it). In the panel the pad's D-pad or stick
/// moves between the rows (the first press shows where), A chooses, B resumes.
/// </summary>
public sealed class PauseState
{
    public const int RowCount = 5;

    private bool cardFromPlay;
    private bool loading;
    private bool stickPushed;

    public bool Paused { get; private set; }
    public bool CardShown { get; private set; }

    /// <summary>The row the pad has focused, or −1 until a pad press in the panel.</summary>
    public int PadRow { get; private set; } = -1;

    /// <summary>Reads one frame; returns the row the pad chose with A, or −1.</summary>
    public int Step(PauseKeys keys, InputState pad)
    {
        if (keys.Loading) loading = true;
        else if (keys.FocusLost || (loading && keys.Unfocused)) Paused = true;
        if (!keys.Loading) loading = false;
        bool start = pad.GetPadButtonDown(PadButton.Start);
        if (CardShown)
        {
            if (keys.F1 || keys.Escape || keys.Click || start || pad.GetPadButtonDown(PadButton.B) || pad.GetPadButtonDown(PadButton.A))
            {
                CardShown = false;
                if (cardFromPlay || start) Paused = false;
            }
            return -1;
        }
        if (keys.F1)
        {
            ShowCard(fromPlay: !Paused);
            return -1;
        }
        if (keys.Escape || start || (Paused && pad.GetPadButtonDown(PadButton.B)))
        {
            Paused = !Paused;
            PadRow = -1;
            return -1;
        }
        if (!Paused) return -1;
        int move = pad.GetPadButtonDown(PadButton.DpadDown) ? 1 : pad.GetPadButtonDown(PadButton.DpadUp) ? -1 : 0;
        float y = pad.PadLeftStick.Y;
        if (stickPushed && MathF.Abs(y) < PadControls.StickOff) stickPushed = false;
        else if (!stickPushed && MathF.Abs(y) > PadControls.StickOn)
        {
            stickPushed = true;
            move = y < 0 ? 1 : -1;
        }
        if (move != 0) PadRow = PadRow < 0 ? 0 : (PadRow + move + RowCount) % RowCount;
        return pad.GetPadButtonDown(PadButton.A) ? Math.Max(0, PadRow) : -1;
    }

    /// <summary>Shows the controls card over play (F1) or over the panel (its "?" row).</summary>
    public void ShowCard(bool fromPlay)
    {
        CardShown = true;
        cardFromPlay = fromPlay;
        Paused = true;
    }

    /// <summary>The game's pause button: the panel opens (nothing happens if it is open).</summary>
    public void Pause()
    {
        if (Paused) return;
        Paused = true;
        PadRow = -1;
    }

    /// <summary>Resume chosen in the panel.</summary>
    public void Resume()
    {
        Paused = false;
        PadRow = -1;
    }
}
