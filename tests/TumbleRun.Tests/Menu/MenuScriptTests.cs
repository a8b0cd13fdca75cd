/*
 * Drives the menu's buttons through the loop of run, results, box, shop and next run. Each test
 * builds a MenuLoop with a chosen level and, where the box matters, remote settings, ends a run
 * and taps buttons by name. LoadsDuring tells what a tap did: one scene load means a run was
 * started, none means the player stayed in the menu. A won run leaves a pending level-up in
 * upGameLevel, which must be taken once, by the menu or by the next start, and cleared in memory
 * and in the save.
 */
using TumbleRun.Menu;
using TumbleRun.Results.Box;
using TumbleRun.State;
using TumbleRun.Tests.Results;

namespace TumbleRun.Tests.Menu;

public sealed class MenuScriptTests
{
    [Fact]
    public void Continue_takes_the_pending_level_up_exactly_once_and_starts_the_next_run()
    {
        using var loop = new MenuLoop(PublicParam => PublicParam.level = 0);
        var PublicParam = loop.PublicParam;
        loop.StartRun();
        loop.Finish(1, 0, 11);
        // One load means that Continue led straight to the next run, with no box in between.
        Assert.Equal(1, loop.LoadsDuring(() => loop.Tap(MenuScript.ContinueButton)));
        Assert.Equal(1, PublicParam.level);
        Assert.False(PublicParam.upGameLevel);
        Assert.Equal(1, loop.Store.LoadInt("level"));
        // The flag has to be cleared in the save too, or the next start would raise the level
        // again.
        Assert.False(loop.Store.LoadBool("upGameLevel"));
        // the new run starts at the next level and no second level-up is waiting
        loop.Step(5);
        Assert.Equal(1, PublicParam.level);
        Assert.False(loop.Ui.menu!.ActiveSelf);
    }

    [Fact]
    public void A_defeat_never_advances_the_level()
    {
        using var loop = new MenuLoop(PublicParam => PublicParam.level = 1);
        var PublicParam = loop.PublicParam;
        loop.StartRun();
        // The defeat is set by hand and its screen called directly, so no fall has to be played
        // out.
        loop.Ui.heroScript!.die = true;
        loop.Ui.ShowWasted();
        loop.Step(60);
        loop.Tap("wasted_menu_btn");
        loop.Tap(MenuScript.BackButton);
        // The next run starts as after a win, but with no level-up pending the level stays at 1 in
        // memory and in the save.
        Assert.Equal(1, loop.LoadsDuring(() => loop.Tap(MenuScript.ContinueButton)));
        Assert.Equal(1, PublicParam.level);
        Assert.Equal(1, loop.Store.LoadInt("level"));
    }

    [Fact]
    public void The_third_level_opens_the_box_and_the_free_take_grants_wears_and_opens_the_shop_on_its_suit()
    {
        // Levels count from 0, so level 2 is the third. With the flag false, a bare hero is
        // offered the part without a video.
        using var loop = new MenuLoop(PublicParam => PublicParam.level = 2, remoteJson: """{ "B_FIRST_ITEM_RV": false }""");
        var PublicParam = loop.PublicParam;
        loop.StartRun();
        loop.Finish(2, 3, 11);
        // There must be a part left to give, or the box would have nothing to offer.
        Assert.NotNull(PublicParam.GetFreeItem(false));
        // No load: the box opens in place of the next run.
        Assert.Equal(0, loop.LoadsDuring(() => loop.Tap(MenuScript.ContinueButton)));
        Assert.True(loop.Menu.box!.ActiveSelf);
        Assert.False(loop.Menu.finalScreen!.ActiveSelf);
        Assert.Contains(loop.Audio.Played, p => p.ClipName == "box");

        var boxScreen = loop.Menu.box.GetComponent<BoxScreen>()!;
        // The take button comes in with a delay, hidden at first and present after 0.6 s, so a tap
        // before that would miss it.
        Assert.False(boxScreen.getOnePart_free_btn!.ActiveSelf);
        loop.StepSeconds(0.6f);
        Assert.True(boxScreen.getOnePart_free_btn.ActiveSelf);
        Assert.False(boxScreen.skip_btn!.ActiveSelf || boxScreen.skip_one_btn!.ActiveSelf);

        // Suit and part count are read before the tap, so the checks compare with the offer as it
        // stood.
        var suit = PublicParam.free_part_suit_name;
        int owned = PublicParam.free_parts.Count;
        loop.Tap(MenuScript.GetBoxFirstFreeButton);
        Assert.Equal(owned + 1, PublicParam.free_parts.Count);
        Assert.Contains(suit, PublicParam.suits_wear);
        Assert.Equal(suit, PublicParam.current_suit);
        Assert.True(loop.Menu.shop!.ActiveSelf);
        Assert.False(loop.Menu.box.ActiveSelf);
        // The granted part is already in the save, so leaving the game now doesn't lose it.
        Assert.Equal(loop.Store.LoadIntList("free_parts"), PublicParam.free_parts);

        // back from the shop, continue: the part is given, so the next run starts, one level up
        loop.Tap(MenuScript.BackButton);
        Assert.Equal(1, loop.LoadsDuring(() => loop.Tap(MenuScript.ContinueButton)));
        Assert.Equal(3, PublicParam.level);
    }

