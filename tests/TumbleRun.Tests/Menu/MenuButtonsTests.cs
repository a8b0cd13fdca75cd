/*
 * Follows the way from the results into the shop or the cards and back, checking the state and the
 * visible screen at each stop. Both tests start a run, finish it and wait six seconds before the
 * first tap, then give the opened screen about half a second more. MenuLoop supplies the scene,
 * the taps and the save store.
 */
using TumbleRun.Menu.Cards;
using TumbleRun.Menu.Shop;
using TumbleRun.Menu;
using TumbleRun.State;
using TumbleRun.Tests.Results;

namespace TumbleRun.Tests.Menu;

/// <summary>The shop's and the cards' buttons tapped through the menu controller's pointer ray, after a finished run.</summary>
public sealed class MenuButtonsTests
{
    [Fact]
    public void From_the_results_the_shop_sells_a_tapped_slot_and_back_returns_with_the_new_armour()
    {
        using var loop = new MenuLoop();
        var PublicParam = loop.PublicParam;
        loop.StartRun();
        loop.Finish(1, 0, 11);
        loop.StepSeconds(6f);
        loop.Tap(MenuScript.BuyMoreButton);
        var shop = loop.Menu.shop!.GetComponent<ShopScript>()!;
        Assert.True(shop.IsActiveAndEnabled);
        loop.StepSeconds(0.6f);

        int cost = PublicParam.boxman_suit_price[2];
        // One coin more than the price: the purchase is possible, and the 1 left over proves that
        // the exact cost was taken.
        PublicParam.coins = cost + 1;
        loop.Tap(shop.itemsSuit[2]!);
        Assert.Equal(1, PublicParam.coins);
        Assert.Equal("boxman", PublicParam.suits_wear[2]);
        int armour = 11 + PublicParam.boxman_suit_power[2];
        // The armour text belongs to the results, yet it has to be up to date while the shop is
        // still open.
        Assert.Equal(armour.ToString(), loop.Final.defense_txt_informer!.Text);

        loop.Tap(MenuScript.FreeCoinsButton);                   // granted at once, as after a watched video
        Assert.True(shop.FreeCoinOffer > 0);
        // The 1 coin left from the purchase plus the offer.
        Assert.Equal(1 + shop.FreeCoinOffer, PublicParam.coins);

        loop.Tap(MenuScript.BackButton);
        Assert.True(loop.Menu.finalScreen!.ActiveSelf);
        Assert.False(loop.Menu.shop.ActiveSelf);
        // The bought part is in the save by the time the results are back, not just in memory.
        Assert.Equal("boxman", loop.Store.LoadStringList("suits_wear")![2]);
    }

    [Fact]
    public void The_cards_claim_a_complete_suits_reward_once_and_lead_back()
    {
        using var loop = new MenuLoop(PublicParam =>
        {
            // All eleven prices at 0 make the suit complete, and the empty list below means that
            // its reward is still open.
            for (int i = 0; i < 11; i++) PublicParam.boxman_suit_price[i] = 0;
            PublicParam.suits_full_rewarded = [];
        });
        var PublicParam = loop.PublicParam;
        loop.StartRun();
        loop.Finish(1, 0, 11);
        loop.StepSeconds(6f);
        loop.Tap(MenuScript.ShowCardsButton);
        var cards = loop.Menu.cards!.GetComponent<CardsScreen>()!;
        Assert.True(loop.Menu.cards.ActiveSelf);
        loop.StepSeconds(0.5f);

        // Boxman is the first suit in the list, so its card is child 0.
        var card = cards.container_items!.Transform.GetChild(0).SceneObject.GetComponent<FullSuitItem>()!;
        Assert.True(card.CanClaim);
        loop.Tap(card.button!);
        Assert.Contains("boxman", PublicParam.suits_full_rewarded);
        // With the button gone there is nothing left to tap for a second reward.
        Assert.False(card.button!.ActiveSelf);

        loop.Tap(MenuScript.BackCardsButton);
        Assert.True(loop.Menu.finalScreen!.ActiveSelf);
        Assert.False(loop.Menu.cards.ActiveSelf);
    }
}
