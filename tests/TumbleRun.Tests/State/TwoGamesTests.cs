/*
 * Runs two MenuLoop engines in one process and checks that neither disturbs the other. One test
 * buys a part in the first shop, then reads coins, prices, worn suit and save on both sides. The
 * other plays twelve seconds alone, then the same twice at once on two threads, and wants all
 * three results equal.
 */
using TumbleRun.Menu;
using TumbleRun.Menu.Shop;
using TumbleRun.Tests.Results;

namespace TumbleRun.Tests.State;

/// <summary>Two engines in one process are two games: each its own state, its own save, its own frames.</summary>
public sealed class TwoGamesTests
{
    /// <summary>
    /// The coins go into the store before the loop is built, because the loop loads its state from
    /// there. The caller disposes the loop.
    /// </summary>
    private static MenuLoop InTheShop(int coins, out MemorySaveStore save)
    {
        save = new MemorySaveStore();
        save.SaveInt("coins", coins);
        var loop = new MenuLoop(store: save, settings: new GameSettings { StartScreen = ShopScreen.Name });
        loop.StepSeconds(1f);
        return loop;
    }

    [Fact]
    public void A_part_bought_in_one_engine_spends_its_coins_and_its_save_only()
    {
        using var a = InTheShop(500, out var saveA);
        using var b = InTheShop(30, out var saveB);
        Assert.NotSame(a.PublicParam, b.PublicParam);
        // each loaded its own save
        Assert.Equal((500, 30), (a.PublicParam.coins, b.PublicParam.coins));

        var shopA = a.Menu.shop!.GetComponent<ShopScript>()!;
        int price = a.PublicParam.boxman_suit_price[0];
        // Buying sets a part's price to 0, so a free part would look bought from the start, and
        // one dearer than 500 could not be bought.
        Assert.InRange(price, 1, 500);
        a.Tap(shopA.itemsSuit[0]!);
        // The second game gets two steps after the tap, so a leaked purchase could reach its
        // state, save and coin text before they are read.
        b.Step(2);

        Assert.Equal((500 - price, 0, "boxman"), (a.PublicParam.coins, a.PublicParam.boxman_suit_price[0], a.PublicParam.suits_wear[0]));
        Assert.Equal(500 - price, saveA.LoadInt("coins"));
        // the other game saw none of it
        Assert.Equal((30, price, ""), (b.PublicParam.coins, b.PublicParam.boxman_suit_price[0], b.PublicParam.suits_wear[0]));
        Assert.Equal(30, saveB.LoadInt("coins"));
        Assert.Equal(price, saveB.LoadIntList("boxman_suit_price")[0]);
        Assert.Equal("30", b.Ui.coinsTxt!.Text);
    }

    [Fact]
    public async Task Two_engines_on_two_threads_at_once_play_the_same_run_as_one_alone()
    {
        static (float z, int coins, int damage) Run(MenuLoop loop)
        {
            loop.Engine.InputSource = new TumbleRun.Run.Autoplayer(loop.Input, loop.Engine.Random);
            loop.StepSeconds(12f);
            return (loop.Ui.heroScript!.bodyHero!.Position.Z, loop.PublicParam.coins, loop.Ui.heroScript.damage_count);
        }

        (float, int, int) alone;
        using (var solo = new MenuLoop())
            alone = Run(solo);
        // Guards the comparison below: heroes that stood still would agree too.
        Assert.True(alone.Item1 > 5f, $"the hero ran to z {alone.Item1} only");

        using var a = new MenuLoop();
        using var b = new MenuLoop();
        // a fault on a thread comes back here as the task's
        var ra = Task.Factory.StartNew(() => Run(a), TaskCreationOptions.LongRunning);
        var rb = Task.Factory.StartNew(() => Run(b), TaskCreationOptions.LongRunning);
        var both = await Task.WhenAll(ra, rb);
        Assert.Equal([alone, alone], both);
    }
}
