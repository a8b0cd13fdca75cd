/*
 * Pins down what the game state and its store hold after a start-up, a save or a level-up. Most
 * tests seed a MemorySaveStore, run StateFixture.StartUp (Begin on the store, then RunStartUp with
 * offline remote values) and compare the fields in memory with the stored keys. The two can
 * differ: a field changed by a test reaches the store only with a later save, such as SaveGame or
 * LevelUp. A restart is played by starting a new state on the same store object, and FailingStore
 * makes the write of a chosen key throw.
 */
using TumbleRun.State;

namespace TumbleRun.Tests.State;

public sealed class StartUpTests
{
    /// <summary>A game state of this test's own (a start-up on a store makes a new one).</summary>
    private PublicParam PublicParam = new();

    [Fact]
    public void Begin_puts_back_each_declared_value_and_a_fresh_copy_of_each_list()
    {
        PublicParam.Begin(null);
        PublicParam.coins = 500;
        PublicParam.interstitial_timer = 1;
        PublicParam.like_game = false;
        PublicParam.suits_wear[0] = "iron";
        // The lists are changed in place, so if Begin handed out one shared initial list, the 99
        // and the "iron" would still be there after the second call.
        PublicParam.carGet.Add(99);
        PublicParam.Begin(null);
        Assert.Equal(0, PublicParam.coins);
        Assert.Equal(30, PublicParam.interstitial_timer);
        Assert.True(PublicParam.like_game);
        Assert.Equal("", PublicParam.suits_wear[0]);
        Assert.Equal([30, 30, 40, 50, 55, 60], PublicParam.carGet);
    }

    [Fact]
    public void First_start_on_an_empty_store_writes_every_key_with_its_initial_value()
    {
        var store = new MemorySaveStore();
        // The start moment cannot be known exactly, so it is bracketed by clock readings on either
        // side of the start-up.
        var before = DateTime.Now;
        PublicParam = StateFixture.StartUp(store);
        var after = DateTime.Now;

        foreach (var key in PublicParam.SaveKeys) Assert.True(store.Exists(key), key);
        Assert.True(store.LoadBool("music_on"));
        Assert.True(store.LoadBool("fx_on"));
        // The second argument is what a missing key would return. It is chosen to differ from the
        // expected value, here and in the -1 calls below, so an unwritten key cannot pass as a
        // written one.
        Assert.False(store.LoadBool("upGameLevel", true));
        var started = store.LoadDateTime("gameTimeStart");
        Assert.InRange(started, before, after);
        Assert.Equal(started, PublicParam.gameTimeStart);
        Assert.Equal(0, store.LoadInt("level", -1));
        Assert.Equal(0, store.LoadInt("level_ga", -1));
        Assert.Equal(0, store.LoadInt("coins", -1));
        Assert.Equal(0, store.LoadInt("car", -1));
        Assert.Equal(1, store.LoadInt("car_next"));
        Assert.Equal(0, store.LoadInt("car_points", -1));
        Assert.Equal("boxman", store.LoadString("current_suit"));
        Assert.Equal(Enumerable.Repeat("", 11), store.LoadStringList("suits_wear"));
        Assert.Equal(["lego", "hulk", "mine"], store.LoadStringList("suits_full_rewarded"));
        Assert.Empty(store.LoadIntList("free_parts"));
        // Slot 10 is the dearer one for boxman (200 against 110); for dino it is slot 5 (1200
        // against 600).
        Assert.Equal([110, 110, 110, 110, 110, 110, 110, 110, 110, 110, 200], store.LoadIntList("boxman_suit_price"));
        Assert.Equal([600, 600, 600, 600, 600, 1200, 600, 600, 600, 600, 600], store.LoadIntList("dino_suit_price"));
        Assert.Equal(Enumerable.Repeat(0, 11), store.LoadIntList("lego_suit_price"));
    }

    [Fact]
    public void A_second_start_keeps_the_first_start_moment_and_the_progress()
    {
        var store = new MemorySaveStore();
        PublicParam = StateFixture.StartUp(store);
        var first = PublicParam.gameTimeStart;
        PublicParam.coins = 345;
        PublicParam.level = 7;
        PublicParam.suits_wear[2] = "iron";
        PublicParam.iron_suit_price[2] = 0;
        PublicParam.SaveGame();

        // StartUp builds a new PublicParam, so the values checked next can only have come through
        // the store.
        PublicParam = StateFixture.StartUp(store);

        Assert.Equal(first, PublicParam.gameTimeStart);
        Assert.Equal(345, PublicParam.coins);
        Assert.Equal(7, PublicParam.level);
        Assert.Equal("iron", PublicParam.suits_wear[2]);
        Assert.Equal(0, PublicParam.iron_suit_price[2]);
    }

