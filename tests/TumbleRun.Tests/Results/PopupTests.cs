/*
 * Checks the popups that appear around the end of a run: the coin offer, the defeat screen, the
 * like popup and the coin burst. Most of it is timing, so the tests step a headless play scene by
 * seconds and look just before and just after an object is due. The coin offer's amount is also
 * checked directly through its static function.
 */
using TumbleRun.Menu;
using TumbleRun.Results;
using TumbleRun.State;

namespace TumbleRun.Tests.Results;

public sealed class PopupTests
{
    /// <summary>
    /// The offer goes by bands of the level index, with the rewarded amount added on top: index 10
    /// with 5 gives 100 + 5 = 105, while index 11 is already in the next band at 200.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100)]
    [InlineData(10, 5, 105)]
    [InlineData(11, 0, 200)]
    [InlineData(30, 0, 300)]
    [InlineData(31, 0, 430)]
    [InlineData(41, 0, 500)]
    [InlineData(51, 40, 550)]
    public void The_coin_offer_rises_with_the_level(int g, int rewarded, int offer) =>
        Assert.Equal(offer, GetMoney.OfferAt(g, rewarded));

    [Fact]
    public void The_coin_popup_offers_plus_the_amount_pops_in_and_closes()
    {
        // Level index 0 with nothing rewarded lies in the lowest band, which is where the +100
        // below comes from.
        using var loop = new MenuLoop(PublicParam => PublicParam.level = 0);
        var PublicParam = loop.PublicParam;
        loop.StartRun();
        loop.Finish(1, 0, 11);
        loop.Menu.ShowGetCoinPopup();
        loop.Step();
        var popup = loop.Menu.getCoinsPopup!.GetComponent<GetMoney>()!;
        Assert.Equal("+100", popup.coins_txt!.Text);
        Assert.True(loop.Menu.finalScreen!.ActiveSelf);    // the screen beneath stays
        Assert.False(popup.close_btn!.ActiveSelf);
        loop.StepSeconds(0.6f);
        Assert.True(popup.get_btn!.ActiveSelf && popup.coins!.ActiveSelf);
        Assert.False(popup.close_btn.ActiveSelf);   // the close button comes last
        loop.StepSeconds(0.7f);
        Assert.True(popup.close_btn.ActiveSelf);
        // Taken after the finished run has paid its salary, so the difference is the popup's grant
        // alone.
        int coins = PublicParam.coins;
        loop.Tap(MenuScript.GetMoneyButton);        // granted at once, as after a watched video; the pop-up closes
        Assert.False(loop.Menu.getCoinsPopup.ActiveSelf);
        Assert.Equal(coins + 100, PublicParam.coins);
    }

    [Theory]
    [InlineData(false, 0.55f, 0.65f)]   // before the interstitial threshold: 0.4 + 0.2 s
    [InlineData(true, 0.85f, 0.95f)]    // after it: 0.4 + 0.5 s
    public void The_defeat_screens_menu_button_comes_later_after_the_threshold(bool late, float notYet, float shown)
    {
        // A threshold of zero seconds is passed as soon as the run starts, which gives the late
        // case without waiting for it.
        using var loop = new MenuLoop(remoteJson: late ? """{ "I_ADS_IS_FREQUENCY_SECONDS": 0 }""" : "{}");
        loop.StartRun();
        loop.Ui.ShowWasted();
        var screen = loop.Ui.wasted_menu!.GetComponent<WasdedScript>()!;
        loop.StepSeconds(notYet);
        Assert.False(screen.menu_btn!.ActiveSelf);
        loop.StepSeconds(shown - notYet);
        Assert.True(screen.menu_btn.ActiveSelf);
        // The extra time lets the pop-in end, so the scale can be compared exactly with one.
        loop.StepSeconds(0.4f);
        Assert.True(screen.restart_btn!.ActiveSelf);
        Assert.Equal(Vector3.One, screen.menu_btn.Transform.LocalScale);
    }

    [Fact]
    public void The_like_popup_pops_its_objects_in_to_their_scene_scale()
    {
        using var loop = new MenuLoop();
        var like = loop.Ui.likePopup!;
        var popup = like.GetComponent<LikePopup>()!;
        Assert.NotEmpty(popup.startObjects);
        // Read before the popup is first shown, because the pop-in changes these scales while it
        // runs. If a restarted animation took a half-grown scale as its goal, the objects would
        // end up too small.
        var scales = popup.startObjects.Select(o => o.Transform.LocalScale).ToArray();
        like.SetActive(true);
        like.SetActive(false);      // cut short
        like.SetActive(true);
        loop.StepSeconds(0.6f);
        Assert.All(popup.startObjects, o => Assert.True(o.ActiveSelf));
        Assert.Equal(scales, popup.startObjects.Select(o => o.Transform.LocalScale).ToArray());
    }

    [Fact]
    public void A_coin_burst_makes_ten_coins_per_call_even_when_called_again_while_running()
    {
        using var loop = new MenuLoop();
        var holder = new SceneObject("burst");
        loop.Engine.ActiveScene.Add(holder);
        var burst = holder.AddComponent<CoinsAnimation>();
        burst.start_point = new SceneObject("from");
        burst.end_point = new SceneObject("to");
        loop.Engine.ActiveScene.Add(burst.start_point);
        loop.Engine.ActiveScene.Add(burst.end_point);
        burst.end_point.Transform.Position = new Vector3(0, 10, 0);
        // The coin is the pattern for the burst and, unlike the holder and the two end points, is
        // not put into the scene.
        burst.coin = new SceneObject("coin");
        burst.PlayAnimation();
        // Six frames are 0.1 s, so the second call comes while the first burst is still making
        // coins; it must neither cut that burst short nor be ignored.
        loop.Step(6);
        burst.PlayAnimation();
        loop.StepSeconds(1.2f);
        // both bursts whole: ten coins each, then no more
        Assert.Equal(2 * CoinsAnimation.Count, burst.Made);
        // A second wait of the same length shows that the count has settled and was not just
        // caught at the right moment.
        loop.StepSeconds(1.2f);
        Assert.Equal(2 * CoinsAnimation.Count, burst.Made);
    }
}
