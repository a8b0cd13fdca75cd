using TumbleRun.Hero;
using TumbleRun.State;
using TumbleRun.Tests.Run;
using static TumbleRun.Tests.Menu.MenuScreens;

namespace TumbleRun.Tests.Menu.Shop;

public sealed class ShopSessionTests
{
    private static HeroController Hero(PlaySceneFixture play) => play.Ui.heroScript!;

    [Fact]
    public void Coins_earned_over_runs_buy_parts_that_the_hero_wears_with_more_armour_on_the_next_run()
    {
        using var play = new PlaySceneFixture(PublicParam => PublicParam.coins = 0);
        var PublicParam = play.PublicParam;
        Assert.Equal(11, Hero(play).damage_max);

        // two runs' pay, each followed by a new run
        int head = PublicParam.boxman_suit_price[0], torso = PublicParam.boxman_suit_price[1];
        play.Ui.IncreaseCoins(head);
        play.Engine.Scenes.LoadNow("Level");
        play.Step();
        play.Ui.IncreaseCoins(torso + 5);
        Assert.Equal(head + torso + 5, play.Store.LoadInt("coins", -1));

        // the shop: buy the head and the torso of the first suit
        var shop = OpenShop(play);
        shop.ItemPress(shop.itemsSuit[0]!);
        shop.ItemPress(shop.itemsSuit[1]!);
        Assert.Equal(5, PublicParam.coins);
        Assert.Equal(["boxman", "boxman"], PublicParam.suits_wear.Take(2));
        int armour = 11 + PublicParam.boxman_suit_power[0] + PublicParam.boxman_suit_power[1];
        Assert.Equal(armour, PublicParam.current_power);
        Assert.False(shop.HeroInMenu!.BodyParts[0]!.ActiveSelf);

        // the next run: the racing hero wears both parts and starts with the higher armour
        play.Engine.Scenes.LoadNow("Level");
        play.Step(2);
        Assert.Equal(armour, Hero(play).damage_max);
        Assert.Equal(armour.ToString(), play.Ui.defense_game_txt!.Text);

        // and so after a restart of the game from the saved progress
        PublicParam.Begin(play.Store);
        PublicParam.RunStartUp(TumbleRun.Publisher.Tessel.Of(play.Engine).Vars);
        Assert.Equal(5, PublicParam.coins);
        Assert.Equal(0, PublicParam.boxman_suit_price[0]);
        Assert.Equal("boxman", PublicParam.suits_wear[1]);
    }
}
