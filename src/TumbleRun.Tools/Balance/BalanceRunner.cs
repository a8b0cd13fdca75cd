using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Spectre.Console;
using TumbleRun.Course;
using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Tools;

/// <summary>
/// --balance: plays every course headless with the autoplayer, once per seed, and prints per
/// course how often the hero reached the finish, how often it was wasted at the course's damage
/// power, how often it fell to the restart plane, and the median time to the finish. Courses are
/// played in parallel, one worker process each (the game state is process-wide), each run from a
/// fresh save with the level set to the course's place in the levels order and the hero dressed
/// in the armour asked for (<see cref="BalanceArmour"/>).
/// </summary>
public static class BalanceRunner
{
    /// <summary>A course that the autoplayer finishes in fewer than this share of its runs needs redesigning.</summary>
    public const double ReachWanted = 0.7;

    /// <summary>Falls to the restart plane after which a run counts as lost.</summary>
    public const int MaxRestarts = 3;

    public const string TestCourse = CourseNames.TestCourse;

    /// <summary>One played run, as a worker reports it.</summary>
    public sealed record RunResult(string Course, int Seed, int Level, int DamagePower, string Outcome, int Restarts, double TimeSeconds, int DamageCount, int DamageMax, int Armour = BalanceArmour.Bare, string Played = "11");

    /// <summary>What the table shows for one course at one armour setting (<see cref="Played"/>: a number or "hint").</summary>
    public sealed record CourseResult(string Course, string Played, int Level, int DamagePower, int Armour, int Runs, int Reached, int Wasted, int Fell, int TimedOut, double? MedianFinishSeconds, IReadOnlyList<RunResult> Seeds)
    {
        public double ReachedShare => Runs == 0 ? 0 : Reached / (double)Runs;
        public double WastedShare => Runs == 0 ? 0 : Wasted / (double)Runs;
        public bool WantsRedesign => ReachedShare < ReachWanted;
    }

    // ---------------------------------------------------------------- the table

    /// <summary>Parallel workers a balance run uses unless told: the machine is shared, so at most four.</summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount, 1, 4);

