using System.Diagnostics;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Tools;

/// <summary>
/// Figures of the play scene: the time to rebuild "Level" for a restart, and whole headless
/// frames of an autoplayed run on the test course after 2 s of warm play (mean, p99, worst, bytes
/// allocated per frame), and the share of those frames the physics library's own steps take.
/// The run figures are of steady play: a window in which the level reloads (the autoplayed hero
/// fell off) is measured again after a fresh warm-up, and the reloads so skipped are counted.
/// </summary>
public static class PlaySceneBench
{
    private const int WarmRestarts = 5;
    private const int Restarts = 30;
    private const int WarmFrames = 240;
    private const int Frames = 600;
    private const int MaxWindows = 5;
    private const float FrameSeconds = 1f / 60f;
    private const double WarmSeconds = 2.0;
    private const int WarmRunFrames = 1800;

    public static IEnumerable<(string name, double value)> Run()
    {
        var (rebuild, frames, allocated, speed, reloads, library) = Measure();

        rebuild.Sort();
        yield return ("level_rebuild_ms_mean", rebuild.Average());
        yield return ("level_rebuild_ms_p99", Percentile(rebuild, 0.99));
        frames.Sort();
        yield return ("run_frame_ms_mean", frames.Average());
        yield return ("run_frame_ms_p99", Percentile(frames, 0.99));
        yield return ("run_frame_ms_worst", frames[^1]);
        // the whole frame against the physics library's own steps within it
        yield return ("headless_library_step_ms_mean", library);
        yield return ("headless_frame_ratio", frames.Average() / library);
        yield return ("run_frame_bytes_allocated", allocated);
        yield return ("run_sim_seconds_per_wall_second", speed);
        yield return ("run_window_reloads_skipped", reloads);
    }

    private static (List<double>, List<double>, double, double, int, double) Measure()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        PublicParam.Of(engine).Begin(new MemorySaveStore());
        engine.InputSource = new Autoplayer(null, engine.Random);
        Game.Start(engine, new GameSettings { StartLevel = PublicParam.TestLevel });
        while (engine.ActiveScene.Name != Game.PlaySceneName) engine.Frame(FrameSeconds);

        double tick = 1000.0 / Stopwatch.Frequency;
        var rebuild = new List<double>(Restarts);
        for (int i = 0; i < WarmRestarts + Restarts; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Scenes.LoadNow(Game.PlaySceneName);
            engine.Frame(FrameSeconds);    // the starts: the loader places the course, the HUD prepares
            long t1 = Stopwatch.GetTimestamp();
            if (i >= WarmRestarts) rebuild.Add((t1 - t0) * tick);
        }

        // Play long enough in wall time for the runtime to compile the hot code fully, as in a
        // long session, then measure from a fresh start so every machine measures the same stretch.
        long warmStart = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warmStart).TotalSeconds < WarmSeconds)
        {
            int loadsBefore = engine.Scenes.LoadCount;
            for (int i = 0; i < WarmRunFrames && engine.Scenes.LoadCount == loadsBefore; i++) engine.Frame(FrameSeconds);
            engine.Scenes.LoadNow(Game.PlaySceneName);
            engine.Frame(FrameSeconds);
        }

        var frames = new List<double>(Frames);
        double allocated = 0, speed = 0, library = 0;
        int skipped = 0;
        for (int window = 0; window < MaxWindows; window++)
        {
            for (int i = 0; i < WarmFrames; i++) engine.Frame(FrameSeconds);
            frames.Clear();
            int loads = engine.Scenes.LoadCount;
            long library0 = engine.Physics.LibraryStepTicks;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                engine.Frame(FrameSeconds);
                frames.Add((Stopwatch.GetTimestamp() - t0) * tick);
            }
            double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            allocated = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)Frames;
            speed = Frames * FrameSeconds / wall;
            library = (engine.Physics.LibraryStepTicks - library0) * tick / Frames;
            if (engine.Scenes.LoadCount == loads) break;
            skipped += engine.Scenes.LoadCount - loads;
        }
        return (rebuild, frames, allocated, speed, skipped, library);
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}
