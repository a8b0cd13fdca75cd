/*
 * Exercises the game state as the running game uses it: started by an object in a scene, and
 * written out as a JSON dump. In the first test Begin ties the engine's state to a store, then a
 * GameStateHolder added to the active scene hands over its fields, and a second holder has to give
 * way to the first. The second test fills a store through SaveGame and reads it back through
 * StateDump.
 */
using TumbleRun.Publisher;
using System.Text.Json;
using TumbleRun.State;

namespace TumbleRun.Tests.State;

public sealed class GameStateObjectTests
{
    [Fact]
    public void The_game_state_object_starts_up_once_and_outlives_scene_loads()
    {
        var store = new MemorySaveStore();
        store.SaveInt("coins", 70);
        using var engine = new Engine();
        var PublicParam = TumbleRun.State.PublicParam.Of(engine);
        PublicParam.Begin(store);

        engine.Scenes.Register("Level", _ => { });
        engine.Scenes.LoadNow("Level");
        var cars = new[] { new SceneObject("car 0"), new SceneObject("car 1") };
        var obj = new SceneObject("Game state") { };
        var param = obj.AddComponent<GameStateHolder>();
        param.cars = cars;
        param.stormtroopersWeared = new SceneObject("storm parts");
        // The holder's fields are filled before the object joins the scene, as the state is
        // expected to hold those same objects right after this call.
        engine.ActiveScene.Add(obj);

        Assert.Equal(70, PublicParam.coins);
        Assert.Same(cars, PublicParam.carsStatic);
        Assert.Same(param.stormtroopersWeared, PublicParam.GetSuitWearObject("storm"));
        Assert.Equal(49, PublicParam.new_levels_order.Count);

        // Changed in memory with no SaveGame, so a start-up run again from the store could not
        // bring it back.
        PublicParam.show_like_popup = true;
        engine.Scenes.LoadNow("Level");
        Assert.False(param.IsDestroyed);

        using var log = Log.Capture();
        var again = new SceneObject("Game state", engine.ActiveScene).AddComponent<GameStateHolder>();
        engine.Frame(1f / 60f);
        Assert.True(again.IsDestroyed);
        Assert.True(PublicParam.show_like_popup);    // the live state was not reloaded
        Assert.Single(log.Lines);
    }

    [Fact]
    public void The_state_dump_lists_every_save_key_with_its_stored_value()
    {
        var store = new MemorySaveStore();
        var PublicParam = StateFixture.StartUp(store);
        PublicParam.coins = 12;
        PublicParam.suits_wear[3] = "iron";
        // The dump is given the store, not the state, so changes have to be saved first to appear
        // in it.
        PublicParam.SaveGame();

        using var doc = JsonDocument.Parse(StateDump.ToJson(store));
        var root = doc.RootElement;
        // Compares order as well as names: the dump's properties follow SaveKeys.
        Assert.Equal(PublicParam.SaveKeys, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(12, root.GetProperty("coins").GetInt32());
        Assert.True(root.GetProperty("music_on").GetBoolean());
        Assert.Equal("iron", root.GetProperty("suits_wear")[3].GetString());
        Assert.Equal(200, root.GetProperty("boxman_suit_price")[10].GetInt32());
        Assert.Equal("boxman", root.GetProperty("current_suit").GetString());
        Assert.Equal(PublicParam.gameTimeStart, DateTime.Parse(root.GetProperty("gameTimeStart").GetString()!));
    }
}
