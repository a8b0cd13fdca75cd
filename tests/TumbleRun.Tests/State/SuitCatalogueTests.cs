/*
 * Covers the suit rules: price and power tables, lookup by name, the gift of free parts and the
 * clearing of worn slots. Each suit has eleven slots, and the same slot index is used for its
 * prices, its powers, its part objects and suits_wear; a price of 0 means the part is owned. Tests
 * start a state without a store through StateFixture.Fresh, attach part objects made by Holder
 * where a part must be returned, then set the level and call CheckSuit or GetFreeItem.
 */
using TumbleRun.State;

namespace TumbleRun.Tests.State;

public sealed class SuitCatalogueTests
{
    /// <summary>A game state of this test's own (a start-up on a store makes a new one).</summary>
    private PublicParam PublicParam = new();

    /// <summary>
    /// Offers its slots through ISuitParts, the interface that lets game code reach the parts
    /// without knowing this test class.
    /// </summary>
    private sealed class PartsHolder : Component, ISuitParts
    {
        public SceneObject?[] parts = new SceneObject?[11];
        SceneObject?[] ISuitParts.Parts => parts;
    }

    /// <summary>
    /// Makes a separate object for each slot, so that Assert.Same can tell which slot a returned
    /// part came from.
    /// </summary>
    private static SceneObject Holder(string suit)
    {
        var obj = new SceneObject(suit + " parts");
        var holder = obj.AddComponent<PartsHolder>();
        for (var s = 0; s < 11; s++) holder.parts[s] = new SceneObject($"{suit} {s}");
        return obj;
    }

