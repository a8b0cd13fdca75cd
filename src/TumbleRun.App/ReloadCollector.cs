using System.Runtime;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// Collects the last run's garbage, compacting, when the play scene is built again. The collector
/// left alone sizes its heap by what it has seen and leaves the old generation fragmented, so a
/// long session's memory crept up run after run with nothing more alive. A reload is the one
/// moment a pause is hidden: the loading picture is up and the run has not started. The first
/// load of the play scene is left out, so the start is not slowed.
/// </summary>
internal static class ReloadCollector
{
    public static void Watch(Engine engine)
    {
        bool played = false;
        engine.Scenes.Loaded += scene =>
        {
            if (scene.Name != Game.PlaySceneName) return;
            if (played) Collect();
            played = true;
        };
    }

    private static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
