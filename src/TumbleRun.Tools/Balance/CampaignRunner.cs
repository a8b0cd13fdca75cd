using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Spectre.Console;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Tools;

/// <summary>
/// --campaign N: one fresh save played from position 0 through N positions of the levels order by
/// the autoplayer as a person plays: a lost level is tried again, the box's free part is taken,
/// and after each finished run the coins go on the part that adds the most armour per coin
/// (<see cref="ArmourShopping"/>), worn at once. Per position it tells the attempts it took, the
/// armour worn, the coins before and after and the time to the finish; over several seeds, one
/// campaign each, the median and the 90th percentile of the attempts. Campaigns run side by side
/// on the balance's worker processes.
/// </summary>
public static class CampaignRunner
{
    /// <summary>Attempts at one position after which the campaign gives up there.</summary>
    public const int MostAttempts = 25;

    /// <summary>One campaign a worker is asked to play.</summary>
    public sealed record CampaignJob(int Campaign, int Seed, bool TakeOffers);

    /// <summary>One position of one campaign, as its worker reports it once the position is left (or given up on).</summary>
    public sealed record PositionResult(int Seed, int Position, string Template, int Attempts, bool Finished, int Armour, int HitPower,
        int CoinsBefore, int CoinsAfter, double? FinishSeconds, double GameSeconds, IReadOnlyList<string> Outcomes);

    /// <summary>What the table shows for one position over every campaign that reached it.</summary>
    public sealed record PositionSummary(int Position, string Template, int HitPower, int Campaigns, int GaveUp, double AttemptsMedian, int AttemptsP90,
        int AttemptsMost, double ArmourMedian, double CoinsBeforeMedian, double CoinsAfterMedian, double? MedianFinishSeconds, IReadOnlyList<PositionResult> Runs);

    // ---------------------------------------------------------------- the table

    public static int Run(AppOptions options, TextWriter output, TextWriter error)
    {
        if (Tables.FindCourses(options, error) is not { } folder) return 1;
        int positions = options.Campaign!.Value, first = options.Seed ?? 1;
        var jobs = Enumerable.Range(0, options.Seeds).Select(i => new CampaignJob(positions, first + i, options.TakeOffers)).ToList();
        int workers = Math.Min(options.Workers ?? BalanceRunner.DefaultWorkers, jobs.Count);
        var results = new List<PositionResult>();
        int failures = WorkerPool.RunShowingProgress(error, $"playing {jobs.Count} campaigns of {positions} positions, {workers} at a time", jobs.Count * positions,
            jobs, workers, folder, j => $"campaign seed {j.Seed}",
            line =>
            {
                if (Parse(line) is not { } r) return 0;
                lock (results) results.Add(r);
                // a campaign that gives up skips the positions after it
                return r.Finished ? 1 : positions - r.Position;
            });

        var table = Summarise(results, positions);
        if (options.Json) output.WriteLine(ToJson(table, options.Seeds, options.TakeOffers));
        else
        {
            Tables.Write(output, ToTable(table, options.Seeds, options.TakeOffers));
            foreach (var line in DecadeLines(table)) output.WriteLine(line);
        }
        output.Flush();
        if (options.Plot is { } plot && !Tables.TrySavePlot(plot, path => CampaignPlot.Save(table, options.Seeds, options.TakeOffers, path), error)) return 1;
        return failures > 0 ? 1 : 0;
    }

    private static PositionResult? Parse(string line)
    {
        try { return JsonSerializer.Deserialize<PositionResult>(line, WorkerPool.JobJson); }
        catch (JsonException) { return null; }
    }

    /// <summary>The positions 0 to <paramref name="positions"/> - 1, each over the campaigns that reached it.</summary>
    public static List<PositionSummary> Summarise(IReadOnlyList<PositionResult> results, int positions)
    {
        var list = new List<PositionSummary>();
        for (int p = 0; p < positions; p++)
        {
            var mine = results.Where(r => r.Position == p).OrderBy(r => r.Seed).ToList();
            if (mine.Count == 0) continue;
            var attempts = mine.Select(r => r.Attempts).Order().ToList();
            list.Add(new PositionSummary(p, mine[0].Template, mine[0].HitPower, mine.Count, mine.Count(r => !r.Finished),
                BalanceRunner.Median(attempts.Select(a => (double)a))!.Value, Percentile(attempts, 0.9), attempts[^1],
                BalanceRunner.Median(mine.Select(r => (double)r.Armour))!.Value,
                BalanceRunner.Median(mine.Select(r => (double)r.CoinsBefore))!.Value, BalanceRunner.Median(mine.Select(r => (double)r.CoinsAfter))!.Value,
                BalanceRunner.Median(mine.Where(r => r.FinishSeconds != null).Select(r => r.FinishSeconds!.Value)), mine));
        }
        return list;
    }