    [Fact]
    public void The_box_offers_by_armour_and_the_one_time_skip()
    {
        // bare hero, video offer: the video take and after 3 s the one-time skip to the shop
        using (var loop = new MenuLoop(PublicParam => { PublicParam.level = 2; PublicParam.skip_one_time = false; }, remoteJson: """{ "B_FIRST_ITEM_RV": true }"""))
        {
            var PublicParam = loop.PublicParam;
            loop.StartRun();
            loop.Finish(2, 0, 11);
            loop.Tap(MenuScript.ContinueButton);
            var box = loop.Menu.box!.GetComponent<BoxScreen>()!;
            loop.StepSeconds(0.6f);
            Assert.True(box.getOnePart_btn!.ActiveSelf);
            Assert.False(box.skip_one_btn!.ActiveSelf);
            // 0.6 s + 2.5 s = 3.1 s, just past the 3 s after which the one-time skip appears.
            loop.StepSeconds(2.5f);
            Assert.True(box.skip_one_btn.ActiveSelf);
            loop.Tap(MenuScript.SkipBoxOneButton);
            Assert.True(loop.Menu.shop!.ActiveSelf);
            // The skip leads to the shop and not to a run, yet the level-up from 2 to 3 is already
            // taken.
            Assert.Equal(3, PublicParam.level);

        }
        // a later box of the same process: the normal take and skip
        using (var loop = new MenuLoop(PublicParam => { PublicParam.level = 5; PublicParam.skip_one_time = true; }, remoteJson: """{ "B_FIRST_ITEM_RV": true }"""))
        {
            var PublicParam = loop.PublicParam;
            loop.StartRun();
            loop.Finish(2, 0, 11);
            loop.Tap(MenuScript.ContinueButton);
            var box = loop.Menu.box!.GetComponent<BoxScreen>()!;
            // Level 5 brings a box as well. With skip_one_time already true it shows the normal
            // pair of buttons, although the video flag is the same as above.
            Assert.True(loop.Menu.box.ActiveSelf);
            loop.StepSeconds(3.1f);
            Assert.True(box.continue_btn!.ActiveSelf && box.skip_btn!.ActiveSelf);
            Assert.False(box.getOnePart_btn!.ActiveSelf || box.skip_one_btn!.ActiveSelf);
            // skipping takes the pending level-up and starts the next run
            Assert.Equal(1, loop.LoadsDuring(() => loop.Tap(MenuScript.SkipBoxButton)));
            Assert.Equal(6, PublicParam.level);
        }
    }

    [Fact]
    public void A_hero_wearing_a_protecting_part_gets_the_normal_offer_even_without_the_video_flag()
    {
        using var loop = new MenuLoop(PublicParam => PublicParam.level = 2, remoteJson: """{ "B_FIRST_ITEM_RV": false }""");
        var PublicParam = loop.PublicParam;
        loop.StartRun();
        loop.Finish(2, 0, 11);
        // 12 is one above the bare hero's 11, the smallest armour that counts as wearing
        // something. It is set after the run and before Continue, which opens the box.
        PublicParam.current_power = 12;
        loop.Tap(MenuScript.ContinueButton);
        var box = loop.Menu.box!.GetComponent<BoxScreen>()!;
        loop.StepSeconds(3.1f);
        Assert.True(box.continue_btn!.ActiveSelf && box.skip_btn!.ActiveSelf);
        // The same flag gives a bare hero the free take, so armour decides here.
        Assert.False(box.getOnePart_free_btn!.ActiveSelf);
    }

