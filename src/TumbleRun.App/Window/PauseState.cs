using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>What the keyboard, the mouse and the window did this frame, as the pause reads them.</summary>
/// <paramref name="Unfocused"/>: the window has no focus now; <paramref name="Loading"/>: a scene is being loaded.
public readonly record struct PauseKeys(bool Escape = false, bool F1 = false, bool Click = false, bool FocusLost = false,
    bool Unfocused = false, bool Loading = false);

/// <summary>
/// The pause's state from frame to frame: Esc or the pad's Start pauses and resumes, losing the
/// window's focus pauses (not while loading, which the pause would stop: play that begins in a
/// window without the focus starts paused), F1 shows the controls card (it pauses too; closing a card opened in play
/// resumes, one opened from the panel goes back to it). In the panel B resumes; its rows are the
/// screen stack's to focus and press.
/// </summary>
public sealed class PauseState
{
    private bool loading;

    public bool Paused { get; private set; }
    public bool CardShown { get; private set; }

    /// <summary>The card was opened over play (F1), not from the panel: closing it resumes.</summary>
    public bool CardFromPlay { get; private set; }

    /// <summary>Reads one frame.</summary>
    public void Step(PauseKeys keys, InputState pad)
    {
        if (keys.Loading) loading = true;
        else if (keys.FocusLost || (loading && keys.Unfocused)) Paused = true;
        if (!keys.Loading) loading = false;
        bool start = pad.GetPadButtonDown(PadButton.Start);
        if (CardShown)
        {
            if (keys.F1 || keys.Escape || keys.Click || start || pad.GetPadButtonDown(PadButton.B) || pad.GetPadButtonDown(PadButton.A))
            {
                CloseCard();
                if (start) Paused = false;
            }
            return;
        }
        if (keys.F1)
        {
            ShowCard(fromPlay: !Paused);
            return;
        }
        if (keys.Escape || start || (Paused && pad.GetPadButtonDown(PadButton.B))) Paused = !Paused;
    }

    /// <summary>Shows the controls card over play (F1) or over the panel (its "?" row).</summary>
    public void ShowCard(bool fromPlay)
    {
        CardShown = true;
        CardFromPlay = fromPlay;
        Paused = true;
    }

    /// <summary>Closes the card: back to play when it was opened there, else to the panel.</summary>
    public void CloseCard()
    {
        if (!CardShown) return;
        CardShown = false;
        if (CardFromPlay) Paused = false;
    }

    /// <summary>The game's pause button: the panel opens (nothing happens if it is open).</summary>
    public void Pause() => Paused = true;

    /// <summary>Resume chosen in the panel.</summary>
    public void Resume() => Paused = false;
}