    public static int Run(AppOptions options, TextWriter output, TextWriter error)
    {
        if (options.BalanceFrom is { } saved) return Replay(saved, options, output, error);
        var folder = CourseFolder.Find(options.Courses);
        if (folder == null)
        {
            error.WriteLine(options.Courses != null ? $"tumble-run: --courses: no folder '{options.Courses}'" : "tumble-run: no course files found");
            return 1;
        }
        List<CourseFile> courses;
        try { courses = CourseReader.ReadFolder(folder); }
        catch (CourseFormatException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        // a file the game cannot play by name (abc.json) is read and checked, but not played
        foreach (var odd in courses.Where(c => !CourseNames.IsCourseName(c.Name)))
            error.WriteLine($"tumble-run: {Log.Clip(odd.Name)}.json is left out: a course is played by a number or \"test\"");
        courses = [.. courses.Where(c => CourseNames.IsCourseName(c.Name))];
        if (options.Course is { } only) courses = courses.Where(c => c.Name == only).ToList();
        if (courses.Count == 0)
        {
            error.WriteLine(options.Course != null ? $"tumble-run: no course file {options.Course}.json in {folder}" : $"tumble-run: no course files (*.json) in {folder}");
            return 1;
        }
        var armours = BalanceArmour.Parse(options.Armour ?? BalanceArmour.Bare.ToString(CultureInfo.InvariantCulture), out _)!;

        var results = new List<RunResult>();
        var failures = new List<string>();
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(error) });
        var jobs = armours.SelectMany(a => courses.Select(c => (course: c.Name, armour: a))).ToList();
        int total = jobs.Count * options.Seeds;
        int workers = options.Workers ?? DefaultWorkers;
        console.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask($"playing {courses.Count} courses × {options.Seeds} seeds × {armours.Count} armour, {workers} at a time", maxValue: total);
                using var gate = new SemaphoreSlim(workers);
                var running = jobs.Select(j => Task.Run(async () =>
                {
                    await gate.WaitAsync();
                    try
                    {
                        var (runs, problem) = await PlayInWorker(j.course, j.armour, folder, options, () => task.Increment(1));
                        lock (results) results.AddRange(runs);
                        if (problem != null) lock (failures) failures.Add($"course {j.course} (armour {j.armour}): {problem}");
                    }
                    finally { gate.Release(); }
                })).ToArray();
                Task.WaitAll(running);
                task.Value = total;
            });

        foreach (var f in failures) error.WriteLine($"tumble-run: {f}");
        var table = armours.SelectMany(a => Summarise(courses.Select(c => c.Name), results.Where(r => r.Played == a).ToList(), a)).ToList();
        int code = Report(table, armours, options.Seeds, options, output, error);
        return failures.Count > 0 ? 1 : code;
    }

    /// <summary>A saved run's most: 40 courses × 1,000 seeds × a few armours is a few MB.</summary>
    private const int MaxFromBytes = 64 << 20;

    /// <summary>The most seeds a saved run may say it played a course with.</summary>
    private const int MaxSeeds = 100_000;

    private static int Whole(JsonElement e, string field, int min, int max) =>
        e.GetProperty(field) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt32(out var n) && n >= min && n <= max ? n
            : throw new FormatException($"{field} is not a whole number from {min} to {max}");

    private static string Name(JsonElement e, string field) =>
        e.GetProperty(field) is { ValueKind: JsonValueKind.String } v && SafeJson.TryText(v) is { Length: > 0 and <= 100 } s ? s
            : throw new FormatException($"{field} is not a name");

    private static JsonElement.ArrayEnumerator Items(JsonElement e, string field) =>
        e.GetProperty(field) is { ValueKind: JsonValueKind.Array } v ? v.EnumerateArray() : throw new FormatException($"{field} is not a list");

    /// <summary>--from: the table and the plot of a run saved with --json, without playing again.</summary>
    private static int Replay(string path, AppOptions options, TextWriter output, TextWriter error)
    {
        List<RunResult> runs;
        int seeds;
        try
        {
            using var doc = SafeJson.Parse(SafeFile.ReadText(path, MaxFromBytes));
            seeds = Whole(doc.RootElement, "seeds", 1, MaxSeeds);
            runs = [];
            foreach (var c in Items(doc.RootElement, "courses"))
            {
                string course = Name(c, "course"), played = Name(c, "played");
                int level = Whole(c, "level", 0, PublicParam.TestLevel), power = Whole(c, "damage_power", 0, 1_000_000), armour = Whole(c, "armour", 0, 1_000_000);
                foreach (var s in Items(c, "seeds"))
                {
                    int hits = s.TryGetProperty("hits", out _) ? Whole(s, "hits", 0, 1_000_000) : 0;
                    double duration = s.GetProperty("duration_s").GetDouble();
                    if (!(duration >= 0 && duration <= 1e6)) throw new FormatException($"duration_s {Log.Clip(duration.ToString(CultureInfo.InvariantCulture))} is out of range");
                    runs.Add(new RunResult(course, Whole(s, "seed", int.MinValue, int.MaxValue), level, power, Name(s, "outcome"),
                        Whole(s, "restarts", 0, 1_000_000), duration, Whole(s, "damage_count", 0, 1_000_000),
                        (int)Math.Clamp(armour - (long)hits * power, int.MinValue, int.MaxValue), armour, played));
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            var why = e is FileRefusedException refused ? refused.Reason : e.Message;
            error.WriteLine($"tumble-run: --from: {Log.Clip(path, 200)} is not a balance run saved with --json ({Log.Clip(why, 120)})");
            return 1;
        }
        var armours = runs.Select(r => r.Played).Distinct().ToList();
        var names = runs.Select(r => r.Course).Distinct().ToList();
        var table = armours.SelectMany(a => Summarise(names, runs.Where(r => r.Played == a).ToList(), a)).ToList();
        return Report(table, armours, seeds, options, output, error);
    }

    private static int Report(List<CourseResult> table, IReadOnlyList<string> armours, int seeds, AppOptions options, TextWriter output, TextWriter error)
    {
        if (options.Json) output.WriteLine(ToJson(table, seeds));
        else
        {
            var screen = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(output) });
            // a file or a pipe gets the whole table on one line a course
            if (Console.IsOutputRedirected || output != Console.Out) screen.Profile.Width = Math.Max(screen.Profile.Width, 110);
            foreach (var a in armours) screen.Write(ToTable(table.Where(r => r.Played == a).ToList(), seeds, a));
        }
        output.Flush();
        if (options.Plot is { } plot)
        {
            try { BalancePlot.Save(table, armours, plot); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"tumble-run: --plot: cannot write {plot} ({e.Message})");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>Groups the runs of one armour setting by course, in the courses' order.</summary>
    public static List<CourseResult> Summarise(IEnumerable<string> courseNames, IReadOnlyList<RunResult> runs, string played = "11")
    {
        var list = new List<CourseResult>();
        foreach (var name in courseNames)
        {
            var mine = runs.Where(r => r.Course == name).OrderBy(r => r.Seed).ToList();
            var finished = mine.Where(r => r.Outcome == "finished").Select(r => r.TimeSeconds).Order().ToList();
            double? median = finished.Count == 0 ? null
                : finished.Count % 2 == 1 ? finished[finished.Count / 2]
                : (finished[finished.Count / 2 - 1] + finished[finished.Count / 2]) / 2;
            var first = mine.FirstOrDefault();
            list.Add(new CourseResult(name, played,
                first?.Level ?? 0, first?.DamagePower ?? 0, first?.Armour ?? 0, mine.Count,
                mine.Count(r => r.Outcome == "finished"), mine.Count(r => r.Outcome == "wasted"),
                mine.Count(r => r.Outcome == "fell"), mine.Count(r => r.Outcome == "timeout"), median, mine));
        }
        return list;
    }

    private static string Share(int n, int of) => of == 0 ? "-" : $"{100.0 * n / of:0}%";

    /// <summary>Green for none wasted through yellow to red for all, so the curve shows down the column.</summary>
    private static string WastedColour(double share)
    {
        var (r, g) = share < 0.5 ? ((int)(510 * share), 200) : (255, (int)(200 * (1 - share) * 2));
        return $"#{Math.Clamp(r, 0, 255):x2}{Math.Clamp(g, 0, 255):x2}40";
    }

    private static Table ToTable(List<CourseResult> results, int seeds, string played)
    {
        var t = new Table().Title($"autoplayer, {seeds} seeds a course, armour {played}");
        foreach (var h in new[] { "course", "level", "hit", "armour", "finished", "wasted", "", "fell", "timed out", "median finish" })
            t.AddColumn(new TableColumn(h).RightAligned());
        t.Columns[6].LeftAligned();
        foreach (var r in results)
        {
            var reached = Share(r.Reached, r.Runs);
            var colour = WastedColour(r.WastedShare);
            int bar = (int)Math.Round(r.WastedShare * 20);
            t.AddRow(Markup.Escape(r.Course), r.Course == TestCourse ? "test" : (r.Level + 1).ToString(CultureInfo.InvariantCulture),
                r.DamagePower.ToString(CultureInfo.InvariantCulture), r.Armour.ToString(CultureInfo.InvariantCulture),
                r.WantsRedesign ? $"[red]{reached}[/]" : reached,
                $"[{colour}]{Share(r.Wasted, r.Runs)}[/]", bar == 0 ? "" : $"[{colour}]{new string('█', bar)}[/]",
                Share(r.Fell, r.Runs), Share(r.TimedOut, r.Runs),
                r.MedianFinishSeconds is { } m ? $"{m:0.0} s" : "-");
        }
        return t;
    }

    public static string ToJson(List<CourseResult> results, int seeds)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("seeds", seeds);
            w.WriteStartArray("courses");
            foreach (var r in results)
            {
                w.WriteStartObject();
                w.WriteString("course", r.Course);
                w.WriteString("played", r.Played);
                w.WriteNumber("armour", r.Armour);
                w.WriteNumber("level", r.Level);
                w.WriteNumber("damage_power", r.DamagePower);
                w.WriteNumber("runs", r.Runs);
                w.WriteNumber("finished", Math.Round(r.ReachedShare, 3));
                w.WriteNumber("wasted", Math.Round(r.WastedShare, 3));
                w.WriteNumber("fell", r.Runs == 0 ? 0 : Math.Round(r.Fell / (double)r.Runs, 3));
                w.WriteNumber("timed_out", r.Runs == 0 ? 0 : Math.Round(r.TimedOut / (double)r.Runs, 3));
                if (r.MedianFinishSeconds is { } m) w.WriteNumber("median_finish_s", Math.Round(m, 2));
                else w.WriteNull("median_finish_s");
                w.WriteStartArray("seeds");
                foreach (var run in r.Seeds)
                {
                    w.WriteStartObject();
                    w.WriteNumber("seed", run.Seed);
                    w.WriteString("outcome", run.Outcome);
                    w.WriteNumber("duration_s", run.TimeSeconds);
                    w.WriteNumber("damage_count", run.DamageCount);
                    if (run.DamagePower > 0) w.WriteNumber("hits", (run.Armour - run.DamageMax + run.DamagePower - 1) / run.DamagePower);
                    w.WriteNumber("restarts", run.Restarts);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Runs one worker process for a course and collects its lines as they come.</summary>
    private static async Task<(List<RunResult> runs, string? problem)> PlayInWorker(string course, string armour, string folder, AppOptions options, Action onRun)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var self = Environment.ProcessPath ?? "dotnet";
        psi.FileName = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(BalanceRunner).Assembly.Location);
        foreach (var a in new[] { "balance", "--balance-worker", course, "--courses", folder, "--seeds", options.Seeds.ToString(CultureInfo.InvariantCulture), "--armour", armour })
            psi.ArgumentList.Add(a);
        if (options.Seed is { } s)
        {
            psi.ArgumentList.Add("--seed");
            psi.ArgumentList.Add(s.ToString(CultureInfo.InvariantCulture));
        }
        var runs = new List<RunResult>();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start a worker");
        var errors = p.StandardError.ReadToEndAsync();
        while (await p.StandardOutput.ReadLineAsync() is { } line)
        {
            if (TryParse(line) is not { } r) continue;
            runs.Add(r);
            onRun();
        }
        await p.WaitForExitAsync();
        string? problem = null;
        if (p.ExitCode != 0 || runs.Count != options.Seeds)
        {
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

    private static readonly JsonSerializerOptions jsonOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };

    // ---------------------------------------------------------------- one worker

    /// <summary>Plays course <see cref="AppOptions.BalanceWorker"/> once per seed and prints one JSON line a run.</summary>
    public static int Work(AppOptions options, TextWriter output)
    {
        var course = options.BalanceWorker!;
        // No files: remote values are the defaults, analytics go nowhere, saves stay in memory.
        Log.ToStandardError = false;
        Tessel.Start(TesselSettings.Offline);
        int first = options.Seed ?? 1;
        for (int i = 0; i < options.Seeds; i++)
        {
            var r = PlayOnce(course, first + i, options.Courses, options.Armour ?? BalanceArmour.Bare.ToString(CultureInfo.InvariantCulture));
            output.WriteLine(JsonSerializer.Serialize(r, jsonOptions));
            output.Flush();
        }
        return 0;
    }

    /// <summary>One run of a course from a fresh save with its own seed, across falls to the restart plane.</summary>
    public static RunResult PlayOnce(string course, int seed, string? coursesFolder, string played = "11")
    {
        // The course's level decides the hint's armour: a start-up without a scene finds it.
        PublicParam.Begin(new MemorySaveStore());
        PublicParam.RunStartUp();
        int place = CourseNames.PlaceInOrder(course);
        int armour = played != BalanceArmour.Hint ? int.Parse(played, CultureInfo.InvariantCulture)
            : place == PublicParam.TestLevel ? BalanceArmour.Bare : BalanceArmour.ForLevel(place);
        var store = new MemorySaveStore();
        BalanceArmour.Dress(store, BalanceArmour.Kit(armour));
        PublicParam.Begin(store);
        using var engine = new Engine(new EngineOptions { Seed = seed });
        engine.InputSource = new Autoplayer(null, engine.Random);
        Game.Start(engine, new GameSettings { CoursesFolder = coursesFolder, Course = course });
        int level = PublicParam.level;

        var watcher = new RunWatcher(engine);
        int restarts = 0, levelLoads = -1;
        double? tapAt = null;
        CameraUI? ui = null;
        long limit = (long)((MaxRestarts + 1) * (RunWatcher.TimeoutSeconds + 20) * 60);
        for (long frame = 0; frame < limit; frame++)
        {
            engine.Frame(HeadlessHost.FrameSeconds);
            if (engine.ActiveScene.Name != Game.PlaySceneName) continue;
            if (engine.Scenes.LoadCount != levelLoads)
            {
                if (levelLoads >= 0 && ++restarts > MaxRestarts) return Result("fell", null);
                levelLoads = engine.Scenes.LoadCount;
                ui = engine.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>();
            }
            if (tapAt == null && ui is { RunStarted: true }) tapAt = engine.Time.ScaledTime;
            // Reaching the finish mark is what counts: the car launch after it is not timed.
            if (ui?.finishScript is { heroFinish: true })
            {
                CheckPlaced(engine.FindComponent<WorldContainer>()?.PlacedTemplate);
                return Result("finished", null);
            }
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
            double time = tapAt is { } t ? engine.Time.ScaledTime - t : 0;
            return new RunResult(course, seed, level, hero?.damagePower ?? 0, outcome, restarts, Math.Round(time, 2),
                report?.DamageCount ?? hero?.damage_count ?? 0, report?.DamageMax ?? hero?.damage_max ?? 0, hero?.armor ?? armour, played);
        }
    }
}
