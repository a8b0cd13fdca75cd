/*
 * Plays the game frame by frame on scripted keys and checks that O, pressed in Dev mode with a
 * data folder, discards the saved progress and reloads. The test plants recognisable values in the
 * live parameters and saves them, then compares the reloaded scene, the parameters and the next
 * save against them. Engine, parameters and store are joined by GameStateSetup before Game.Start,
 * and the data lies in a temporary directory that Dispose deletes.
 */
using TumbleRun.Publisher;
using TumbleRun.State;

namespace TumbleRun.Tests.Run;

public sealed class ProgressWipeTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tumble-wipe-").FullName;

    public void Dispose()
    {
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void Key_O_erases_the_progress_and_restarts_on_a_fresh_store_that_the_old_progress_never_reaches()
    {
        var folder = new DataFolder(Path.Combine(root, "data"));
        // Closed when the test method returns, so before Dispose deletes the directory it writes
        // to.
        using var store = GameStateSetup.OpenStore(folder);
        using var engine = new Engine();
        var PublicParam = TumbleRun.State.PublicParam.Of(engine);
        GameStateSetup.Use(PublicParam, store, folder);
        var input = new ScriptedInput();
        engine.InputSource = input;
        Game.Start(engine, new GameSettings { Dev = true, Data = folder });
        void Step(int frames) { for (int i = 0; i < frames; i++) engine.Frame(1f / 60f); }
        // Two seconds of frames take the game through loading; the keys and values below need the
        // play scene.
        Step(120);
        Assert.Equal(Game.PlaySceneName, engine.ActiveScene.Name);

        PublicParam.coins = 500;
        PublicParam.level = 7;
        PublicParam.boxman_suit_price[2] = 0;
        PublicParam.SaveGame();
        var oldState = engine.Scenes.Persistent.Find(Game.GameStateName);
        int loads = engine.Scenes.LoadCount;
        using (var log = Log.Capture())
        {
            input.Key(Key.O);
            Step(120);
            Assert.True(engine.Scenes.LoadCount >= loads + 2, string.Join("\n", log.Lines)); // the loading scene, then "Level"
        }

        Assert.Equal(Game.PlaySceneName, engine.ActiveScene.Name);
        Assert.NotSame(oldState, engine.Scenes.Persistent.Find(Game.GameStateName));
        Assert.Equal((0, 0), (PublicParam.coins, PublicParam.level));
        Assert.NotEqual(0, PublicParam.boxman_suit_price[2]);
        // the next save writes the fresh progress, never the old
        PublicParam.SaveGame();
        // The default of -1 differs from the expected 0, so a missing key fails instead of passing
        // for fresh progress.
        Assert.Equal((0, 0), (store.LoadInt("coins", -1), store.LoadInt("level", -1)));
        Assert.NotEqual(0, store.LoadIntList("boxman_suit_price")[2]);
    }
}
