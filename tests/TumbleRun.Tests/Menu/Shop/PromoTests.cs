/*
 * Checks the HUD button that promotes the suit opened by date: on which levels it shows, what it
 * says before and after the suit's day, and where a press leads. Level, start time and unlock flag
 * are set before the scene starts, and the daily costume comes from the remote config, without
 * which the button stays hidden. The scene is then stepped so that the button can update before it
 * is read.
 */
using TumbleRun.Menu.Shop;
using TumbleRun.State;
using TumbleRun.Tests.Run;
using static TumbleRun.Tests.Menu.MenuScreens;

namespace TumbleRun.Tests.Menu.Shop;

public sealed class PromoTests
{
    /// <summary>
    /// Looked up by name under its container, which works while the button is hidden too, as the
    /// tests for a hidden button need.
    /// </summary>
    private static SceneObject Button(PlaySceneFixture play) =>
        play.Ui.promoBtnContainer!.Transform.Find("lego_promo_btn")!.SceneObject;

    /// <summary>
    /// The second row has 1 and 5, neither of them a promoted level, though their sum 6 is one. The
    /// hidden rows try a multiple of 3 past the end (24), a level between two promoted ones (4) and
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(1, 5, true)]       // the global level counts
    [InlineData(21, 0, true)]
    [InlineData(24, 0, false)]
    [InlineData(4, 0, false)]
    [InlineData(0, 0, false)]
    public void The_promotion_shows_on_levels_3_6_to_21(int level, int ga, bool shown)
    {
        using var play = new PlaySceneFixture(PublicParam =>
        {
            PublicParam.level = level;
            PublicParam.level_ga = ga;
        }, remoteJson: ShopTests.DailyCostumeOn);
        play.Step(40);
        Assert.Equal(shown, Button(play).ActiveSelf);
        // The scale is read after 40 frames and with a small tolerance, so the button must have
        // come to full size by then.
        if (shown) Assert.InRange(Button(play).Transform.LocalScale.X, 0.99f, 1.01f);
        foreach (var l in new[] { 3, 6, 9, 12, 15, 18, 21 }) Assert.Contains(l, play.Ui.promoBtnContainer!.GetComponent<PromoSuits>()!.legoShowLevels);
    }

    [Fact]
    public void Without_the_daily_costume_the_promotion_never_shows()
    {
        using var play = new PlaySceneFixture(PublicParam => PublicParam.level = 3);
        play.Step(40);
        Assert.False(Button(play).ActiveSelf);
        // The check is also called directly, so the result does not rest on the button's state
        // alone.
        Assert.False(PromoSuits.ChechPromo(play.PublicParam, []));
    }

    /// <summary>
    /// With a start time of now the timer may read as one digit and "days" or as hh:mm:ss. Three
    /// days back, the wait is over and it reads "Open". With the suit unlocked the button is
    /// hidden, so that row has no texts and the test returns before using them.
    /// </summary>
    [Theory]
    [InlineData(0.0, false, "New\nsuit\nsoon!", "^\\d days$|^\\d\\d:\\d\\d:\\d\\d$", true)]
    [InlineData(-3.0, false, "Get\nnew\nsuit!", "^Open$", true)]
    [InlineData(-3.0, true, null, null, false)]
    public void The_button_counts_down_then_invites_then_hides_after_the_unlock(double startDays, bool unlocked, string? label, string? timer, bool stays)
    {
        using var play = new PlaySceneFixture(PublicParam =>
        {
            PublicParam.level = 3;
            PublicParam.gameTimeStart = DateTime.Now.AddDays(startDays);
            PublicParam.legoOpen = unlocked;
        }, remoteJson: ShopTests.DailyCostumeOn);
        play.Step(5);
        var b = Button(play);
        Assert.Equal(stays, b.ActiveSelf);
        if (!stays) return;
        var promo = b.GetComponent<PromoLego>()!;
        Assert.Equal(label, promo.label!.Text);
        Assert.Matches(timer!, promo.timer!.Text);
    }

    [Fact]
    public void Pressing_the_button_opens_the_shop_on_the_date_opened_suit_even_during_its_countdown()
    {
        using var play = new PlaySceneFixture(PublicParam =>
        {
            PublicParam.level = 3;
            PublicParam.gameTimeStart = DateTime.Now;
        }, remoteJson: ShopTests.DailyCostumeOn);
        var PublicParam = play.PublicParam;
        play.Step(40);
        var promo = Button(play).GetComponent<PromoLego>()!;
        // The handler is called directly, so this covers what a press does and not whether a tap
        // reaches the button. The suit's wait has only just begun, so the shop must select it and
        // show the timer pop-up as well.
        promo.LegoPromoBtnPress();
        Assert.True(play.Ui.menu!.ActiveSelf);
        Assert.Equal("lego", PublicParam.current_suit);
        var shop = Screen(play, "shop").GetComponent<ShopScript>()!;
        Assert.Equal(PublicParam.suits_list.LastIndexOf("lego"), shop.SelectedSuitIndex);
        Assert.True(shop.timer_popup!.ActiveSelf);
    }
}
