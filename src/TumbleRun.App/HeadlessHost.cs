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
        using var store = GameSetup.OpenProgress(session.Data);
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
        GameSetup.Start(engine, options, session.Data, store);

        var frames = new HeadlessFrame(options, engine, script, pause, output, error, afterFrame, session.Quit) { Settings = settings, HostSettings = hostSettings };
        HostLoop.Run(frames);
        frames.Finish();
        output.Flush();
        return session.Quit.ExitCode ?? 0;
    }

    /// <summary>The headless frame, in the hosts' phases (<see cref="IHostPhases"/>): no picture, no film, no frame log.</summary>
    private sealed class HeadlessFrame : IHostPhases
    {
        private readonly AppOptions options;
        private readonly Engine engine;
        private readonly ScriptDevice? script;
        private readonly PauseMenu? pause;
        private readonly TextWriter output, error;
        private readonly Func<Engine, bool>? afterFrame;
        private readonly QuitSignal quit;
        private readonly int runs;
        private readonly long limit;
        private readonly RunWatcher watcher;
        private readonly AfterRun after;
        private readonly MemoryLog? memoryLog;
        private long frame;
        private int done;
        private bool shotNoted, ended;

        public HeadlessFrame(AppOptions options, Engine engine, ScriptDevice? script, PauseMenu? pause, TextWriter output, TextWriter error, Func<Engine, bool>? afterFrame, QuitSignal quit)
        {
            (this.options, this.engine, this.script, this.pause, this.output, this.error, this.afterFrame, this.quit) = (options, engine, script, pause, output, error, afterFrame, quit);
            runs = options.Runs ?? (options.Json ? 1 : 0);
            limit = options.Frames ?? (runs > 0 ? long.MaxValue
                : script != null ? (long)Math.Ceiling((script.Script.End + ScriptGrace) / FrameSeconds)
                : AppOptions.DefaultHeadlessFrames);
            watcher = new RunWatcher(engine);
            after = new AfterRun(engine);
            memoryLog = MemoryLog.FromEnvironment(engine);
        }

        /// <summary>The player's settings screen and what applies and saves them (with a script).</summary>
        public SettingsMenu? Settings { get; init; }
        public HostSettings? HostSettings { get; init; }

        public bool Done => ended || frame >= limit || (runs > 0 && done >= runs) || quit.Asked;

        public void Input()
        {
            if (script == null) return;
            script.Advance(FrameSeconds);
            script.BeginFrame();
            if (script.Shots.Count > 0 && !shotNoted)
            {
                error.WriteLine("tumble-run: --input: a shot needs the window; headless, the shot lines are skipped");
                shotNoted = true;
            }
        }

        public void Pause()
        {
            if (script == null) return;
            Settings?.Update(engine, script);
            pause!.Update(engine, script);
        }

        public void Frame()
        {
            engine.Frame(FrameSeconds);
            HostSettings?.Apply();
            // no picture without a window: a photo asked for is answered with none
            if (engine.Photos.Pending) engine.Photos.Taken(null);
            if (afterFrame?.Invoke(engine) == true || script != null && (script.QuitAsked || pause!.QuitAsked))
            {
                ended = true;
                return;
            }
            if (runs > 0) WatchRuns();
            memoryLog?.AfterFrame();
        }

        /// <summary>A run that ended is reported once the menu after it is through.</summary>
        private void WatchRuns()
        {
            if (watcher.AfterFrame() is { } finished)
            {
                if (finished.Outcome == RunOutcome.Stuck)
                {
                    // a level that only restarts would never end: report it and stop
                    output.WriteLine(options.Json ? finished.ToJson() : Describe(finished, done + 1));
                    ended = true;
                    return;
                }
                after.Begin(finished);
            }
            if (after.Step() is not { } report) return;
            output.WriteLine(options.Json ? report.ToJson() : Describe(report, done + 1));
            done++;
        }

        public bool Draw() => true;

        // a script's shots need the window (said once, at input); nothing is filmed or logged headless
        public void Screenshots() { }

        public void Capture() { }

        public void FrameLog(bool shown) => frame++;

        /// <summary>The last run's line, when the frames ran out before its menu was through.</summary>
        public void Finish()
        {
            if (runs > 0 && done < runs && after.Pending is { } unfinished)
                output.WriteLine(options.Json ? unfinished.ToJson() : Describe(unfinished, done + 1));
        }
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
            var state = State.PublicParam.Of(engine);
            var done = pending with { Saved = SavedProgress.Now(state), Coins = state.coins };
            pending = null;
            return done;
        }
    }

    private static string Describe(RunReport r, int n) =>
        $"run {n}: level {r.GlobalLevel + 1} (course {r.Template ?? "none"}) {r.Outcome.ToString().ToLowerInvariant()} after {r.DurationSeconds:0.0} s, " +
        $"{r.DamageCount} parts lost, armour {r.DamageMax}, salary {(r.Salary is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}, {r.Frames} frames" +
        (r.Saved is { } p ? $"; saved: level {p.Level}, level_ga {p.LevelGa}, coins {p.Coins}, free parts {p.FreeParts.Count}" : "");
}
