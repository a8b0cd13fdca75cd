/*
 * Checks that a pop-up on top of the engine's screen stack keeps the buttons and keys of what lies
 * under it from working. The tests open the pop-up, tap at the places of the covered buttons and
 * compare coins, worn parts, scene loads and the stack with their earlier values. Entries lists
 * the stack from bottom to top, and Top is the screen that answers. Closing the pop-up must give
 * control back to the screen below.
 */
using TumbleRun.Menu;
using TumbleRun.Menu.Shop;
using TumbleRun.Results;
using TumbleRun.State;
using TumbleRun.Tests.Results;

namespace TumbleRun.Tests.Menu;

/// <summary>Pop-ups over the menu's screens and the HUD, tapped where the dimmed buttons beneath them show.</summary>
public sealed class ModalScreenTests
{
    /// <summary>
    /// Returns a loop standing on the results of a won run, six seconds in; the caller must dispose
    /// it.
    /// </summary>
    private static MenuLoop OnResults()
    {
        var loop = new MenuLoop();
        loop.StartRun();
        loop.Finish(1, 0, 11);
        loop.StepSeconds(6f);
        return loop;
    }

    /// <summary>
    /// This method's name hides the type's name inside the class, so the type is written with its
    /// namespace.
    /// </summary>
    private static Screens Screens(MenuLoop loop) => TumbleRun.Platform.Screens.Of(loop.Engine);

    [Fact]
    public void The_coin_pop_up_over_the_shop_lets_no_tap_through_to_the_buttons_beneath_until_it_is_closed()
    {
        using var loop = OnResults();
        var PublicParam = loop.PublicParam;
        loop.Tap(MenuScript.BuyMoreButton);
        loop.StepSeconds(0.6f);
        var shop = loop.Menu.shop!.GetComponent<ShopScript>()!;
        PublicParam.coins = 0;
        loop.Tap(shop.itemsSuit[2]!);                   // cannot afford it: the pop-up opens
        loop.StepSeconds(1.5f);                         // its close button is in
        Assert.Equal(CoinPopupScreen.Name, Screens(loop).Top?.Name);
        // What is worn and the number of loads are noted before the taps, as each of the three
        // could change something: coins, the open screen or slot 3.
        string worn = PublicParam.suits_wear[3];
        int loads = loop.Engine.Scenes.LoadCount;

        loop.Tap(MenuScript.FreeCoinsButton);
        loop.Tap(MenuScript.BackButton);
        loop.Tap(shop.itemsSuit[3]!);
        Assert.Equal(0, PublicParam.coins);
        Assert.Equal(worn, PublicParam.suits_wear[3]);
        Assert.Equal(loads, loop.Engine.Scenes.LoadCount);
        // The shop is still under the pop-up, so the tap on Back didn't close it.
        Assert.Equal([ShopScreen.Name, CoinPopupScreen.Name], Screens(loop).Entries.Select(e => e.Name));

        // closed, the shop answers again
        loop.Tap(MenuScript.GetMoneyCloseButton);
        Assert.Equal(ShopScreen.Name, Screens(loop).Top?.Name);
        Assert.False(loop.Menu.getCoinsPopup!.ActiveSelf);
        loop.Tap(MenuScript.FreeCoinsButton);
        // The same button that gave nothing under the pop-up now pays, which shows that the
        // earlier tap was held back and not merely missed.
        Assert.True(PublicParam.coins > 0);
    }

    [Fact]
    public void The_coin_pop_up_over_the_results_keeps_continue_and_the_shop_from_answering()
    {
        using var loop = OnResults();
        var PublicParam = loop.PublicParam;
        // Opened through the menu directly, since the results give no failed purchase to trigger
        // it.
        loop.Menu.ShowGetCoinPopup();
        loop.StepSeconds(1.5f);
        int loads = loop.Engine.Scenes.LoadCount;
        loop.Tap(MenuScript.ContinueButton);
        loop.Tap(MenuScript.BuyMoreButton);
        loop.Step(3);
        Assert.Equal(loads, loop.Engine.Scenes.LoadCount);
        // Neither tap changed the stack: Continue opened no box, and the shop was not added.
        Assert.Equal([ResultsScreen.Name, CoinPopupScreen.Name], Screens(loop).Entries.Select(e => e.Name));
        // Esc is the pop-up's way back: its close button, as a tap on it
        loop.Input.Key(Key.Escape);
        loop.Step(3);
        Assert.Equal(ResultsScreen.Name, Screens(loop).Top?.Name);
    }

    [Fact]
    public void The_like_question_over_the_HUD_keeps_its_pause_button_and_keys_from_answering()
    {
        using var loop = new MenuLoop();
        // No run has been started here, so the HUD is still waiting for its first tap or key.
        Screens(loop).Open(LikeScreen.Name);
        loop.Step();
        // The button is looked up by name and tapped at its place on the screen, although the
        // question lies over it.
        var pause = loop.Ui.canvas!.Transform.FindDeep("pause_btn")!.SceneObject;
        loop.Tap(pause);
        Assert.False(loop.Engine.PauseRequested);
        // Space is no tap to start under it: it presses the question's focused button
        loop.Input.Key(Key.Space);
        loop.Step(3);
        Assert.False(loop.Ui.RunStarted);
        Assert.False(loop.Ui.likePopup!.ActiveSelf);
        // The HUD is no entry of the stack, so closing the question leaves it empty.
        Assert.Null(Screens(loop).Top);
    }
}
