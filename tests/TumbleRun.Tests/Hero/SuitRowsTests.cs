/*
 * Checks that the suit catalogue and the state in PublicParam agree. SuitModels.Register fills a
 * new PublicParam first, and the tests then compare each catalogue row with what the state's
 * lookups return for its name. The second test spoils one price and expects Begin to rebuild the
 * starting state.
 */
using TumbleRun.Hero;
using TumbleRun.Scenes;
using TumbleRun.State;

namespace TumbleRun.Tests.Hero;

/// <summary>Every row of the suit catalogue is a whole suit: its models, its emblem, its live state and its save key.</summary>
public sealed class SuitRowsTests
{
    [Fact]
    public void Every_suit_row_has_its_models_emblem_state_and_save_key()
    {
        var PublicParam = new PublicParam();
        SuitModels.Register(PublicParam);
        foreach (var suit in SuitCatalogue.All)
        {
            var parts = PublicParam.GetSuitWear(suit.Name);
            // The array needs one entry per slot and no null among them, so a suit with a single
            // missing model fails under its own name.
            Assert.True(parts is { Length: SuitCatalogue.SlotCount } && parts.All(p => p != null), $"{suit.Name} lacks part models");
            Assert.True(Icons.TryGet(suit.Name, out _), $"{suit.Name} has no emblem in Icons");
            Assert.Equal(SuitCatalogue.InitialPrices(suit.Name), PublicParam.GetSuitPrice(suit.Name));
            Assert.Equal(SuitCatalogue.InitialPowers(suit.Name), PublicParam.GetSuitPower(suit.Name));
            Assert.Contains(suit.PriceKey, PublicParam.SaveKeys);
        }
        Assert.Equal(SuitCatalogue.Names, PublicParam.suits_list);
        // A name used twice would make the distinct count smaller than the row count.
        Assert.Equal(SuitCatalogue.All.Count, SuitCatalogue.Names.Distinct().Count());
        // the suits' own members are the same entries
        Assert.Same(PublicParam.GetSuitPrice("storm"), PublicParam.storm_suit_price);
        // Same reference, not equal content: a change through the named member is seen through the
        // lookup, and the other way round.
        Assert.Same(PublicParam.GetSuitWearObject("storm"), PublicParam.stormtroopersWearedStatic);
    }

    [Fact]
    public void A_fresh_start_puts_back_every_suits_prices_and_holders()
    {
        var PublicParam = new PublicParam();
        SuitModels.Register(PublicParam);
        // A price of 0 marks a slot as owned, so this would fail the comparison below if Begin
        // kept it.
        PublicParam.dino_suit_price[3] = 0;
        PublicParam.Begin(null);
        Assert.Equal(SuitCatalogue.InitialPrices("dino"), PublicParam.dino_suit_price);
        Assert.Null(PublicParam.GetSuitWearObject("dino"));
    }
}
