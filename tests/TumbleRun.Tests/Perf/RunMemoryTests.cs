using System.Runtime.CompilerServices;
using TumbleRun.App;
using TumbleRun.Platform;

namespace TumbleRun.Tests.Perf;

/// <summary>A long headless session keeps no run it has finished: memory stays flat over many runs.</summary>
[Collection("Serial")] // the collector is the process's: another test's collections would pass for the game's
public sealed class RunMemoryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-memory-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference? HeroOf(Engine engine) =>
        TumbleRun.Course.RunnerNames.FindHero(engine) is { } hero ? new WeakReference(hero.SceneObject) : null;

    // The hero's loose parts get bodies made ahead; a run that never knocks one off used to leave
    // them asleep in the physics world, holding that run's whole hero (and through it the scene).
    [Fact]
    public void The_first_runs_hero_is_freed_once_later_runs_play()
    {
        var options = new AppOptions { Headless = true, Autoplay = true, Seed = 3, DataDir = Path.Combine(dir, "data"), Runs = 3, Json = true };
        var lines = new StringWriter();
        WeakReference? first = null;
        bool checkedIt = false, alive = false;
        HeadlessHost.Run(options, lines, TextWriter.Null, engine =>
        {
            int done = lines.ToString().Split('\n').Length - 1;
            if (first == null && done == 0 && engine.ActiveScene.Name == Game.PlaySceneName) first = HeroOf(engine);
            if (first != null && done == 2 && !checkedIt)
            {
                checkedIt = true;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                alive = first.IsAlive;
            }
            return false;
        });
        Assert.NotNull(first);
        Assert.True(checkedIt, "the third run did not begin:\n" + lines);
        Assert.False(alive, "the first run's hero is still held after two more runs");
    }

    // Left alone, the collector sized its heap by what it had seen and left the old generation
    // fragmented, so a long session's memory crept up run after run with nothing more alive.
    [Fact]
    public void Each_level_reload_compacts_the_heap()
    {
        var options = new AppOptions { Headless = true, Autoplay = true, Seed = 5, DataDir = Path.Combine(dir, "data"), Runs = 2, Json = true };
        // the first load is the start's, left alone; every later one follows a run
        var loads = new List<(bool compacted, bool collected)>();
        int seen = -1;
        long index = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        HeadlessHost.Run(options, TextWriter.Null, TextWriter.Null, engine =>
        {
            var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
            if (engine.Scenes.LoadCount != seen && engine.ActiveScene.Name == Game.PlaySceneName)
            {
                seen = engine.Scenes.LoadCount;
                loads.Add((info.Compacted, info.Index > index));
            }
            index = info.Index;
            return false;
        });
        Assert.True(loads.Count >= 3, $"{loads.Count} loads of the play scene in two runs");
        Assert.All(loads.Skip(1), l => Assert.True(l.collected && l.compacted, "a reload without a compacting collection"));
    }

    // A collider switched off keeps its shapes to take again, and room is reserved for them; one
    // that then went with its scene was still counted, so the room grew with every reload.
    [Fact]
    public void A_level_reload_leaves_no_room_reserved_for_the_shapes_of_colliders_gone()
    {
        var options = new AppOptions { Headless = true, Autoplay = true, Seed = 2, DataDir = Path.Combine(dir, "data"), Runs = 6, Json = true };
        var kept = new List<int>();
        int seen = -1;
        HeadlessHost.Run(options, TextWriter.Null, TextWriter.Null, engine =>
        {
            if (engine.Scenes.LoadCount != seen && engine.ActiveScene.Name == Game.PlaySceneName)
            {
                seen = engine.Scenes.LoadCount;
                kept.Add(engine.Physics.PreparedShapeCount);
            }
            return false;
        });
        Assert.True(kept.Count >= 6, $"{kept.Count} loads of the play scene in six runs");
        Assert.All(kept, n => Assert.Equal(0, n));
    }
}
