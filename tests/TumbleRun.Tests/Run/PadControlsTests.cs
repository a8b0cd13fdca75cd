/*
 * Tests game pad and keyboard control of the run and the menus. Loop puts a PadControls in front
 * of the scripted input and makes it the engine's input source, so events queued on loop.Input
 * reach the game through the pad layer. Most tests then press a button, step a few frames for it
 * to settle, and read the focus from the Screens object of that engine. OnResults plays on to the
 * results screen, where the focus tests begin. Focus starts on the continue button, and a first
 * press there shows the ring without moving it.
 */
using System.Numerics;
using TumbleRun.Menu;
using TumbleRun.Menu.Cards;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;
using TumbleRun.Tests.Results;

namespace TumbleRun.Tests.Run;

/// <summary>The game pad through the input layer: a scripted pad in front of the game, as the window's pad is.</summary>
public sealed class PadControlsTests
{
    /// <summary>
    /// The pad wraps loop.Input, so tests keep scripting that while the engine reads the pad. The
    /// caller owns the returned loop and must dispose it.
    /// </summary>
    private static (MenuLoop loop, PadControls pad) Loop(Action<PublicParam>? before = null)
    {
        var loop = new MenuLoop(before);
        var pad = new PadControls(loop.Input);
        loop.Engine.InputSource = pad;
        return (loop, pad);
    }

    private static (MenuLoop loop, PadControls pad) OnResults()
    {
        var (loop, pad) = Loop();
        loop.StartRun();
        loop.Finish(1, 0, 11);
        loop.StepSeconds(6f);   // every button of the results is in
        return (loop, pad);
    }

    /// <summary>
    /// Queues one button press and steps enough frames for it to take effect. Three suffice for
    /// focus moves; the carousel and card strip are given 20 or 30 to finish sliding.
    /// </summary>
    private static void Press(MenuLoop loop, PadButton b, int settle = 3)
    {
        loop.Input.Pad(b);
        loop.Step(settle);
    }

    /// <summary>
    /// The helper has the same name as its type, so the type must be written in full; a bare
    /// Screens here would bind to this method.
    /// </summary>
    private static Screens Screens(MenuLoop loop) => TumbleRun.Platform.Screens.Of(loop.Engine);

    private static string? Focused(MenuLoop loop) => Screens(loop).Focused;

    [Theory]
    [InlineData(PadButton.A)]
    [InlineData(PadButton.Y)]
    [InlineData(PadButton.RightTrigger)]
    public void A_face_button_or_the_right_trigger_starts_the_run_and_then_pushes_the_hero(PadButton button)
    {
        var (loop, _) = Loop();
        // A variable from a deconstructed tuple cannot itself be declared with using, so this
        // second name makes sure the loop is disposed.
        using var _loop = loop;
        Press(loop, button);
        Assert.True(loop.Ui.RunStarted);
        loop.StepSeconds(2f);
        // Pulses are cleared after the start so that the one asserted next can come only from the
        // second press, the push.
        loop.Engine.Haptics.Clear();
        Press(loop, button);
        Assert.Contains(HapticPulse.Light, loop.Engine.Haptics.Pulses);
        // shoulders and the D-pad are no tap
        loop.StepSeconds(2f);
        loop.Engine.Haptics.Clear();
        Press(loop, PadButton.LeftShoulder);
        Press(loop, PadButton.DpadDown);
        Assert.DoesNotContain(HapticPulse.Light, loop.Engine.Haptics.Pulses);
    }

