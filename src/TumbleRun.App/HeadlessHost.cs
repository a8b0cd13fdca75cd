using TumbleRun.Platform;
using TumbleRun.Run;

namespace TumbleRun.App;

/// <summary>Runs the game without a window at a fixed 60 Hz, so a run is reproducible from its seed.</summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(AppOptions options) => Run(options, Console.Out, Console.Error);

    public static int Run(AppOptions options, TextWriter output, TextWriter error)
    {
        if (!GameSetup.FindCourses(error)) return 1;
        using var session = new AppSession(options);
        using var store = GameSetup.OpenProgress(options, session.Data);
        using var engine = new Engine();
        GameSetup.Start(engine, options, session.Data);

        int runs = options.Runs ?? (options.Json ? 1 : 0);
        long limit = options.Frames ?? (runs > 0 ? long.MaxValue : AppOptions.DefaultHeadlessFrames);
        var watcher = new RunWatcher(engine);
        int done = 0;
        for (long frame = 0; frame < limit; frame++)
        {
            engine.Frame(FrameSeconds);
            if (runs == 0 || watcher.AfterFrame() is not { } report) continue;
            output.WriteLine(options.Json ? report.ToJson() : Describe(report, done + 1));
            if (++done >= runs) break;
            engine.Scenes.Load(Game.PlaySceneName);
        }
        output.Flush();
        return 0;
    }

    private static string Describe(RunReport r, int n) =>
        $"run {n}: level {r.GlobalLevel + 1} (course {r.Template ?? "none"}) {r.Outcome.ToString().ToLowerInvariant()} after {r.DurationSeconds:0.0} s, " +
        $"{r.DamageCount} parts lost, armour {r.DamageMax}, {r.Frames} frames";
}