    /// <summary>The nearest-rank percentile of sorted values: the least value at or above that share of them.</summary>
    public static int Percentile(IReadOnlyList<int> sorted, double share) =>
        sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// <summary>The median of the positions' median finishes, ten positions at a time.</summary>
    public static List<(int first, int last, double? median)> Decades(IReadOnlyList<PositionSummary> table) =>
        [.. table.GroupBy(r => r.Position / 10).OrderBy(g => g.Key)
            .Select(g => (g.Key * 10, g.Key * 10 + 9, BalanceRunner.Median(g.Where(r => r.MedianFinishSeconds != null).Select(r => r.MedianFinishSeconds!.Value))))];

    private static IEnumerable<string> DecadeLines(IReadOnlyList<PositionSummary> table)
    {
        double? before = null;
        foreach (var (a, b, median) in Decades(table))
        {
            string trend = median is not { } m || before is not { } p ? "" : m > p ? " (longer)" : " (not longer)";
            yield return $"positions {a}-{b}: median finish {(median is { } x ? $"{x:0.0} s" : "-")}{trend}";
            before = median;
        }
    }

    private static Table ToTable(IReadOnlyList<PositionSummary> table, int seeds, bool offers)
    {
        var t = new Table().Title($"campaign from a fresh save, {seeds} seed{(seeds == 1 ? "" : "s")}, {(offers ? "taking" : "skipping")} the offers");
        foreach (var h in new[] { "position", "course", "hit", "attempts", "p90", "most", "armour", "coins before", "coins after", "median finish", "campaigns" })
            t.AddColumn(new TableColumn(h).RightAligned());
        foreach (var r in table)
        {
            string attempts = Figure(r.AttemptsMedian);
            t.AddRow(r.Position.ToString(CultureInfo.InvariantCulture), r.Template, r.HitPower.ToString(CultureInfo.InvariantCulture),
                r.AttemptsMedian > 2 ? $"[red]{attempts}[/]" : attempts,
                r.AttemptsP90 > 5 ? $"[red]{r.AttemptsP90}[/]" : r.AttemptsP90.ToString(CultureInfo.InvariantCulture),
                r.AttemptsMost.ToString(CultureInfo.InvariantCulture), Figure(r.ArmourMedian),
                Figure(r.CoinsBeforeMedian), Figure(r.CoinsAfterMedian),
                r.MedianFinishSeconds is { } m ? $"{m:0.0} s" : "-",
                r.GaveUp > 0 ? $"{r.Campaigns} ([red]{r.GaveUp} gave up[/])" : r.Campaigns.ToString(CultureInfo.InvariantCulture));
        }
        return t;
    }

    private static string Figure(double v) => v.ToString(v == Math.Floor(v) ? "0" : "0.0", CultureInfo.InvariantCulture);