    [Fact]
    public void Music_and_sound_flags_are_loaded_but_never_written_by_SaveGame()
    {
        var store = new MemorySaveStore();
        // Only music_on is stored beforehand: it is loaded as false, while the missing fx_on
        // starts as true and is written as true by the start-up.
        store.SaveBool("music_on", false);
        PublicParam = StateFixture.StartUp(store);
        Assert.False(PublicParam.music_on);
        Assert.True(PublicParam.fx_on);

        // Changed in memory only. SaveGame must leave the stored true alone, so code that changes
        // these flags cannot rely on it to keep them.
        PublicParam.fx_on = false;
        PublicParam.SaveGame();
        Assert.True(store.LoadBool("fx_on"));
    }

    [Fact]
    public void A_save_that_fails_part_way_keeps_none_of_its_writes_and_play_goes_on()
    {
        // The start-up and the first save run with FailOn unset, so the store holds a complete
        // save with 10 coins to fall back on.
        var store = new FailingStore(new MemorySaveStore());
        PublicParam = StateFixture.StartUp(store);
        PublicParam.coins = 10;
        PublicParam.SaveGame();

        PublicParam.coins = 500;
        PublicParam.level = 4;
        store.FailOn = "legoOpen";                    // late in the save
        using var log = Log.Capture();
        PublicParam.SaveGame();
        // A second failure in a row must not add another error line; the count below expects one
        // for both saves.
        PublicParam.SaveGame();

        Assert.Equal(10, store.LoadInt("coins"));
        Assert.Equal(0, store.LoadInt("level"));
        Assert.Single(log.Lines, l => l.StartsWith("error:"));
        Assert.Equal(500, PublicParam.coins);        // play goes on with the state in memory

        // Once writing works again, a plain SaveGame stores the whole current state, including
        // what the failed saves could not.
        store.FailOn = null;
        PublicParam.SaveGame();
        Assert.Equal(500, store.LoadInt("coins"));
        Assert.Equal(4, store.LoadInt("level"));
    }

    [Fact]
    public void A_first_start_on_a_store_that_cannot_be_written_still_starts()
    {
        var inner = new MemorySaveStore();
        inner.SaveInt("coins", 40);
        // The store holds only coins, so the start-up has missing keys to write and fails at
        // "level". The loaded 40 coins and the parsed level order must still be in place
        // afterwards.
        var store = new FailingStore(inner) { FailOn = "level" };
        using var log = Log.Capture();

        PublicParam = StateFixture.StartUp(store);

        Assert.Equal(40, PublicParam.coins);
        Assert.Equal(49, PublicParam.new_levels_order.Count);
        Assert.Single(log.Lines, l => l.StartsWith("error:"));
    }