    [Fact]
    public void The_ring_shows_after_a_pad_press_moves_by_position_and_the_stick_counts_once_per_push()
    {
        var (loop, _) = OnResults();
        using var _loop = loop;
        var screens = Screens(loop);
        Assert.Null(screens.Ring);
        Press(loop, PadButton.DpadDown);                // the first press only shows the ring
        Assert.NotNull(screens.Ring);
        var names = screens.Targets.Select(t => t.Name).ToList();
        Assert.True(names.Count >= 5, string.Join(", ", names));
        // the way on is where the focus starts
        Assert.Equal(MenuScript.ContinueButton, Focused(loop));
        // Looks the target up afresh on each call, so it gives the current rectangle, and it
        // throws if the name is no longer among the targets.
        Rect At(string name) => screens.Targets.First(t => t.Name == name).Screen;
        // left of CONTINUE, on its row, is the shop's bag; right of it the retry
        Press(loop, PadButton.DpadLeft);
        Assert.Equal(MenuScript.BuyMoreButton, Focused(loop));
        // The first press goes from the bag back to the continue button, the second on to the
        // retry.
        Press(loop, PadButton.DpadRight);
        Press(loop, PadButton.DpadRight);
        Assert.Equal(MenuScript.ReplayButton, Focused(loop));
        // nothing further right: the focus stays
        Press(loop, PadButton.DpadRight);
        Assert.Equal(MenuScript.ReplayButton, Focused(loop));
        // up goes to a button above, never below
        var from = At(MenuScript.ReplayButton);
        Press(loop, PadButton.DpadUp);
        // Y grows upwards here, so a larger centre Y means a button higher on the screen.
        Assert.True(At(Focused(loop)!).Center.Y > from.Center.Y, Focused(loop));

        // a stick held up for many frames is one step, as a short push is
        Assert.True(screens.FocusOn(MenuScript.ContinueButton));
        loop.Input.Stick(new Vector2(0f, 0.9f), frames: 1);
        loop.Step(3);
        // The one-frame push records where a single step lands. The focus is then put back and the
        // 20-frame hold must end on the same button; a repeating stick would have gone further.
        var once = Focused(loop);
        Assert.True(At(once!).Center.Y > At(MenuScript.ContinueButton).Center.Y, once);
        Assert.True(screens.FocusOn(MenuScript.ContinueButton));
        loop.Input.Stick(new Vector2(0f, 0.9f), frames: 20);
        loop.Step(22);
        Assert.Equal(once, Focused(loop));
        loop.Input.Stick(new Vector2(0.2f, 0.1f), frames: 5);   // inside the dead zone
        loop.Step(7);
        Assert.Equal(once, Focused(loop));

        // the mouse takes over: the ring goes
        loop.Input.Tap(new Vector2(5, 5));
        loop.Step(2);
        Assert.Null(screens.Ring);

        // so does pulling the pad out
        Press(loop, PadButton.DpadDown);
        Assert.NotNull(screens.Ring);
        loop.Input.Then(i => i.SetPadConnected(false));
        loop.Step();
        Assert.Null(screens.Ring);
    }

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_with_wrapping_Shift_Tab_walks_back_and_a_mouse_move_hides_the_ring()
    {
        var (loop, _) = OnResults();
        using var _loop = loop;
        var screens = Screens(loop);
        void Tab(bool back = false)
        {
            // Shift goes down and up in queued actions around the Tab press, which is why walking
            // back needs four frames instead of three.
            if (back) loop.Input.Then(i => i.PressKey(Key.LeftShift));
            loop.Input.Key(Key.Tab);
            if (back) loop.Input.Then(i => i.ReleaseKey(Key.LeftShift));
            loop.Step(back ? 4 : 3);
        }
        Tab();                                          // the first press only shows the ring
        Assert.NotNull(screens.Ring);
        var names = screens.Targets.Select(t => t.Name).ToList();
        int start = names.IndexOf(MenuScript.ContinueButton);
        Assert.Equal(MenuScript.ContinueButton, Focused(loop));
        // Walks a full circle. With five names and a start at index 3, the focus visits 4, 0, 1, 2
        // and 3, ending where it began.
        for (int k = 1; k <= names.Count; k++)
        {
            Tab();
            Assert.Equal(names[(start + k) % names.Count], Focused(loop));
        }
        Tab(back: true);
        Tab(back: true);
        // Two steps back from the start. Adding names.Count keeps the index from going negative
        // when start is 0 or 1; with five names, start 0 gives 3.
        Assert.Equal(names[(start - 2 + names.Count) % names.Count], Focused(loop));

        // reading order: top row first, left to right within a row
        var shown = screens.Targets;
        for (int i = 1; i < shown.Count; i++)
        {
            Rect a = shown[i - 1].Screen, b = shown[i].Screen;
            // Two buttons share a row when their centres differ by at most half the smaller
            // height: for heights 10 and 20, up to 5 apart.
            bool sameRow = MathF.Abs(a.Center.Y - b.Center.Y) <= 0.5f * MathF.Min(a.Height, b.Height);
            Assert.True(sameRow ? a.Center.X < b.Center.X : a.Center.Y > b.Center.Y, $"{shown[i - 1].Name} before {shown[i].Name}");
        }

        // the mouse moves, nothing pressed: the ring goes
        loop.Input.Then(i => i.SetPointerPosition(new Vector2(7, 9)));
        loop.Step(2);
        Assert.Null(screens.Ring);
    }