    public static string ToJson(IReadOnlyList<PositionSummary> table, int seeds, bool offers)
    {
        return Tables.JsonObject(w =>
        {
            w.WriteNumber("seeds", seeds);
            w.WriteBoolean("take_offers", offers);
            w.WriteStartArray("positions");
            foreach (var r in table)
            {
                w.WriteStartObject();
                w.WriteNumber("position", r.Position);
                w.WriteString("template", r.Template);
                w.WriteNumber("hit", r.HitPower);
                w.WriteNumber("campaigns", r.Campaigns);
                w.WriteNumber("gave_up", r.GaveUp);
                w.WriteNumber("attempts_median", r.AttemptsMedian);
                w.WriteNumber("attempts_p90", r.AttemptsP90);
                w.WriteNumber("attempts_most", r.AttemptsMost);
                w.WriteNumber("armour_median", r.ArmourMedian);
                w.WriteNumber("coins_before_median", r.CoinsBeforeMedian);
                w.WriteNumber("coins_after_median", r.CoinsAfterMedian);
                if (r.MedianFinishSeconds is { } m) w.WriteNumber("median_finish_s", Math.Round(m, 2));
                else w.WriteNull("median_finish_s");
                w.WriteStartArray("campaigns_played");
                foreach (var c in r.Runs)
                {
                    w.WriteStartObject();
                    w.WriteNumber("seed", c.Seed);
                    w.WriteNumber("attempts", c.Attempts);
                    w.WriteBoolean("finished", c.Finished);
                    w.WriteNumber("armour", c.Armour);
                    w.WriteNumber("coins_before", c.CoinsBefore);
                    w.WriteNumber("coins_after", c.CoinsAfter);
                    if (c.FinishSeconds is { } f) w.WriteNumber("finish_s", f);
                    else w.WriteNull("finish_s");
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    // ---------------------------------------------------------------- one campaign, in a worker

    /// <summary>A campaign job from a worker's input line; none when the line is another kind of job.</summary>
    public static CampaignJob? ReadJob(string line)
    {
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.TryGetProperty("campaign", out _) ? doc.RootElement.Deserialize<CampaignJob>(WorkerPool.JobJson) : null;
    }

    /// <summary>Game seconds a menu may take before the play scene is loaded again, as the headless game does.</summary>
    private const float MenuSeconds = 90f;

    /// <summary>Plays one campaign and prints a line for each position as it is left.</summary>
    public static void Play(CampaignJob job, string? coursesFolder, TextWriter output)
    {
        using var engine = new Engine(new EngineOptions { Seed = job.Seed });
        var state = PublicParam.Of(engine);
        state.Begin(new MemorySaveStore());
        engine.InputSource = new Autoplayer(null, engine.Random) { Shops = true, TakeOffers = job.TakeOffers };
        Game.Start(engine, new GameSettings { CoursesFolder = coursesFolder });
        var watcher = new RunWatcher(engine);

        int loads = -1, position = -1, attempts = 0, coinsBefore = 0, armour = 0, hit = 0;
        string template = "";
        double since = 0;
        double? finish = null, endedAt = null;
        // started: this load's run began (once a load); running: it began and has not ended
        bool finished = false, started = false, running = false;
        var outcomes = new List<string>();
        CameraUI? ui = null;

        void Leave()
        {
            output.WriteLine(JsonSerializer.Serialize(new PositionResult(job.Seed, position, template, attempts, finished, armour, hit, coinsBefore,
                state.coins, finish, Math.Round(engine.Time.ScaledTime - since, 2), [.. outcomes]), WorkerPool.JobJson));
            output.Flush();
        }

        // every level of the campaign, its retries and menus: far more frames than it can need
        long limit = (long)job.Campaign * MostAttempts * (long)((RunWatcher.TimeoutSeconds + MenuSeconds) * 60);
        for (long frame = 0; frame < limit; frame++)
        {
            engine.Frame(HeadlessHost.FrameSeconds);
            if (engine.ActiveScene.Name != Game.PlaySceneName) continue;
            if (engine.Scenes.LoadCount != loads)
            {
                // a load while the run was on: the hero fell to the restart plane, and the level starts over
                if (running) outcomes.Add("fell");
                loads = engine.Scenes.LoadCount;
                endedAt = null;
                started = running = false;
                ui = engine.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>();
                int g = state.GlobalLevel;
                if (g != position)
                {
                    if (position >= 0) Leave();
                    if (g >= job.Campaign) return;
                    (position, attempts, coinsBefore, finish, finished, since) = (g, 0, state.coins, null, false, engine.Time.ScaledTime);
                    outcomes.Clear();
                }
                else if (finished)
                {
                    // finished, yet the level did not go up: the menu was given up on; the next try counts again
                    finished = false;
                }
                if (attempts >= MostAttempts)
                {
                    Leave();
                    return;
                }
                attempts++;
            }
            if (!started && ui is { RunStarted: true, heroScript: { } hero })
            {
                started = running = true;
                (armour, hit) = (hero.armor, hero.damagePower);
            }
            if (watcher.AfterFrame() is { } report)
            {
                running = false;
                template = report.Template ?? template;
                outcomes.Add(report.Outcome.ToString().ToLowerInvariant());
                endedAt = engine.Time.ScaledTime;
                if (report.Outcome == RunOutcome.Finished) (finished, finish) = (true, report.FinishSeconds is { } f ? Math.Round(f, 2) : null);
                else if (report.Outcome == RunOutcome.Timeout) engine.Scenes.Load(Game.PlaySceneName);
                else if (report.Outcome == RunOutcome.Stuck)
                {
                    Leave();
                    return;
                }
            }
            // a menu nobody leaves: the level again, as the headless game does
            if (endedAt is { } e && engine.Time.ScaledTime - e > MenuSeconds)
            {
                endedAt = null;
                engine.Scenes.Load(Game.PlaySceneName);
            }
        }
        Leave();
    }
}