    [Fact]
    public void A_press_dragged_from_one_button_to_another_does_nothing_and_the_first_name_is_kept()
    {
        using var loop = new MenuLoop();
        loop.StartRun();
        loop.Finish(1, 0, 11);
        loop.Step(10);
        // The sounds so far are counted first, so the check below sees a click made by the drag
        // alone.
        int sounds = loop.Audio.Played.Count(p => p.ClipName == "button");
        var replay = loop.ScreenOf(loop.Button(MenuScript.ReplayButton));
        var shop = loop.ScreenOf(loop.Button(MenuScript.BuyMoreButton));
        // Press and release are on different buttons, so neither acts: no replay is loaded and the
        // shop stays closed.
        Assert.Equal(0, loop.LoadsDuring(() => loop.Drag(replay, shop)));
        Assert.False(loop.Menu.shop!.ActiveSelf);
        Assert.Equal(sounds, loop.Audio.Played.Count(p => p.ClipName == "button"));
        // A release over another button leaves the pressed name in place, while a release over
        // nothing empties it.
        Assert.Equal(MenuScript.ReplayButton, loop.Menu.ButtonPressName);

        // a press on empty space keeps the remembered name: a release over the first button runs it
        var empty = new Vector2(loop.Engine.Screen.Width * 0.5f, loop.Engine.Screen.Height * 0.93f);
        Assert.Equal(1, loop.LoadsDuring(() => loop.Drag(empty, replay)));
    }

    [Fact]
    public void A_release_over_nothing_clears_the_press_and_sound_follows_the_effects_setting()
    {
        using var loop = new MenuLoop();
        var PublicParam = loop.PublicParam;
        loop.StartRun();
        loop.Finish(1, 0, 11);
        loop.StepSeconds(6f);   // the power window
        var cards = loop.ScreenOf(loop.Button(MenuScript.ShowCardsButton));
        var empty = new Vector2(loop.Engine.Screen.Width * 0.5f, loop.Engine.Screen.Height * 0.93f);
        loop.Drag(cards, empty);
        // The name is emptied, so a later release over the cards button can't run it without a new
        // press.
        Assert.Equal("", loop.Menu.ButtonPressName);
        Assert.True(loop.Menu.finalScreen!.ActiveSelf);

        PublicParam.fx_on = false;
        // Counts every clip and not just the button's, so with effects off the tap must add no
        // sound at all.
        int before = loop.Audio.Played.Count;
        loop.Tap(MenuScript.ShowCardsButton);
        Assert.True(loop.Menu.cards!.ActiveSelf);
        Assert.False(loop.Menu.finalScreen.ActiveSelf);
        Assert.Equal(before, loop.Audio.Played.Count);

        PublicParam.fx_on = true;
        loop.Tap(MenuScript.BackCardsButton);
        Assert.True(loop.Menu.finalScreen.ActiveSelf);
        // Skipping the first entries leaves the sounds played since the setting was turned back
        // on; earlier clicks can't satisfy the check.
        Assert.Contains(loop.Audio.Played.Skip(before), p => p.ClipName == "button");
    }

    [Fact]
    public void A_game_left_between_the_results_and_the_next_run_takes_the_level_up_once_at_the_next_start()
    {
        // The store is created outside the loops and handed to each, so it carries the save from
        // one start of the game to the next.
        var store = new MemorySaveStore();
        using (var loop = new MenuLoop(PublicParam => PublicParam.level = 4, store: store))
        {
            var PublicParam = loop.PublicParam;
            loop.StartRun();
            loop.Finish(1, 0, 11);
            // The pending level-up is saved as soon as the run is finished, before any button is
            // tapped.
            Assert.True(store.LoadBool("upGameLevel"));
        }
        // killed here; the next start takes the pending level-up
        using (var again = new MenuLoop(store: store))
        {
            // Building the loop is enough: 4 becomes 5 before a run is started.
            Assert.Equal(5, again.PublicParam.level);
            Assert.False(store.LoadBool("upGameLevel"));
        }
        // A third start on the same save finds the flag cleared, so the level stays at 5.
        using (var third = new MenuLoop(store: store))
            Assert.Equal(5, third.PublicParam.level);
    }

    [Fact]
    public void The_photo_button_only_notes_the_press_in_the_log()
    {
        using var loop = new MenuLoop();
        loop.StartRun();
        loop.Finish(1, 0, 11);
        // Capturing starts after the run, which keeps its messages out of the lines checked below.
        using var log = Log.Capture();
        Assert.Equal(0, loop.LoadsDuring(() => loop.Tap(MenuScript.PhotoButtonName)));
        Assert.Contains("photo", log.Lines);
        Assert.True(loop.Menu.finalScreen!.ActiveSelf);
    }
}
