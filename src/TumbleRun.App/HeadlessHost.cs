using TumbleRun.Platform;
using TumbleRun.Run;

namespace TumbleRun.App;

/// <summary>Runs the game without a window at a fixed 60 Hz, so a run is reproducible from its seed.</summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Seconds a script's game goes on after its last line, unless told how long.</summary>
    public const float ScriptGrace = 2f;

    public static int Run(AppOptions options) => Run(options, Console.Out, Console.Error);

    public static int Run(AppOptions options, TextWriter output, TextWriter error) => Run(options, output, error, null);

    /// <summary>As <see cref="Run(AppOptions, TextWriter, TextWriter)"/>, with a look at the game after every frame; true from it stops the game.</summary>
    public static int Run(AppOptions options, TextWriter output, TextWriter error, Func<Engine, bool>? afterFrame)
    {
        if (!GameSetup.FindCourses(options, error)) return 1;
        if (!GameSetup.CourseExists(options, error)) return Cli.UsageError;
        using var session = new AppSession(options);
        using var store = GameSetup.OpenProgress(options, session.Data);
        using var engine = new Engine(session.EngineOptions);
        // a script plays through the window's input, as it would in a window of the default size
        var script = options.InputScript is { } steps ? new ScriptDevice(steps) : null;
        var picture = WindowView.Whole(engine.Screen.Width, engine.Screen.Height);
        var pause = script != null ? new PauseMenu { Picture = picture } : null;
        var settings = script != null ? new SettingsMenu { Picture = picture } : null;
        // a script's settings are the data folder's, changed and saved as in a window
        if (script != null) PlayerSettingsFile.Load(session.Data, engine.Settings);
        var hostSettings = script != null ? new HostSettings(engine, session.Data, ownFrameRate: false, window: false) : null;
        if (script != null) engine.InputSource = new RaylibInput(script) { Picture = picture };
        GameSetup.Start(engine, options, session.Data);

        int runs = options.Runs ?? (options.Json ? 1 : 0);
        long limit = options.Frames ?? (runs > 0 ? long.MaxValue
            : script != null ? (long)Math.Ceiling((script.Script.End + ScriptGrace) / FrameSeconds)
            : AppOptions.DefaultHeadlessFrames);
        var watcher = new RunWatcher(engine);
        var after = new AfterRun(engine);
        int done = 0;
        bool shotNoted = false;
        for (long frame = 0; frame < limit && (done < runs || runs == 0) && !session.Quit.Asked; frame++)
        {
            if (script != null)
            {
                script.Advance(FrameSeconds);
                script.BeginFrame();
                if (script.Shots.Count > 0 && !shotNoted)
                {
                    error.WriteLine("tumble-run: --input: a shot needs the window; headless, the shot lines are skipped");
                    shotNoted = true;
                }
                settings!.Update(engine, script);
                pause!.Update(engine, script);
            }
            engine.Frame(FrameSeconds);
            hostSettings?.Apply();
            // no picture without a window: a photo asked for is answered with none
            if (engine.Photos.Pending) engine.Photos.Taken(null);
            if (afterFrame?.Invoke(engine) == true) break;
            if (script != null)
            {
                if (script.QuitAsked || pause!.QuitAsked) break;
            }
            if (runs == 0) continue;
            if (watcher.AfterFrame() is { } ended)
            {
                if (ended.Outcome == RunOutcome.Stuck)
                {
                    // a level that only restarts would never end: report it and stop
                    output.WriteLine(options.Json ? ended.ToJson() : Describe(ended, done + 1));
                    break;
                }
                after.Begin(ended);
            }
            if (after.Step() is not { } report) continue;
            output.WriteLine(options.Json ? report.ToJson() : Describe(report, done + 1));
            done++;
        }
        if (runs > 0 && done < runs && after.Pending is { } unfinished)
            output.WriteLine(options.Json ? unfinished.ToJson() : Describe(unfinished, done + 1));
        output.Flush();
        return session.Quit.ExitCode ?? 0;
    }

    /// <summary>
    /// Follows a run from its end to the next run's start: the menu (the autoplayer, or a player,
    /// goes through it) pays the salary and saves the progress; the line is complete when "Level"
    /// loads again. A timed-out run is restarted at once; a menu nobody leaves is given up on.
    /// </summary>
    private sealed class AfterRun(Engine engine)
    {
        /// <summary>Game seconds after which a run whose menu is not left is reported as it stands.</summary>
        public const float MenuSeconds = 90f;

        private RunReport? pending;
        private int loadAtEnd;
        private double endedAt;

        public RunReport? Pending => pending;

        public void Begin(RunReport report)
        {
            pending = report;
            loadAtEnd = engine.Scenes.LoadCount;
            endedAt = engine.Time.ScaledTime;
            if (report.Outcome == RunOutcome.Timeout) engine.Scenes.Load(Game.PlaySceneName);
        }

        public RunReport? Step()
        {
            if (pending == null) return null;
            var ui = engine.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>();
            var results = ui?.MenuScript?.finalScreen?.GetComponent<Results.FinalScreen>();
            if (results is { Calculated: true } && pending.Salary == null) pending = pending with { Salary = results.Salary };

            double waited = engine.Time.ScaledTime - endedAt;
            if (engine.Scenes.LoadCount == loadAtEnd)
            {
                if (waited < MenuSeconds) return null;
                engine.Scenes.Load(Game.PlaySceneName);
            }
            var done = pending with { Saved = SavedProgress.Now(), Coins = State.PublicParam.coins };
            pending = null;
            return done;
        }
    }

    private static string Describe(RunReport r, int n) =>
        $"run {n}: level {r.GlobalLevel + 1} (course {r.Template ?? "none"}) {r.Outcome.ToString().ToLowerInvariant()} after {r.DurationSeconds:0.0} s, " +
        $"{r.DamageCount} parts lost, armour {r.DamageMax}, salary {(r.Salary is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}, {r.Frames} frames" +
        (r.Saved is { } p ? $"; saved: level {p.Level}, level_ga {p.LevelGa}, coins {p.Coins}, free parts {p.FreeParts.Count}" : "");
}
