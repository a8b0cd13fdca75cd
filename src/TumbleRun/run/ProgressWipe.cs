using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.State;

namespace TumbleRun.Run;

/// <summary>
/// Developer key O: erases the saved progress and starts the game again on a fresh store. The
/// progress in memory is dropped before the files go, so no later save can write it back; the
/// game state is then created anew through the loading scene, exactly as at a first start.
/// </summary>
public static class ProgressWipe
{
    /// <summary>Wipes <paramref name="folder"/> and restarts; a folder that is not the game's is left as it is (and play goes on).</summary>
    public static bool WipeAndRestart(Engine engine, DataFolder folder)
    {
        if (folder.WhyNotTheGames() is { } why)
        {
            Log.Warning($"the data folder {folder.Path} was not emptied: {why}");
            return false;
        }
        var state = PublicParam.Of(engine);
        var store = state.Store;
        state.Begin(null);
        folder.Wipe();
        state.Begin(store);
        if (engine.Scenes.Persistent.Find(Game.GameStateName, includeInactive: true) is { } kept) engine.DestroyImmediate(kept);
        if (engine.FindWithTag(VaskParams.ObjectTag) is { } bridge) engine.DestroyImmediate(bridge);
        engine.Scenes.Load(Game.LoadingSceneName);
        return true;
    }
}
