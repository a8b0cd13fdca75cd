/*
 * Measures how hard the courses are by letting an autoplayer run each of them many times. Run
 * reads the course folder, starts a bounded number of child processes through PlayInWorker, and
 * turns the collected RunResult records into a table or JSON by way of Summarise. On the playing
 * side, Work loops over the seeds and PlayOnce steps a headless engine frame by frame until the
 * run has an outcome. The two sides meet in text on standard output: Work writes results with
 * jsonOptions and TryParse reads them with the same options, so RunResult is also the line format.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Spectre.Console;
using TumbleRun.Course;
using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.App;

/// <summary>
/// --balance: plays every course headless with the autoplayer, once per seed, and prints per
/// course how often the hero reached the finish, how often it was wasted at the course's damage
/// power, how often it fell to the restart plane, and the median time to the finish. Courses are
/// played in parallel, one worker process each (the game state is process-wide), each run from a
/// fresh save with the level set to the course's place in the levels order.
/// </summary>
public static class BalanceRunner
{
    /// <summary>A course that the autoplayer finishes in fewer than this share of its runs needs redesigning.</summary>
    public const double ReachWanted = 0.7;

    /// <summary>Falls to the restart plane after which a run counts as lost.</summary>
    public const int MaxRestarts = 3;

    public const string TestCourse = CourseNames.TestCourse;

    /// <summary>One played run, as a worker reports it.</summary>
    public sealed record RunResult(string Course, int Seed, int Level, int DamagePower, string Outcome, int Restarts, double TimeSeconds, int DamageCount, int DamageMax);

    /// <summary>What the table shows for one course.</summary>
    public sealed record CourseResult(string Course, int Level, int DamagePower, int Runs, int Reached, int Wasted, int Fell, int TimedOut, double? MedianFinishSeconds)
    {
        /// <summary>
        /// Zero runs give a share of 0 instead of NaN, so a course without results also counts as
        /// wanting a redesign.
        /// </summary>
        public double ReachedShare => Runs == 0 ? 0 : Reached / (double)Runs;
        public double WastedShare => Runs == 0 ? 0 : Wasted / (double)Runs;
        /// <summary>
        /// The comparison is strict and uses the unrounded share: 7 of 10 passes, 6 of 10 does not,
        /// and 16 of 23 is marked although it prints as 70%.
        /// </summary>
        public bool WantsRedesign => ReachedShare < ReachWanted;
    }

    // ---------------------------------------------------------------- the table

    public static int Run(AppOptions options, TextWriter output, TextWriter error)
    {
        var folder = CourseFolder.Find(options.Courses);
        if (folder == null)
        {
            error.WriteLine(options.Courses != null ? $"tumble-run: --courses: no folder '{options.Courses}'" : "tumble-run: no course files found");
            return 1;
        }
        List<CourseFile> courses;
        // The order of this list becomes the order of the rows. One badly formed file ends the
        // whole command here, before a worker has started.
        try { courses = CourseReader.ReadFolder(folder); }
        catch (CourseFormatException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        if (courses.Count == 0)
        {
            error.WriteLine($"tumble-run: no course files (*.json) in {folder}");
            return 1;
        }

        var results = new List<RunResult>();
        var failures = new List<string>();
        // Progress is drawn on the error writer, so the output writer carries just the table or
        // the JSON and can be piped.
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(error) });
        int total = courses.Count * options.Seeds;
        console.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask($"playing {courses.Count} courses × {options.Seeds} seeds", maxValue: total);
                // Half the processors, kept between 1 and 8: one processor gives 0, raised to 1; 6
                // give 3; 32 give 16, cut to 8.
                int workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
                using var gate = new SemaphoreSlim(workers);
                // A task is made for every course at once, but the gate lets only as many child
                // processes run as there are workers; the rest wait without holding a thread.
                var jobs = courses.Select(c => Task.Run(async () =>
                {
                    await gate.WaitAsync();
                    try
                    {
                        // The runs that came back are kept even when a problem is reported, so a
                        // worker that died halfway still adds its finished part to the table.
                        var (runs, problem) = await PlayInWorker(c.Name, folder, options, () => task.Increment(1));
                        // The jobs end on different threads and List is not thread-safe, hence a
                        // lock around each append.
                        lock (results) results.AddRange(runs);
                        if (problem != null) lock (failures) failures.Add($"course {c.Name}: {problem}");
                    }
                    finally { gate.Release(); }
                })).ToArray();
                // Blocks until every job has released the gate, which is disposed when this lambda
                // returns. An exception in a job, such as a process that cannot start, comes out
                // here.
                Task.WaitAll(jobs);
                // A worker that stopped early reported fewer runs than planned; this fills the bar
                // anyway.
                task.Value = total;
            });

        foreach (var f in failures) error.WriteLine($"tumble-run: {f}");
        var table = Summarise(courses.Select(c => c.Name), results);
        if (options.Json) output.WriteLine(ToJson(table, options.Seeds));
        else
        {
            var screen = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(output) });
            screen.Write(ToTable(table, options.Seeds));
        }
        output.Flush();
        // The table is printed either way; the exit code is what tells a script that some runs are
        // not in it.
        return failures.Count > 0 ? 1 : 0;
    }

    /// <summary>Groups the runs by course, in the courses' order.</summary>
    public static List<CourseResult> Summarise(IEnumerable<string> courseNames, IReadOnlyList<RunResult> runs)
    {
        var list = new List<CourseResult>();
        // Results arrive in the order the workers finish, so the rows follow the names, and a name
        // without runs still gets a row of zeros.
        foreach (var name in courseNames)
        {
            var mine = runs.Where(r => r.Course == name).ToList();
            var finished = mine.Where(r => r.Outcome == "finished").Select(r => r.TimeSeconds).Order().ToList();
            // The times are sorted: five of them give index 2, four give the mean of indexes 1 and
            // 2, none gives null. Runs that did not finish have no part in the median.
            double? median = finished.Count == 0 ? null
                : finished.Count % 2 == 1 ? finished[finished.Count / 2]
                : (finished[finished.Count / 2 - 1] + finished[finished.Count / 2]) / 2;
            // Level and damage power are taken from the first run, as one course is played at one
            // place. An outcome spelled in any other way than these four would count in Runs but
            // in no column.
            list.Add(new CourseResult(name,
                mine.Count > 0 ? mine[0].Level : 0, mine.Count > 0 ? mine[0].DamagePower : 0, mine.Count,
                mine.Count(r => r.Outcome == "finished"), mine.Count(r => r.Outcome == "wasted"),
                mine.Count(r => r.Outcome == "fell"), mine.Count(r => r.Outcome == "timeout"), median));
        }
        return list;
    }

    /// <summary>
    /// A dash tells "nothing was played" apart from a real 0%.
    /// </summary>
    private static string Share(int n, int of) => of == 0 ? "-" : $"{100.0 * n / of:0}%";

    private static Table ToTable(List<CourseResult> results, int seeds)
    {
        var t = new Table().Title($"autoplayer, {seeds} seeds a course");
        // AddRow below must give its cells in this same order, one for each heading.
        foreach (var h in new[] { "course", "level", "hit", "finished", "wasted", "fell", "timed out", "median finish" })
            t.AddColumn(new TableColumn(h).RightAligned());
        foreach (var r in results)
        {
            var reached = Share(r.Reached, r.Runs);
            // Levels are counted from 0 in the results and from 1 in the table, so level 0 prints
            // as 1. The test course shows its name instead.
            t.AddRow(r.Course, r.Course == TestCourse ? "test" : (r.Level + 1).ToString(CultureInfo.InvariantCulture),
                r.DamagePower.ToString(CultureInfo.InvariantCulture),
                r.WantsRedesign ? $"[red]{reached}[/]" : reached,
                Share(r.Wasted, r.Runs), Share(r.Fell, r.Runs), Share(r.TimedOut, r.Runs),
                r.MedianFinishSeconds is { } m ? $"{m:0.0} s" : "-");
        }
        return t;
    }

    public static string ToJson(List<CourseResult> results, int seeds)
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, since it holds back bytes until
        // it is flushed.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("seeds", seeds);
            w.WriteStartArray("courses");
            foreach (var r in results)
            {
                w.WriteStartObject();
                w.WriteString("course", r.Course);
                w.WriteNumber("level", r.Level);
                w.WriteNumber("damage_power", r.DamagePower);
                w.WriteNumber("runs", r.Runs);
                // The outcome fields are shares from 0 to 1, not counts; multiply by "runs" to get
                // the count, as with 0.7 of 10 runs for 7. The level above stays counted from 0,
                // unlike in the table.
                w.WriteNumber("finished", Math.Round(r.ReachedShare, 3));
                w.WriteNumber("wasted", Math.Round(r.WastedShare, 3));
                w.WriteNumber("fell", r.Runs == 0 ? 0 : Math.Round(r.Fell / (double)r.Runs, 3));
                w.WriteNumber("timed_out", r.Runs == 0 ? 0 : Math.Round(r.TimedOut / (double)r.Runs, 3));
                if (r.MedianFinishSeconds is { } m) w.WriteNumber("median_finish_s", Math.Round(m, 2));
                else w.WriteNull("median_finish_s");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Runs one worker process for a course and collects its lines as they come.</summary>
    private static async Task<(List<RunResult> runs, string? problem)> PlayInWorker(string course, string folder, AppOptions options, Action onRun)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var self = Environment.ProcessPath ?? "dotnet";
        psi.FileName = self;
        // When the program runs under the dotnet host, the process path is the host itself, which
        // needs the assembly as its first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(BalanceRunner).Assembly.Location);
        foreach (var a in new[] { "--balance-worker", course, "--courses", folder, "--seeds", options.Seeds.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        if (options.Seed is { } s)
        {
            psi.ArgumentList.Add("--seed");
            psi.ArgumentList.Add(s.ToString(CultureInfo.InvariantCulture));
        }
        var runs = new List<RunResult>();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start a worker");
        // Standard error is drained while standard output is read; left unread, a full pipe would
        // block the child and this loop would wait forever.
        var errors = p.StandardError.ReadToEndAsync();
        while (await p.StandardOutput.ReadLineAsync() is { } line)
        {
            // Lines that are not a result are passed over and do not move the progress bar.
            if (TryParse(line) is not { } r) continue;
            runs.Add(r);
            onRun();
        }
        await p.WaitForExitAsync();
        string? problem = null;
        // A clean exit code is not enough: a worker that lost or garbled a line has too few runs
        // and is reported as well.
        if (p.ExitCode != 0 || runs.Count != options.Seeds)
        {
            // The last line on standard error usually says why the process ended; the sound device
            // notice is left out because it would hide that reason.
            var last = (await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => !l.StartsWith("no sound device", StringComparison.Ordinal));
            problem = $"the worker stopped after {runs.Count} of {options.Seeds} runs (exit {p.ExitCode}{(last != null ? ": " + last : "")})";
        }
        return (runs, problem);
    }

    private static RunResult? TryParse(string line)
    {
        if (!line.StartsWith('{')) return null;
        try { return JsonSerializer.Deserialize<RunResult>(line, jsonOptions); }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Names turn into snake case both ways, DamagePower to damage_power. Writer and reader must
    /// share these options, or the values would not find their properties.
    /// </summary>
    private static readonly JsonSerializerOptions jsonOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };

    // ---------------------------------------------------------------- one worker

    /// <summary>Plays course <see cref="AppOptions.BalanceWorker"/> once per seed and prints one JSON line a run.</summary>
    public static int Work(AppOptions options, TextWriter output)
    {
        var course = options.BalanceWorker!;
        // No files: remote values are the defaults, analytics go nowhere, saves stay in memory.
        Log.ToStandardError = false;
        Tessel.Start(TesselSettings.Offline);
        // Seeds are consecutive: without --seed, 10 seeds play 1 to 10; with --seed 50 they play
        // 50 to 59.
        int first = options.Seed ?? 1;
        for (int i = 0; i < options.Seeds; i++)
        {
            var r = PlayOnce(course, first + i, options.Courses);
            output.WriteLine(JsonSerializer.Serialize(r, jsonOptions));
            // Flushed after each run so that a reader on the pipe sees it at once and can show
            // progress.
            output.Flush();
        }
        return 0;
    }

    /// <summary>One run of a course from a fresh save with its own seed, across falls to the restart plane.</summary>
    public static RunResult PlayOnce(string course, int seed, string? coursesFolder)
    {
        // The empty in-memory save has to be in place before the game starts, so that nothing
        // carries over from the previous seed's run.
        PublicParam.Begin(new MemorySaveStore());
        using var engine = new Engine(new EngineOptions { Seed = seed });
        // The autoplayer draws from the engine's generator, so its choices follow the seed too.
        engine.InputSource = new Autoplayer(null, engine.Random);
        Game.Start(engine, new GameSettings { CoursesFolder = coursesFolder, Course = course });
        int level = PublicParam.level;

        var watcher = new RunWatcher(engine);
        // The -1 means no play scene seen yet, which keeps the first load from being counted as a
        // restart.
        int restarts = 0, levelLoads = -1;
        double? tapAt = null;
        CameraUI? ui = null;
        // A cap in frames, at 60 a second, for the first try and each allowed restart: 4 ×
        // (timeout + 20) × 60. It ends the loop even if the watcher never reports.
        long limit = (long)((MaxRestarts + 1) * (RunWatcher.TimeoutSeconds + 20) * 60);
        for (long frame = 0; frame < limit; frame++)
        {
            engine.Frame(HeadlessHost.FrameSeconds);
            if (engine.ActiveScene.Name != Game.PlaySceneName) continue;
            if (engine.Scenes.LoadCount != levelLoads)
            {
                // Each later load of the play scene is a restart. Three are played on; the fourth
                // ends the run as "fell", with Restarts at 4.
                if (levelLoads >= 0 && ++restarts > MaxRestarts) return Result("fell", null);
                levelLoads = engine.Scenes.LoadCount;
                ui = engine.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>();
            }
            // Set once and kept across restarts, so the time of a run that fell and then finished
            // counts from its first start.
            if (tapAt == null && ui is { RunStarted: true }) tapAt = engine.Time.ScaledTime;
            // Reaching the finish mark is what counts: the car launch after it is not timed.
            if (ui?.finishScript is { heroFinish: true })
            {
                CheckPlaced(engine.FindComponent<WorldContainer>()?.PlacedTemplate);
                return Result("finished", null);
            }
            // Asked after the finish check, so a hero that reaches the mark in the same frame as a
            // report counts as finished.
            if (watcher.AfterFrame() is not { } report) continue;
            CheckPlaced(report.Template);
            return Result(report.Outcome.ToString().ToLowerInvariant(), report);
        }
        return Result("timeout", null);

        // The loader stands another course in for one it cannot place: that run would measure the wrong course.
        void CheckPlaced(string? placed)
        {
            if (placed != course) throw new InvalidOperationException($"course {course} was not placed (the level loader placed {placed ?? "nothing"})");
        }

        RunResult Result(string outcome, RunReport? report)
        {
            var hero = ui?.heroScript;
            // A run whose start was never seen reports 0 seconds.
            double time = tapAt is { } t ? engine.Time.ScaledTime - t : 0;
            return new RunResult(course, seed, level, hero?.damagePower ?? 0, outcome, restarts, Math.Round(time, 2),
                report?.DamageCount ?? hero?.damage_count ?? 0, report?.DamageMax ?? hero?.damage_max ?? 0);
        }
    }
}
