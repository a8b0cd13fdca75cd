/*
 * Drives the shop screen in a play scene built by PlaySceneFixture, with the player's data in
 * PublicParam. Most tests open the shop through the MenuScreens helpers, then tap a slot with
 * ItemPress or pick a suit with SetSutsId, and compare PublicParam, the slot's widgets and
 * sometimes the store. State passed to the fixture's callback is in place before the shop opens;
 * coins set later must be picked up at the tap. The countdown and free-coin theories call static
 * methods and need no scene.
 */
using TumbleRun.Menu.Shop;
using TumbleRun.State;
using TumbleRun.Tests.Run;
using static TumbleRun.Tests.Menu.MenuScreens;

namespace TumbleRun.Tests.Menu.Shop;

public sealed class ShopTests
{
    /// <summary>The date-opened suit is in play only with the daily costume on.</summary>
    public const string DailyCostumeOn = "{\"B_DAILY_COSTUME\": true}";

    /// <summary>
    /// Whole days are cut, not rounded: 30 hours reads "1 days" and 49 hours "2 days". Exactly 24
    /// hours still reads as a clock, and a time already past stops at zero instead of going
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(30 * 3600, "1 days")]
    [InlineData(49 * 3600, "2 days")]
    [InlineData(24 * 3600, "24:00:00")]
    [InlineData(2 * 60 + 5, "00:02:05")]
    [InlineData(0, "00:00:00")]
    [InlineData(-3725, "00:00:00")]
    public void Countdown_text(int seconds, string text) =>
        Assert.Equal(text, TimerPopup.CountdownText(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The second argument, 7, is added in the rows up to level 50 (11 gives 200 + 7) but not at
    /// 51, which gives a flat 550. Level -1 returns the third argument, 42, unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 100 + 7)]
    [InlineData(10, 100 + 7)]
    [InlineData(11, 200 + 7)]
    [InlineData(40, 430 + 7)]
    [InlineData(50, 500 + 7)]
    [InlineData(51, 550)]
    [InlineData(-1, 42)]
    public void Free_coin_offer_by_global_level(int level, int offer) =>
        Assert.Equal(offer, ShopScript.FreeCoinsFor(level, 7, 42));

    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_coins_and_wears_the_part_in_place_of_another_suits()
    {
        using var play = new PlaySceneFixture(PublicParam =>
        {
            // Slot 3 starts with an owned iron part on, so the purchase has to replace a worn part
            // and not just fill a bare slot.
            PublicParam.suits_wear[3] = "iron";
            PublicParam.iron_suit_price[3] = 0;
        });
        var PublicParam = play.PublicParam;
        var shop = OpenShop(play);
        Assert.Equal("boxman", PublicParam.current_suit);
        var slot = Slot(shop, 3);
        Assert.True(slot.price!.ActiveSelf);
        int cost = PublicParam.boxman_suit_price[3];
        Assert.True(cost > 0);
        // Coins equal to the price are the smallest balance that may buy, so a strict "more than"
        // comparison would fail here.
        PublicParam.coins = cost;

        shop.ItemPress(shop.itemsSuit[3]!);

        Assert.Equal(0, PublicParam.coins);
        // A price of zero is how an owned part is recorded; later taps on it wear it or take it
        // off at no cost.
        Assert.Equal(0, PublicParam.boxman_suit_price[3]);
        Assert.Equal("boxman", PublicParam.suits_wear[3]);
        // The price, use and wearLabel objects exclude one another: a worn part shows only use.
        Assert.Equal((false, true, false), (slot.price.ActiveSelf, slot.use!.ActiveSelf, slot.wearLabel!.ActiveSelf));
        Assert.Equal(slot.byeColor, slot.bg!.Color);
        Assert.Equal("0", play.Ui.coinsTxt!.Text);
        // the purchase is saved with the coins it cost
        Assert.Equal(0, play.Store.LoadInt("coins", -1));
        Assert.Equal(0, play.Store.LoadIntList("boxman_suit_price")![3]);
        Assert.Equal("boxman", play.Store.LoadStringList("suits_wear")![3]);
        // the menu hero wears it and the armour figure counts it
        Assert.Equal((11 + PublicParam.boxman_suit_power[3]).ToString(), shop.defense_txt_informer!.Text);
    }

    [Fact]
    public void Too_few_coins_flash_the_slot_and_open_the_coin_popup_with_nothing_changed()
    {
        using var play = new PlaySceneFixture();
        var PublicParam = play.PublicParam;
        var shop = OpenShop(play);
        int cost = PublicParam.boxman_suit_price[0];
        // One coin short is the largest balance that must still be refused.
        PublicParam.coins = cost - 1;
        // The copy is needed because comparing the live list with itself would pass even if the
        // tap had changed it.
        var wearBefore = PublicParam.suits_wear.ToArray();
        var popup = play.Ui.MenuScript!.getCoinsPopup;

        shop.ItemPress(shop.itemsSuit[0]!);
        var slot = Slot(shop, 0);
        // The red is checked before any step, since the flash fades back to white within the 40
        // steps below.
        Assert.Equal(new Color(1, 0, 0, 1), slot.bg!.Color);
        Assert.Equal(cost - 1, PublicParam.coins);
        Assert.Equal(cost, PublicParam.boxman_suit_price[0]);
        Assert.Equal(wearBefore, PublicParam.suits_wear);
        Assert.True(slot.price!.ActiveSelf);
        if (popup != null) Assert.True(popup.ActiveSelf);
        play.Step(40);
        Assert.Equal(Color.White, slot.bg.Color);
    }

    [Fact]
    public void Tapping_a_worn_part_takes_it_off_and_tapping_again_puts_it_back()
    {
        using var play = new PlaySceneFixture(PublicParam =>
        {
            // With the price at zero the part counts as owned, so the taps below toggle it and buy
            // nothing.
            PublicParam.boxman_suit_price[1] = 0;
            PublicParam.suits_wear[1] = "boxman";
        });
        var PublicParam = play.PublicParam;
        var shop = OpenShop(play);
        var slot = Slot(shop, 1);
        Assert.True(slot.use!.ActiveSelf);

        shop.ItemPress(shop.itemsSuit[1]!);
        Assert.Equal("", PublicParam.suits_wear[1]);
        Assert.Equal((false, true), (slot.use.ActiveSelf, slot.wearLabel!.ActiveSelf));
        // With its only part off, the hero is back to the base armour of 11.
        Assert.Equal("11", shop.defense_txt_informer!.Text);

        shop.ItemPress(shop.itemsSuit[1]!);
        Assert.Equal("boxman", PublicParam.suits_wear[1]);
        Assert.True(slot.use.ActiveSelf);
        // Taking a part off and putting it back leaves it owned.
        Assert.Equal(0, PublicParam.boxman_suit_price[1]);
    }

    [Fact]
    public void The_slots_are_found_by_the_pointer_ray_under_the_name_item()
    {
        using var play = new PlaySceneFixture();
        var shop = OpenShop(play);
        for (int i = 0; i < ShopScript.SlotCount; i++)
        {
            // The ray goes through the slot's place on screen, so an object covering the slot or a
            // misplaced collider fails here, which calling ItemPress directly would not show.
            var hit = HitAt(play, play.ScreenOf(shop.itemsSuit[i]!));
            Assert.Same(shop.itemsSuit[i], hit);
            Assert.Equal("item", hit!.Name);
            Assert.Equal(i, hit.GetComponent<ShopItem>()!.item_number);
            Assert.Equal(1, Slot(shop, i).part_container!.Transform.ChildCount);
        }
        Assert.Equal("back_button", HitAt(play, play.ScreenOf(Screen(play, "shop").Transform.Find("back_button")!.SceneObject))!.Name);
        Assert.Equal("free_coins_btn", HitAt(play, play.ScreenOf(Screen(play, "shop").Transform.Find("free_coins_btn")!.SceneObject))!.Name);
        Assert.Equal("+" + shop.FreeCoinOffer, shop.ree_coins_txt!.Text);
    }

    [Fact]
    public void A_suit_above_the_players_level_is_locked_with_its_opening_level()
    {
        using var play = new PlaySceneFixture();
        var PublicParam = play.PublicParam;
        var shop = OpenShop(play);
        // Clearing earlier pulses means the Failure found below came from choosing the locked
        // suit.
        play.Engine.Haptics.Clear();
        // The position in suits_list is both the id SetSutsId takes and the index into
        // suitsOpenLevel, so the two lists must keep the same order.
        int dino = PublicParam.suits_list.IndexOf("dino");
        shop.SetSutsId(dino);
        Assert.True(shop.open_popup!.ActiveSelf);
        Assert.Equal(PublicParam.suitsOpenLevel[dino].ToString(), shop.open_popup.Transform.GetChild(0).SceneObject.GetComponent<TextMesh>()!.Text);
        Assert.Contains(HapticPulse.Failure, play.Engine.Haptics.Pulses);
        for (int i = 0; i < ShopScript.SlotCount; i++) Assert.False(SlotTappable(shop, i));

        // back on an open suit the slots answer again
        shop.SetSutsId(0);
        Assert.False(shop.open_popup.ActiveSelf);
        for (int i = 0; i < ShopScript.SlotCount; i++) Assert.True(SlotTappable(shop, i));
    }

    [Theory]
    [InlineData(0.0, true)]       // first launch now: two days to wait
    [InlineData(-2.01, false)]    // the day has come
    public void The_date_opened_suit_is_locked_by_its_countdown_until_its_day(double startDays, bool locked)
    {
        using var play = new PlaySceneFixture(PublicParam =>
        {
            // The wait runs two days from gameTimeStart, so a start 2.01 days ago is past it by
            // about 14 minutes.
            PublicParam.gameTimeStart = DateTime.Now.AddDays(startDays);
            // Starting from false shows that choosing the suit after its day is what sets
            // legoOpen.
            PublicParam.legoOpen = false;
        }, remoteJson: DailyCostumeOn);
        var PublicParam = play.PublicParam;
        var shop = OpenShop(play);
        int lego = PublicParam.suits_list.IndexOf("lego");
        Assert.Equal(1002, PublicParam.suitsOpenLevel[lego]);
        shop.SetSutsId(lego);

        Assert.Equal(locked, shop.timer_popup!.ActiveSelf);
        // The date lock uses its own popup; the level popup stays shut whether or not the suit is
        // locked.
        Assert.False(shop.open_popup!.ActiveSelf);
        Assert.Equal(!locked, PublicParam.legoOpen);
        for (int i = 0; i < ShopScript.SlotCount; i++) Assert.Equal(!locked, SlotTappable(shop, i));
        var text = shop.timer_popup.GetComponent<TimerPopup>()!.timer!.Text;
        // The clock moves on after the start is set, so just under two days may remain and read "1
        // days"; the pattern therefore accepts several forms.
        if (locked) Assert.Matches("^(1 days|2 days|\\d\\d:\\d\\d:\\d\\d)$", text);
    }

    [Fact]
    public void Opening_the_shop_reveals_its_elements_one_by_one()
    {
        using var play = new PlaySceneFixture();
        // The screen is switched on by hand, not with OpenShop, so the hidden state before the
        // first step can be checked.
        play.Ui.menu!.SetActive(true);
        var screen = Screen(play, "shop");
        screen.SetActive(true);
        var shop = screen.GetComponent<ShopScript>()!;
        Assert.All(shop.items, o => Assert.False(o!.ActiveSelf));
        play.Step(3);
        Assert.True(shop.items[0]!.ActiveSelf);
        Assert.False(shop.items[^1]!.ActiveSelf);
        play.Step(60);
        Assert.All(shop.items, o => Assert.True(o!.ActiveSelf));
        Assert.All(shop.items, o => Assert.InRange(o!.Transform.LocalScale.X, 0.99f, 1.01f));

        // closed before everything came in, then opened again: nothing stays shrunk
        screen.SetActive(false);
        screen.SetActive(true);
        // Four steps stop the reveal partway, with later elements not yet in; reopening must bring
        // each to full scale, not carry on from a half-grown one.
        play.Step(4);
        screen.SetActive(false);
        screen.SetActive(true);
        play.Step(60);
        Assert.All(shop.items, o => Assert.InRange(o!.Transform.LocalScale.X, 0.99f, 1.01f));
    }
}
