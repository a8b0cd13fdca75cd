using System.Globalization;
using System.Text.Json;
using Spectre.Console;
using TumbleRun.Course;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Tools;

/// <summary>
/// --balance: plays every course headless with the autoplayer, once per seed, and prints per
/// course how often the hero reached the finish, how often it was wasted at the course's damage
/// power, how often it fell to the restart plane, and the median time to the finish. With
/// <see cref="AppOptions.Order"/> it plays the positions of the levels order instead, as a player
/// meets them (past the wrap too), each at its own hit power. Runs are played side by side, each
/// its own engine on a thread of this process, taken from one queue (<see cref="WorkerPool.RunHere{TJob}"/>), each
/// from a fresh save with the level set to the course's place in the levels order (or the
/// position asked for) and the hero dressed in the armour asked for (<see cref="BalanceArmour"/>).
/// </summary>
public static class BalanceRunner
{
    /// <summary>A course that the autoplayer finishes in fewer than this share of its runs needs redesigning.</summary>
    public const double ReachWanted = 0.7;

    /// <summary>Falls to the restart plane after which a run counts as lost.</summary>
    public const int MaxRestarts = 3;

    public const string TestCourse = CourseNames.TestCourse;

    /// <summary>One played run, as a worker reports it.</summary>
    public sealed record RunResult(string Course, int Seed, int Level, int DamagePower, string Outcome, int Restarts, double TimeSeconds, int DamageCount, int DamageMax, int Armour = BalanceArmour.Bare, string Played = "11", int? Position = null, IReadOnlyList<double>? HitsAt = null);

    /// <summary>One run a worker is asked for: a course at its place in the levels order, or at <see cref="Position"/> (a global position) when given.</summary>
    public sealed record RunJob(string Course, int Seed, string Armour, int? Position = null);

    /// <summary>What the table shows for one course (or one position of the levels order) at one armour setting (<see cref="Played"/>: a number or "hint").</summary>
    public sealed record CourseResult(string Course, string Played, int Level, int DamagePower, int Armour, int Runs, int Reached, int Wasted, int Fell, int TimedOut, double? MedianFinishSeconds, IReadOnlyList<RunResult> Seeds, int? Position = null)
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
        if (Tables.FindCourses(options, error) is not { } folder) return 1;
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
        List<(int position, string course)>? positions = null;
        if (options.Order)
        {
            var (from, to) = options.Positions ?? (0, LevelsOrder.DefaultLast);
            positions = LevelsOrder.Between(from, to);
            if (positions.FirstOrDefault(p => courses.All(c => c.Name != p.course)) is { course: not null } missing)
            {
                error.WriteLine($"tumble-run: position {missing.position} of the levels order plays course {missing.course}, which has no file in {folder}");
                return 1;
            }
        }

        int first = options.Seed ?? 1;
        var jobs = (from a in armours
                    from c in positions ?? courses.Select(c => (position: -1, course: c.Name)).ToList()
                    from i in Enumerable.Range(0, options.Seeds)
                    select new RunJob(c.course, first + i, a, c.position < 0 ? null : c.position)).ToList();
        var results = new List<RunResult>();
        int workers = options.Workers ?? DefaultWorkers;
        string what = positions != null ? $"{positions.Count} positions" : $"{courses.Count} courses";
        // every engine is a game of its own (its SDK offline, its save in memory): the runs play
        // side by side in this process, as a worker would play them
        Log.ToStandardError = false;
        int failures = WorkerPool.RunShowingProgress(error, $"playing {what} × {options.Seeds} seeds × {armours.Count} armour, {workers} at a time", jobs.Count,
            jobs, workers, folder, j => $"course {j.Course}{(j.Position is { } p ? $" at position {p}" : "")} (armour {j.Armour}, seed {j.Seed})",
            line =>
            {
                if (TryParse(line) is not { } r) return 0;
                lock (results) results.Add(r);
                return 1;
            },
            job => [JsonSerializer.Serialize(PlayOnce(job, folder), WorkerPool.JobJson)]);
        var table = Tabulate(armours, positions, courses.Select(c => c.Name), results);
        int code = Report(table, armours, options.Seeds, options, output, error);
        return failures > 0 ? 1 : code;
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