    [Fact]
    public void The_tables_hold_the_heavy_part_of_each_priced_suit()
    {
        Assert.Equal([110, 110, 110, 110, 110, 110, 110, 110, 110, 110, 200], SuitCatalogue.InitialPrices("boxman"));
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 3], SuitCatalogue.InitialPowers("boxman"));
        Assert.Equal(6, SuitCatalogue.InitialPowers("iron")[9]);
        Assert.Equal(400, SuitCatalogue.InitialPrices("iron")[9]);
        Assert.Equal(14, SuitCatalogue.InitialPowers("cookie")[6]);
        Assert.Equal([5, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3], SuitCatalogue.InitialPowers("lego"));
        Assert.Equal(Enumerable.Repeat(5, 11), SuitCatalogue.InitialPowers("hulk"));
        Assert.Equal(Enumerable.Repeat(0, 11), SuitCatalogue.InitialPrices("mine"));
    }

    /// <summary>
    /// Names must match exactly, including case and trailing blanks. The storm suit answers to
    /// "storm" only, although the field for its parts object is called stormtroopersWearedStatic.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Boxman")]
    [InlineData("stormtroopers")]
    [InlineData("boxman ")]
    public void Lookups_of_an_unknown_name_return_none(string name)
    {
        PublicParam = StateFixture.Fresh();
        Assert.Null(PublicParam.GetSuitPrice(name));
        Assert.Null(PublicParam.GetSuitPower(name));
        Assert.Null(PublicParam.GetSuitWear(name));
        Assert.Null(PublicParam.CheckSuit(name, true));
    }

    [Fact]
    public void SettCurrentSuit_shares_the_suits_own_lists()
    {
        PublicParam = StateFixture.Fresh();
        var storm = Holder("storm");
        PublicParam.stormtroopersWearedStatic = storm;
        PublicParam.current_suit = "storm";
        PublicParam.SettCurrentSuit();

        Assert.Same(PublicParam.storm_suit_price, PublicParam.current_suit_price);
        Assert.Same(PublicParam.storm_suit_power, PublicParam.current_suit_power);
        Assert.Same(storm, PublicParam.currentSuitMeasure);
        // Writes through the current suit's list and reads through the lookup: a copy in either
        // place would lose a purchase.
        PublicParam.current_suit_price![7] = 0;
        Assert.Equal(0, PublicParam.GetSuitPrice("storm")![7]);

        PublicParam.current_suit = "nosuch";
        // An unknown name leaves the previously selected suit's lists in place instead of clearing
        // them.
        PublicParam.SettCurrentSuit();
        Assert.Same(PublicParam.storm_suit_price, PublicParam.current_suit_price);
    }

    [Fact]
    public void Free_parts_fill_the_slots_in_their_order_once_per_global_level()
    {
        PublicParam = StateFixture.Fresh();
        var boxman = Holder("boxman");
        PublicParam.boxmanWearedStatic = boxman;
        var parts = boxman.GetComponent<PartsHolder>()!.parts;
        int[] order = [5, 4, 9, 7, 3, 1, 8, 6, 2, 0, 10];

        // Each pass is a new global level, since level_ga stays 0: level 0 gives slot 5, level 1
        // slot 4, level 2 slot 9. CheckSuit is told the suit by name, so boxman goes on past level
        // 6, where GetFreeItem would move to iron.
        for (var g = 0; g < order.Length; g++)
        {
            PublicParam.level = g;
            Assert.Same(parts[order[g]], PublicParam.CheckSuit("boxman", false));   // a preview gives nothing
            Assert.NotEqual(0, PublicParam.boxman_suit_price[order[g]]);
            Assert.Same(parts[order[g]], PublicParam.CheckSuit("boxman", true));
            Assert.Equal("boxman", PublicParam.free_part_suit_name);
            Assert.Equal(0, PublicParam.boxman_suit_price[order[g]]);
            Assert.Equal("boxman", PublicParam.suits_wear[order[g]]);
            // The gift is recorded under its global level, and that record is what stops a second
            // one at the same level.
            Assert.Equal(g, PublicParam.free_parts[^1]);

            Assert.Null(PublicParam.CheckSuit("boxman", true));                     // already given at this level
            Assert.Equal("", PublicParam.free_part_suit_name);
        }
        Assert.Equal(Enumerable.Repeat(0, 11), PublicParam.boxman_suit_price);

        // with every part owned, nothing is due
        PublicParam.level = 20;
        Assert.Null(PublicParam.CheckSuit("boxman", true));
        Assert.DoesNotContain(20, PublicParam.free_parts);
    }

    [Fact]
    public void A_bought_slot_is_skipped_by_the_free_part_order()
    {
        PublicParam = StateFixture.Fresh();
        // Price 0 marks slots 5 and 4 as owned. They come first in the free-part order, so the
        // gift falls to the third, slot 9.
        PublicParam.boxman_suit_price[5] = 0;
        PublicParam.boxman_suit_price[4] = 0;
        PublicParam.GetFreeItem(true);
        Assert.Equal("boxman", PublicParam.suits_wear[9]);
        Assert.Equal(0, PublicParam.boxman_suit_price[9]);
    }

    [Theory]
    [InlineData(0, 0, "boxman")]
    [InlineData(6, 0, "boxman")]
    [InlineData(7, 0, "iron")]
    [InlineData(3, 12, "iron")]      // the global level decides, not the position
    [InlineData(15, 0, "iron")]
    [InlineData(16, 0, "pepe")]
    [InlineData(19, 0, "pepe")]
    [InlineData(20, 0, "storm")]
    [InlineData(25, 0, "storm")]
    [InlineData(26, 0, "cookie")]
    [InlineData(50, 0, "cookie")]
    [InlineData(51, 0, "")]
    [InlineData(3, 90, "")]
    public void The_free_part_suit_follows_the_global_level(int level, int ga, string suit)
    {
        // The rows sit on both sides of each change of suit (6 and 7, 15 and 16, 19 and 20, 25 and
        // 26, 50 and 51), and the daily costume setting must not shift any of them.
        foreach (var daily in new[] { false, true })
        {
            PublicParam = StateFixture.Fresh(daily ? """{ "B_DAILY_COSTUME": true }""" : "{}");
            PublicParam.level = level;
            PublicParam.level_ga = ga;
            // A name left from an earlier gift must be replaced, even by an empty one when no suit
            // is due.
            PublicParam.free_part_suit_name = "stale";

            PublicParam.GetFreeItem(true);

            Assert.Equal(suit, PublicParam.free_part_suit_name);
            if (suit.Length > 0) Assert.Equal(suit, PublicParam.suits_wear[5]);
            else Assert.Empty(PublicParam.free_parts);
        }
    }

    [Fact]
    public void CheckSuit_on_a_fully_owned_suit_returns_none_and_gives_nothing()
    {
        PublicParam = StateFixture.Fresh();
        // The parts are attached, so the null below comes from there being nothing left to give,
        // not from a missing holder.
        PublicParam.hulkWearedStatic = Holder("hulk");
        Assert.Null(PublicParam.CheckSuit("hulk", true));
        Assert.Empty(PublicParam.free_parts);
        Assert.Equal(Enumerable.Repeat("", 11), PublicParam.suits_wear);
    }

    [Fact]
    public void Suits_in_play_and_the_clearing_of_suits_not_in_play()
    {
        PublicParam = StateFixture.Fresh();
        Assert.True(PublicParam.IsSuitInPlay("mine"));
        Assert.False(PublicParam.IsSuitInPlay("lego"));      // gone with the remote default
        Assert.False(PublicParam.IsSuitInPlay(""));

        // Written straight into the list, since the start-up has already done its own clearing by
        // now.
        PublicParam.suits_wear[1] = "lego";
        PublicParam.suits_wear[2] = "mine";
        PublicParam.ClearWornPartsOfSuitsNotInPlay();
        Assert.Equal("", PublicParam.suits_wear[1]);
        Assert.Equal("mine", PublicParam.suits_wear[2]);
    }
}
