/*
 * Checks that progress survives in a real SQLite file in a temporary folder. Each using block
 * stands for one run of the game: it opens the store, starts a new state on it and closes the
 * store before the next block opens the same file. What a later block sees can therefore only have
 * come from disk.
 */
using TumbleRun.State;

namespace TumbleRun.Tests.State;

public sealed class RestartTests : IDisposable
{
    /// <summary>A game state of this test's own (a start-up on a store makes a new one).</summary>
    private PublicParam PublicParam = new();

    /// <summary>
    /// The test framework creates the class anew for each test, so each test gets a folder of its
    /// own.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-state-").FullName;
    private string FilePath => Path.Combine(dir, SqliteSaveStore.DefaultFileName);

    public void Dispose()
    {
        // Puts the state on no store before the folder that held its file is deleted.
        PublicParam.Begin(null);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Progress_is_kept_across_a_restart_from_the_store_file()
    {
        DateTime firstStart;
        using (var store = new SqliteSaveStore(FilePath))
        {
            PublicParam = StateFixture.StartUp(store);
            firstStart = PublicParam.gameTimeStart;
            PublicParam.coins = 1234;
            PublicParam.level = 48;
            PublicParam.car = 2;
            PublicParam.car_points = 17;
            PublicParam.current_suit = "dino";
            // Needs level set first: global level 48 selects the cookie suit, slot 5 comes first
            // in the free-part order, and 48 is recorded in free_parts.
            PublicParam.GetFreeItem(true);
            PublicParam.suits_full_rewarded.Add("boxman");
            PublicParam.show_rate_popup = true;
            PublicParam.upGameLevel = true;             // won the last level of the order, then quit
            PublicParam.SaveGame();
        }

        using (var store = new SqliteSaveStore(FilePath))
        {
            PublicParam = StateFixture.StartUp(store);

            Assert.Equal(firstStart, PublicParam.gameTimeStart);
            Assert.Equal(1234, PublicParam.coins);
            // The order has 49 entries, so position 48 is the last. The wrap goes to position 3
            // and adds 49 - 3 = 46, which gives global level 3 + 46 = 49.
            Assert.Equal((3, 46), (PublicParam.level, PublicParam.level_ga));   // the pending level-up wrapped
            Assert.False(PublicParam.upGameLevel);
            Assert.Equal((2, 17), (PublicParam.car, PublicParam.car_points));
            Assert.Equal("dino", PublicParam.current_suit);
            Assert.Equal("cookie", PublicParam.suits_wear[5]);      // global level 48: the cookie band
            Assert.Equal(0, PublicParam.cookie_suit_price[5]);
            Assert.Equal([48], PublicParam.free_parts);
            Assert.Equal(["lego", "hulk", "mine", "boxman"], PublicParam.suits_full_rewarded);
            Assert.True(PublicParam.show_rate_popup);
        }

        // and the level-up taken at that start is itself on disk
        using (var store = new SqliteSaveStore(FilePath))
        {
            PublicParam = StateFixture.StartUp(store);
            // A pending flag left set on disk would make this third start level up again, to 50.
            Assert.Equal(49, PublicParam.GlobalLevel);
        }
    }

    [Fact]
    public void The_state_dump_runs_the_start_up_on_the_data_folder()
    {
        var folder = new DataFolder(dir);
        using (var store = new SqliteSaveStore(folder))
        {
            // Only two keys are stored; the other properties of the dump come from the start-up's
            // initial values.
            store.SaveInt("level", 5);
            store.SaveBool("upGameLevel", true);
        }

        using var doc = System.Text.Json.JsonDocument.Parse(StateDump.ToJson(folder));

        var root = doc.RootElement;
        Assert.Equal(PublicParam.SaveKeys.Count, root.EnumerateObject().Count());
        Assert.Equal(6, root.GetProperty("level").GetInt32());
        Assert.False(root.GetProperty("upGameLevel").GetBoolean());
        Assert.Equal(1, root.GetProperty("car_next").GetInt32());
        Assert.Equal(11, root.GetProperty("suits_wear").GetArrayLength());
        Assert.Null(PublicParam.Store);
    }
}