    /// <summary>The command line of a worker process that plays from <paramref name="folder"/>.</summary>
    public static string[] WorkerArguments(string folder) => ["balance", "--balance-worker", "--courses", folder];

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
                int? position = c.TryGetProperty("position", out _) ? Whole(c, "position", 0, PublicParam.TestLevel) : null;
                foreach (var s in Items(c, "seeds"))
                {
                    int hits = s.TryGetProperty("hits", out _) ? Whole(s, "hits", 0, 1_000_000) : 0;
                    double duration = s.GetProperty("duration_s").GetDouble();
                    if (!(duration >= 0 && duration <= 1e6)) throw new FormatException($"duration_s {Log.Clip(duration.ToString(CultureInfo.InvariantCulture))} is out of range");
                    runs.Add(new RunResult(course, Whole(s, "seed", int.MinValue, int.MaxValue), level, power, Name(s, "outcome"),
                        Whole(s, "restarts", 0, 1_000_000), duration, Whole(s, "damage_count", 0, 1_000_000),
                        (int)Math.Clamp(armour - (long)hits * power, int.MinValue, int.MaxValue), armour, played, position));
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            var why = SafeFile.Why(e);
            error.WriteLine($"tumble-run: --from: {Log.Clip(path, 200)} is not a balance run saved with --json ({Log.Clip(why, 120)})");
            return 1;
        }
        var armours = runs.Select(r => r.Played).Distinct().ToList();
        var names = runs.Select(r => r.Course).Distinct().ToList();
        var positions = runs.Where(r => r.Position != null).Select(r => (r.Position!.Value, r.Course)).Distinct().OrderBy(p => p.Value).ToList();
        var table = Tabulate(armours, positions.Count > 0 ? positions : null, names, runs);
        return Report(table, armours, seeds, options, output, error);
    }

    private static int Report(List<CourseResult> table, IReadOnlyList<string> armours, int seeds, AppOptions options, TextWriter output, TextWriter error)
    {
        if (options.Json) output.WriteLine(ToJson(table, seeds));
        else
        {
            foreach (var a in armours) Tables.Write(output, ToTable(table.Where(r => r.Played == a).ToList(), seeds, a));
        }
        output.Flush();
        return options.Plot is not { } plot || Tables.TrySavePlot(plot, path => BalancePlot.Save(table, armours, path), error) ? 0 : 1;
    }

    /// <summary>One table per armour setting, by position of the levels order when <paramref name="positions"/> are given, else by course.</summary>
    private static List<CourseResult> Tabulate(IReadOnlyList<string> armours, List<(int position, string course)>? positions, IEnumerable<string> courseNames, List<RunResult> runs) =>
        [.. armours.SelectMany(a => positions != null
            ? SummarisePositions(positions, runs.Where(r => r.Played == a).ToList(), a)
            : Summarise(courseNames, runs.Where(r => r.Played == a).ToList(), a))];

    /// <summary>Groups the runs of one armour setting by course, in the courses' order.</summary>
    public static List<CourseResult> Summarise(IEnumerable<string> courseNames, IReadOnlyList<RunResult> runs, string played = "11") =>
        [.. courseNames.Select(name => Row(name, null, runs.Where(r => r.Course == name && r.Position == null), played))];

    /// <summary>Groups the runs of one armour setting by position of the levels order, in the positions' order.</summary>
    public static List<CourseResult> SummarisePositions(IEnumerable<(int position, string course)> positions, IReadOnlyList<RunResult> runs, string played = "11") =>
        [.. positions.Select(p => Row(p.course, p.position, runs.Where(r => r.Position == p.position), played))];

    private static CourseResult Row(string name, int? position, IEnumerable<RunResult> runs, string played)
    {
        var mine = runs.OrderBy(r => r.Seed).ToList();
        var first = mine.FirstOrDefault();
        return new CourseResult(name, played,
            first?.Level ?? 0, first?.DamagePower ?? 0, first?.Armour ?? 0, mine.Count,
            mine.Count(r => r.Outcome == "finished"), mine.Count(r => r.Outcome == "wasted"),
            mine.Count(r => r.Outcome == "fell"), mine.Count(r => r.Outcome == "timeout"),
            Median(mine.Where(r => r.Outcome == "finished").Select(r => r.TimeSeconds)), mine, position);
    }

    /// <summary>The middle value (the mean of the two middle ones for an even count); none of none.</summary>
    public static double? Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        if (sorted.Count == 0) return null;
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Share(int n, int of) => of == 0 ? "-" : $"{100.0 * n / of:0}%";

    /// <summary>Green for none wasted through yellow to red for all, so the curve shows down the column.</summary>
    private static string WastedColour(double share)
    {
        var (r, g) = share < 0.5 ? ((int)(510 * share), 200) : (255, (int)(200 * (1 - share) * 2));
        return $"#{Math.Clamp(r, 0, 255):x2}{Math.Clamp(g, 0, 255):x2}40";
    }

    /// <summary>Blocks of the wasted bar: one for each 5 % of the runs.</summary>
    public const int WastedBarBlocks = 20;

    private static Table ToTable(List<CourseResult> results, int seeds, string played)
    {
        bool byPosition = results.Any(r => r.Position != null);
        var t = new Table().Title(byPosition ? $"autoplayer, the levels order as a player meets it, {seeds} seeds a position, armour {played}"
            : $"autoplayer, {seeds} seeds a course, armour {played}");
        string[] headers = ["course", "level", "hit", "armour", "finished", "wasted", $"wasted, █ = {100 / WastedBarBlocks} %", "fell", "timed out", "median finish"];
        if (byPosition) headers = ["position", .. headers];
        foreach (var h in headers) t.AddColumn(new TableColumn(h).RightAligned());
        var bars = t.Columns[byPosition ? 7 : 6];
        bars.LeftAligned();
        // the bar's column is as wide as a full bar, so a bar never wraps
        bars.Width = Math.Max(WastedBarBlocks, headers[byPosition ? 7 : 6].Length);
        foreach (var r in results)
        {
            var reached = Share(r.Reached, r.Runs);
            var colour = WastedColour(r.WastedShare);
            int bar = (int)Math.Round(r.WastedShare * WastedBarBlocks);
            string[] cells = [Markup.Escape(r.Course), r.Course == TestCourse ? "test" : (r.Level + 1).ToString(CultureInfo.InvariantCulture),
                r.DamagePower.ToString(CultureInfo.InvariantCulture), r.Armour.ToString(CultureInfo.InvariantCulture),
                r.WantsRedesign ? $"[red]{reached}[/]" : reached,
                $"[{colour}]{Share(r.Wasted, r.Runs)}[/]", bar == 0 ? "" : $"[{colour}]{new string('█', bar)}[/]",
                Share(r.Fell, r.Runs), Share(r.TimedOut, r.Runs),
                r.MedianFinishSeconds is { } m ? $"{m:0.0} s" : "-"];
            if (r.Position is { } p) cells = [p.ToString(CultureInfo.InvariantCulture), .. cells];
            t.AddRow(cells);
        }
        return t;
    }

    public static string ToJson(List<CourseResult> results, int seeds)
    {
        return Tables.JsonObject(w =>
        {
            w.WriteNumber("seeds", seeds);
            w.WriteStartArray("courses");
            foreach (var r in results)
            {
                w.WriteStartObject();
                if (r.Position is { } position) w.WriteNumber("position", position);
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
                    if (run.HitsAt is { Count: > 0 } at)
                    {
                        w.WriteStartArray("hits_at_z");
                        foreach (var z in at) w.WriteNumberValue(z);
                        w.WriteEndArray();
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    private static RunResult? TryParse(string line)
    {
        if (!line.StartsWith('{')) return null;
        try { return JsonSerializer.Deserialize<RunResult>(line, WorkerPool.JobJson); }
        catch (JsonException) { return null; }
    }

    // ---------------------------------------------------------------- one worker

    /// <summary>
    /// A worker: reads jobs from <paramref name="input"/>, one JSON line each, until it ends, plays
    /// each and answers with its lines and <see cref="WorkerPool.EndOfJob"/>: a run job (a
    /// <see cref="RunJob"/>) with one line, a campaign job (<see cref="CampaignRunner.CampaignJob"/>)
    /// with a line per attempt.
    /// </summary>
    public static int Work(AppOptions options, TextReader input, TextWriter output)
    {
        // No files: remote values are the defaults, analytics go nowhere (each engine's SDK is
        // offline), saves stay in memory.
        Log.ToStandardError = false;
        while (input.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            if (CampaignRunner.ReadJob(line) is { } campaign) CampaignRunner.Play(campaign, options.Courses, output);
            else
            {
                var job = JsonSerializer.Deserialize<RunJob>(line, WorkerPool.JobJson) ?? throw new InvalidDataException($"not a job: {line}");
                output.WriteLine(JsonSerializer.Serialize(PlayOnce(job, options.Courses), WorkerPool.JobJson));
            }
            output.WriteLine(WorkerPool.EndOfJob);
            output.Flush();
        }
        return 0;
    }

    /// <summary>Dresses a fresh save in <paramref name="armour"/> and makes it the game's.</summary>
    internal static void FreshSave(PublicParam state, int armour)
    {
        var store = new MemorySaveStore();
        BalanceArmour.Dress(store, BalanceArmour.Kit(armour));
        state.Begin(store);
    }

    /// <summary>One run of a course from a fresh save with its own seed, across falls to the restart plane.</summary>
    public static RunResult PlayOnce(RunJob job, string? coursesFolder)
    {
        var (course, seed, played) = (job.Course, job.Seed, job.Armour);
        // The course's level decides the hint's armour: a start-up without a scene finds it.
        var scratch = new PublicParam();
        scratch.Begin(new MemorySaveStore());
        scratch.RunStartUp(RemoteVars.Defaults);
        int place = job.Position ?? CourseNames.PlaceInOrder(scratch, course);
        int armour = played != BalanceArmour.Hint ? int.Parse(played, CultureInfo.InvariantCulture)
            : place == PublicParam.TestLevel ? BalanceArmour.Bare : BalanceArmour.ForLevel(place);
        using var engine = new Engine(new EngineOptions { Seed = seed });
        var state = PublicParam.Of(engine);
        FreshSave(state, armour);
        engine.InputSource = new Autoplayer(null, engine.Random);
        Game.Start(engine, job.Position is { } at
            ? new GameSettings { CoursesFolder = coursesFolder, StartLevel = at }
            : new GameSettings { CoursesFolder = coursesFolder, Course = course });
        // the level a player sees: past the wrap the position in the order restarts, the global level goes on
        int level = state.level == PublicParam.TestLevel ? state.level : state.GlobalLevel;

        var watcher = new RunWatcher(engine);
        int restarts = 0, levelLoads = -1;
        double? tapAt = null;
        CameraUI? ui = null;
        int lastArmour = int.MaxValue;
        var hitsAt = new List<double>();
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
                lastArmour = int.MaxValue;
            }
            if (tapAt == null && ui is { RunStarted: true }) tapAt = engine.Time.ScaledTime;
            if (ui?.heroScript is { } h)
            {
                // where along the course each hit landed, so a designer sees which piece hurts
                if (h.damage_max < lastArmour && lastArmour != int.MaxValue) hitsAt.Add(Math.Round((h.bodyHeroGa ?? h.SceneObject).Transform.Position.Z, 1));
                lastArmour = h.damage_max;
            }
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
                report?.DamageCount ?? hero?.damage_count ?? 0, report?.DamageMax ?? hero?.damage_max ?? 0, hero?.armor ?? armour, played, job.Position, hitsAt);
        }
    }
}
