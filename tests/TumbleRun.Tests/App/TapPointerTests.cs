/*
 * Runs TapPointer inside a real engine, one scripted step a frame, and compares the pointer's
 * down, up and held states with what the game should see. Frames covers sequences where TapPointer
 * is the only source; the last test adds a second source that presses the pointer directly.
 */
using TumbleRun.App;

namespace TumbleRun.Tests.App;

public class TapPointerTests
{
    /// <summary>Runs frames of raw sources through the pointer; returns what the game saw each frame.</summary>
    private static List<string> Frames(params TapSources[] frames)
    {
        using var w = new TumbleRun.Tests.Platform.TestWorld();
        var tap = new TapPointer();
        var seen = new List<string>();
        var script = new ScriptedInput();
        // Each frame's sources become one script step, played in order by the w.Step() calls
        // below.
        foreach (var f in frames) script.Then(i => tap.Apply(i, new Vector2(10, 20), f));
        w.Engine.InputSource = script;
        for (int k = 0; k < frames.Length; k++)
        {
            w.Step();
            var i = w.Engine.Input;
            // "down" and "up" mark the frame of the change, so a new press reads "down held" and a
            // release reads "up -".
            seen.Add((i.PointerDown ? "down " : "") + (i.PointerUp ? "up " : "") + (i.PointerHeld ? "held" : "-"));
        }
        return seen;
    }

    /// <summary>
    /// The one true value is InPicture: without it a click would not count.
    /// </summary>
    private static readonly TapSources Idle = new(false, false, true, false, false, false, false, false);

    [Fact]
    public void A_click_space_or_enter_is_a_tap_but_not_on_the_bars_or_with_alt()
    {
        var click = Idle with { Clicked = true, MouseDown = true };
        Assert.Equal(["down held", "held", "up -"], Frames(click, Idle with { MouseDown = true }, Idle));
        Assert.Equal(["down held", "up -"], Frames(Idle with { SpacePressed = true, SpaceDown = true }, Idle));
        Assert.Equal(["down held", "up -"], Frames(Idle with { EnterPressed = true, EnterDown = true }, Idle));
        // The second frame is back in the picture with the button still down, yet nothing happens:
        // a hold without a click does not start a press.
        Assert.Equal(["-", "-"], Frames(click with { InPicture = false }, Idle with { MouseDown = true }));
        Assert.Equal(["-", "-"], Frames(Idle with { EnterPressed = true, EnterDown = true, Alt = true }, Idle));
    }

    [Fact]
    public void The_pointer_stays_down_until_the_last_source_lets_go()
    {
        var mouseHeld = Idle with { MouseDown = true };
        // The mouse lets go in the third frame while space is down, so the pointer stays held.
        // Space joining in the second frame gives no second "down".
        Assert.Equal(["down held", "held", "held", "up -"], Frames(
            Idle with { Clicked = true, MouseDown = true },
            mouseHeld with { SpacePressed = true, SpaceDown = true },
            Idle with { SpaceDown = true },
            Idle));
        // A click too quick for a frame still goes down and comes up.
        Assert.Equal(["down held", "up -"], Frames(Idle with { Clicked = true }, Idle));
    }

    [Fact]
    public void A_press_another_source_made_stays_down_until_that_source_lets_go()
    {
        using var w = new TumbleRun.Tests.Platform.TestWorld();
        var tap = new TapPointer();
        // The press is made after Apply, so TapPointer did not cause it. Its idle frame that
        // follows must not release what it never pressed.
        var script = new ScriptedInput()
            .Then(i => { tap.Apply(i, new Vector2(10, 20), Idle); i.PressPointer(new Vector2(50, 60)); })   // the pad presses
            .Then(i => tap.Apply(i, new Vector2(10, 20), Idle))
            .Then(i => { tap.Apply(i, new Vector2(10, 20), Idle); i.ReleasePointer(new Vector2(50, 60)); }); // and lets go
        w.Engine.InputSource = script;
        var seen = new List<bool>();
        for (int k = 0; k < 3; k++)
        {
            w.Step();
            seen.Add(w.Engine.Input.PointerHeld);
        }
        Assert.Equal([true, true, false], seen);
        Assert.True(w.Engine.Input.PointerUp);
    }
}