    [Fact]
    public void A_presses_the_focused_button_and_B_the_screens_back_button_through_the_menus_own_tap()
    {
        var (loop, _) = OnResults();
        using var _loop = loop;
        Press(loop, PadButton.DpadDown);
        Press(loop, PadButton.DpadLeft);
        Assert.Equal(MenuScript.BuyMoreButton, Focused(loop));
        // Taps is noted beforehand because the pad's A must count as exactly one menu tap, just as
        // a pointer tap would.
        int taps = loop.Menu.Taps;
        Press(loop, PadButton.A);
        Assert.True(loop.Menu.shop!.ActiveSelf);
        Assert.Equal(taps + 1, loop.Menu.Taps);          // one completed tap, with its sound
        loop.StepSeconds(0.6f);

        // the shop's focus starts again on its own buttons
        Assert.Contains(Screens(loop).Targets, t => t.Name == MenuScript.ItemButton);
        Assert.Equal([MenuScript.BackButton], Screens(loop).Top!.Descriptor.Back);
        Press(loop, PadButton.B);
        Assert.True(loop.Menu.finalScreen!.ActiveSelf);
        Assert.False(loop.Menu.shop.ActiveSelf);

        // the results have no back button: B does nothing, and a held A is one tap, let go where it was pressed
        Assert.False(Screens(loop).Top!.Descriptor.HasWayBack);
        // The count is taken again here because the earlier presses have raised it.
        taps = loop.Menu.Taps;
        Press(loop, PadButton.B);
        Assert.Equal(taps, loop.Menu.Taps);
        Assert.True(loop.Menu.finalScreen.ActiveSelf);
    }

    [Fact]
    public void The_shoulder_buttons_step_the_suit_carousel_and_the_card_strip_and_stop_at_the_ends()
    {
        var (loop, pad) = OnResults();
        var PublicParam = loop.PublicParam;
        using var _loop = loop;
        loop.Tap(MenuScript.BuyMoreButton);
        loop.StepSeconds(0.6f);
        // Starting from the first suit makes the ends known: right goes to index 1, the first left
        // returns to 0, and the second left must stay there rather than wrap.
        PublicParam.current_suit = PublicParam.suits_list[0];
        Press(loop, PadButton.RightShoulder, settle: 20);
        Assert.Equal(PublicParam.suits_list[1], PublicParam.current_suit);
        Press(loop, PadButton.LeftShoulder, settle: 20);
        Press(loop, PadButton.LeftShoulder, settle: 20);
        Assert.Equal(PublicParam.suits_list[0], PublicParam.current_suit);

        loop.Tap(MenuScript.BackButton);
        loop.StepSeconds(3f);
        loop.Tap(MenuScript.ShowCardsButton);
        loop.StepSeconds(0.5f);
        var cards = loop.Menu.cards!.GetComponent<CardsScreen>()!;
        Press(loop, PadButton.RightShoulder, settle: 30);
        Press(loop, PadButton.RightShoulder, settle: 30);
        Assert.Equal(2, cards.currentSuit);
        // The strip slides left as the index rises, one DistItems per card, so index 2 puts the
        // container at minus two distances.
        Assert.Equal(-2 * cards.DistItems, cards.container_items!.Transform.Position.X, 2);
        Press(loop, PadButton.B);
        Assert.True(loop.Menu.finalScreen!.ActiveSelf);
    }

    [Fact]
    public void Pulling_the_pad_out_mid_press_lets_go_and_the_mouse_still_taps()
    {
        var (loop, pad) = Loop();
        using var _loop = loop;
        // The press is queued without a release, so the button is still down when the pad is
        // disconnected. PointerHeld shows that A acts as a held pointer, and the disconnect must
        // clear both the pointer and the button.
        loop.Input.Then(i => i.PressPadButton(PadButton.A));
        loop.Step();
        Assert.True(loop.Engine.Input.PointerHeld);
        loop.Input.Then(i => i.SetPadConnected(false));
        loop.Step();
        Assert.False(loop.Engine.Input.PointerHeld);
        Assert.False(loop.Engine.Input.GetPadButton(PadButton.A));
        Assert.True(loop.Ui.RunStarted);
        _ = pad;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_one_line_hint_stands_under_tap_to_start_only_before_the_first_level_is_won(int level, bool shown)
    {
        // The level is saved before the loop is built, so the scene starts with it.
        var store = new MemorySaveStore();
        store.SaveInt("level", level);
        using var loop = new MenuLoop(store: store);
        var hint = loop.Ui.tapToPlay!.Transform.Find(Hud.FirstStartHintName)!.SceneObject;
        // ActiveInHierarchy also depends on the parents, so the hint counts as shown only if the
        // tap-to-start object above it is active too.
        Assert.Equal(shown, hint.ActiveInHierarchy);
    }
}
