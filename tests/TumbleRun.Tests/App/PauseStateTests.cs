/*
 * Steps a PauseState frame by frame without an engine, and checks when it pauses, resumes or shows
 * the controls card. The state carries over between calls, so each step of a test starts where the
 * one before left off. Frame builds a new InputState each time, so a pad button is pressed only in
 * the frame that names it. ControlsCardTests checks separately that the card's text is built from
 * the player's bindings.
 */
using TumbleRun.App;

namespace TumbleRun.Tests.App;

/// <summary>The pause's rules frame by frame: the keyboard, the pad's Start, A and B, the controls card.</summary>
public class PauseStateTests
{
    /// <summary>One frame: the keys, and the pad buttons that went down in it.</summary>
    private static void Frame(PauseState p, PauseKeys keys, params PadButton[] pad)
    {
        var input = new InputState();
        foreach (var b in pad) input.PressPadButton(b);
        p.Step(keys, input);
    }

    private static void Pad(PauseState p, params PadButton[] pad) => Frame(p, default, pad);

    [Fact]
    public void Start_and_Esc_pause_and_resume_and_B_resumes_from_the_panel()
    {
        var p = new PauseState();
        Pad(p, PadButton.Start);
        Assert.True(p.Paused);
        Pad(p, PadButton.Start);
        Assert.False(p.Paused);
        Frame(p, new PauseKeys(Escape: true));
        Assert.True(p.Paused);
        Pad(p, PadButton.B);
        Assert.False(p.Paused);
        Pad(p, PadButton.B);                              // B in play is the game's, not the pause's
        Assert.False(p.Paused);
        // The pause is off at this point, so it is the lost focus that turns it on.
        Frame(p, new PauseKeys(FocusLost: true));
        Assert.True(p.Paused);
    }

    [Fact]
    public void The_controls_card_opened_in_play_resumes_on_close_and_one_from_the_panel_returns_to_it()
    {
        var p = new PauseState();
        Frame(p, new PauseKeys(F1: true));
        Assert.True(p.CardShown);
        Assert.True(p.Paused);
        Pad(p, PadButton.B);
        Assert.False(p.CardShown);
        Assert.False(p.Paused);

        Frame(p, new PauseKeys(Escape: true));
        p.ShowCard(fromPlay: false);                      // the panel's "?" row
        Frame(p, new PauseKeys(Escape: true));
        Assert.False(p.CardShown);
        Assert.True(p.Paused);                            // back on the panel
        // F1 pressed over the panel needs no flag from the caller: the game was already paused, so
        // closing the card leads back to the panel.
        Frame(p, new PauseKeys(F1: true));
        Frame(p, new PauseKeys(Click: true));
        Assert.False(p.CardShown);
        Assert.True(p.Paused);
        Frame(p, new PauseKeys(F1: true));
        Pad(p, PadButton.Start);                          // Start leaves the card and the pause at once
        Assert.False(p.Paused);
    }
}

public class ControlsCardTests
{
    [Fact]
    public void The_controls_card_names_the_keys_as_they_are_bound()
    {
        var keys = new PlayerSettings();
        // TryBind returns false for a key it refuses, so H, Q and 7 must be free in the default
        // bindings.
        Assert.True(keys.TryBind(GameAction.Hop, Key.H, out _));
        Assert.True(keys.TryBind(GameAction.Pause, Key.Q, out _));
        Assert.True(keys.TryBind(GameAction.Player2Hop, Key.Digit7, out _));
        // Single also demands that there is exactly one section with this name.
        Assert.Contains(("7, pad 2 A", "player 2 joins, hops"), ControlsCard.Sections(keys).Single(s => s.device == "Friends").rows);
        var keyboard = ControlsCard.Sections(keys).Single(s => s.device == "Keyboard").rows;
        Assert.Contains(("H or Enter", "hop, start, power meter"), keyboard);
        Assert.Contains(("Q", "pause; on a screen, back"), keyboard);
        // The replaced keys must be gone too: "Space or" is sought inside the control's text,
        // "Esc" as the whole of it.
        Assert.DoesNotContain(keyboard, r => r.control.Contains("Space or", StringComparison.Ordinal) || r.control == "Esc");
    }
}