    [Theory]
    [InlineData(5, 0, 6, 0)]      // an ordinary level-up
    [InlineData(47, 0, 48, 0)]    // the last position of the 49-entry remote default
    [InlineData(48, 0, 3, 46)]    // past the end: position 3, global 48 -> 49
    [InlineData(48, 46, 3, 92)]   // the second wrap
    public void A_pending_level_up_is_taken_at_start_up_and_cleared(int level, int ga, int newLevel, int newGa)
    {
        var store = new MemorySaveStore();
        // The flag is what makes the start-up take a level-up; level and level_ga are the position
        // before it.
        store.SaveBool("upGameLevel", true);
        store.SaveInt("level", level);
        store.SaveInt("level_ga", ga);

        PublicParam = StateFixture.StartUp(store);

        Assert.Equal(newLevel, PublicParam.level);
        Assert.Equal(newGa, PublicParam.level_ga);
        // The global level is level + level_ga and rises by exactly one even on a wrap: from 48
        // and 46 the position drops by 45 to 3 while level_ga gains 46 to reach 92, so 94 becomes
        // 95.
        Assert.Equal(level + ga + 1, PublicParam.GlobalLevel);
        Assert.False(PublicParam.upGameLevel);
        Assert.False(store.LoadBool("upGameLevel", true));
        Assert.Equal(newLevel, store.LoadInt("level"));
        Assert.Equal(newGa, store.LoadInt("level_ga"));
    }

    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(48, 0, 3, 46)]       // 49 entries: global level 48 -> 49
    [InlineData(48, 46, 3, 92)]
    [InlineData(1000, 0, 0, 0)]      // the test level: back to the player's own position
    public void LevelUp_wraps_to_position_3_and_the_global_level_rises_by_one(int level, int ga, int newLevel, int newGa)
    {
        var store = new MemorySaveStore();
        PublicParam = StateFixture.StartUp(store);
        Assert.Equal(49, PublicParam.new_levels_order.Count);
        // Set in memory only: the store still holds position 0 from the start-up when LevelUp is
        // called. In the row with 1000, the level comes back to 0 instead of wrapping to 3.
        PublicParam.level = level;
        PublicParam.level_ga = ga;
        PublicParam.upGameLevel = true;

        PublicParam.LevelUp();

        Assert.Equal((newLevel, newGa), (PublicParam.level, PublicParam.level_ga));
        // taken means no longer pending, in the same save as the new level
        Assert.False(store.LoadBool("upGameLevel", true));
        Assert.Equal(newLevel, store.LoadInt("level"));
        Assert.Equal(newGa, store.LoadInt("level_ga"));
    }

    [Fact]
    public void With_the_built_in_50_entry_order_the_wrap_adds_47()
    {
        // The text "0" has no separator and so yields no entry, which leaves the built-in order in
        // force.
        PublicParam = StateFixture.Fresh("""{ "S_LEVELS_ORDER": "0" }""");
        Assert.Equal(50, PublicParam.new_levels_order.Count);
        Assert.Equal(PublicParam.InitialLevelsOrder, PublicParam.levels_order);
        PublicParam.level = 49;
        PublicParam.LevelUp();
        // With 50 entries the last position is 49, and the wrap adds 50 - 3 = 47, so the global
        // level goes from 49 to 3 + 47 = 50.
        Assert.Equal((3, 47, 50), (PublicParam.level, PublicParam.level_ga, PublicParam.GlobalLevel));
    }

    [Fact]
    public void With_the_service_silent_the_remote_default_order_applies()
    {
        PublicParam = StateFixture.Fresh();
        var order = PublicParam.new_levels_order;
        Assert.Equal(49, order.Count);
        Assert.DoesNotContain(1, order);
        // Index 48 is the last position of the 49; index 3, checked next, is where a wrap returns
        // to.
        Assert.Equal(29, order[48]);
        Assert.Equal(4, order[3]);
        Assert.Equal(48, PublicParam.power_levels.Count);
        Assert.Equal(-1, PublicParam.base_damage);
        Assert.Equal(1.5f, PublicParam.damage_timer);
        Assert.Equal(1.4f, PublicParam.speed_car);
        Assert.Equal(30, PublicParam.interstitial_timer);
        Assert.True(PublicParam.banner_enable);
        Assert.True(PublicParam.first_item_rv);
        Assert.False(PublicParam.daily_costume);
    }

    [Fact]
    public void Remote_values_are_copied_into_the_game_state()
    {
        // The values differ from those that apply with the service silent (the interstitial timer
        // is 45 instead of 30, the banner is off instead of on), so a value that is not copied
        // shows up. F_SPEED_GAUGE ends up in speed_car, and its whole number 2 must be accepted as
        // a float.
        PublicParam = StateFixture.Fresh("""
            { "I_REWARDED_COINS": 150, "I_SALARY_PER_LEVEL": 20, "I_BASE_DAMAGE": 2, "F_DAMAGE_TIMER": 0.75,
              "I_ADS_IS_FREQUENCY_SECONDS": 45, "B_BANNER_ENABLED": false, "B_FIRST_ITEM_RV": false,
              "F_SPEED_GAUGE": 2, "B_ENABLE_ZOOM": false, "B_DAILY_COSTUME": true, "I_TRANSPORT_UNLOCK": 1,
              "B_AD_AFTER_DEATH": false, "S_LEVELS_ORDER": "7,8,9,10,11,", "S_LEVELS_POWER": "4,5," }
            """);
        Assert.Equal((150, 20, 2, 45, 1), (PublicParam.rewarded_coins, PublicParam.salary_per_level, PublicParam.base_damage,
            PublicParam.interstitial_timer, PublicParam.transport_unlock));
        Assert.Equal((0.75f, 2f), (PublicParam.damage_timer, PublicParam.speed_car));
        Assert.Equal((false, false, false, true, false), (PublicParam.banner_enable, PublicParam.first_item_rv,
            PublicParam.enable_zoom, PublicParam.daily_costume, PublicParam.ad_after_death));
        Assert.Equal([7, 8, 9, 10, 11], PublicParam.new_levels_order);
        Assert.Equal([4, 5], PublicParam.power_levels);
    }

    [Fact]
    public void Without_the_daily_costume_lego_leaves_the_catalogue_and_its_worn_slots()
    {
        var store = new MemorySaveStore();
        var wear = Enumerable.Repeat("", 11).ToList();
        wear[0] = "lego";
        wear[4] = "lego";
        wear[5] = "boxman";
        // A name that is in no catalogue is cleared from its slot just as lego is, while boxman in
        // slot 5 stays.
        wear[6] = "nosuch";
        store.SaveStringList("suits_wear", wear);

        PublicParam = StateFixture.StartUp(store, """{ "B_DAILY_COSTUME": false }""");

        // suits_list and suitsOpenLevel are matched by index, so removing a suit has to remove the
        // same index from both: here "storm" and 20 are both at index 3.
        Assert.Equal(["boxman", "iron", "pepe", "storm", "cookie", "dino", "hulk", "mine"], PublicParam.suits_list);
        Assert.Equal([0, 5, 15, 20, 30, 40, 1, 1], PublicParam.suitsOpenLevel);
        Assert.Equal(["", "", "", "", "", "boxman", "", "", "", "", ""], PublicParam.suits_wear);
        // the cleared slots reach the store with the next save only
        Assert.Equal("lego", store.LoadStringList("suits_wear")[0]);
        PublicParam.SaveGame();
        Assert.Equal("", store.LoadStringList("suits_wear")[0]);
    }

    [Fact]
    public void With_the_daily_costume_lego_stays_worn()
    {
        var store = new MemorySaveStore();
        var wear = Enumerable.Repeat("", 11).ToList();
        wear[0] = "lego";
        store.SaveStringList("suits_wear", wear);

        PublicParam = StateFixture.StartUp(store, """{ "B_DAILY_COSTUME": true }""");

        Assert.Equal(9, PublicParam.suits_list.Count);
        // Index 5 holds 1002 only while lego is in play; without it, 40 moves into that place.
        Assert.Equal(1002, PublicParam.suitsOpenLevel[5]);
        Assert.Equal("lego", PublicParam.suits_wear[0]);
    }

    [Fact]
    public void Stored_price_lists_replace_the_initial_ones_whole()
    {
        var store = new MemorySaveStore();
        List<int> stored = [1, 2, 3, 4, 5, 0, 7, 8, 9, 10, 11];
        store.SaveIntList("storm_suit_price", stored);

        PublicParam = StateFixture.StartUp(store);

        Assert.Equal(stored, PublicParam.storm_suit_price);
        // The lookup by name must return the list that was loaded, not the initial one it
        // replaced, or a purchase would change prices nobody reads.
        Assert.Same(PublicParam.storm_suit_price, PublicParam.GetSuitPrice("storm"));
        Assert.Equal(SuitCatalogue.InitialPrices("iron"), PublicParam.iron_suit_price);
    }

    [Fact]
    public void Saved_per_slot_lists_of_the_wrong_length_are_fitted_to_eleven_slots()
    {
        var store = new MemorySaveStore();
        store.SaveIntList("pepe_suit_price", [0, 0, 0]);
        store.SaveStringList("suits_wear", ["iron", "", "", "", "", "", "", "", "", "", "", "iron", "iron"]);

        using var log = Log.Capture();
        PublicParam = StateFixture.StartUp(store);

        // The three stored zeros are kept, and slots 3 to 10 are filled from the suit's initial
        // prices, including the 600 of slot 8.
        Assert.Equal([0, 0, 0, 330, 330, 330, 330, 330, 600, 330, 330], PublicParam.pepe_suit_price);
        // Thirteen entries were stored; the two past slot 10 are dropped. Each mended list logs a
        // warning of its own, hence the two counted below.
        Assert.Equal(11, PublicParam.suits_wear.Count);
        Assert.Equal("iron", PublicParam.suits_wear[0]);
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("warning:")));
    }

    [Fact]
    public void A_saved_position_past_a_shorter_order_continues_in_its_repeating_part()
    {
        var store = new MemorySaveStore();
        store.SaveInt("level", 60);
        store.SaveInt("level_ga", 10);

        using var log = Log.Capture();
        PublicParam = StateFixture.StartUp(store);    // 49 entries: positions 3..48 repeat

        // Positions 3 to 48 make up 46 repeating places, so 60 becomes 3 + 57 % 46 = 14. The
        // global level stays 60 + 10 = 70, which moves level_ga from 10 to 56.
        Assert.Equal(3 + (60 - 3) % 46, PublicParam.level);
        Assert.Equal(70, PublicParam.GlobalLevel);
        Assert.Equal(PublicParam.level, store.LoadInt("level"));
        Assert.Single(log.Lines, l => l.StartsWith("warning:"));
    }

    [Fact]
    public void The_test_level_survives_a_restart()
    {
        var store = new MemorySaveStore();
        // The test level also lies past the end of the order, but the mending of such positions
        // must leave it as it is.
        store.SaveInt("level", PublicParam.TestLevel);
        PublicParam = StateFixture.StartUp(store);
        Assert.Equal(PublicParam.TestLevel, PublicParam.level);
    }
}

/// <summary>A store whose save of one key fails, as a full disk would.</summary>
internal sealed class FailingStore(ISaveStore inner) : SaveStoreWrapper(inner)
{
    /// <summary>
    /// The key whose write throws. With null no key matches and writes go through; tests change it
    /// between saves to start and end the failure.
    /// </summary>
    public string? FailOn { get; set; }
    protected override void Writing(string key) { if (key == FailOn) throw new IOException("disk full"); }
}
