using System.Text.Json;
using System.Text;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Run;

using Finish = TumbleRun.Finish.Finish;

/// <summary>How a run ended.</summary>
public enum RunOutcome { Finished, Wasted, Timeout, Stuck }

/// <summary>One run as the headless report prints it; fields no part of the game fills yet stay null.</summary>
public sealed record RunReport
{
    /// <summary>The run's own seed: <c>--seed</c> with it (and <c>--level</c>) plays the run again.</summary>
    public int Seed { get; init; }
    public int Level { get; init; }
    public int GlobalLevel { get; init; }
    public string? Template { get; init; }
    public RunOutcome Outcome { get; init; }
    public int? Place { get; init; }
    public int DamageCount { get; init; }
    public int DamageMax { get; init; }
    public float DurationSeconds { get; init; }

    /// <summary>Game seconds from the tap to the hero's crossing of the finish line; none when it did not cross.</summary>
    public float? FinishSeconds { get; init; }
    public int? Salary { get; init; }
    public int Coins { get; init; }
    public int? CarPoints { get; init; }
    public long Frames { get; init; }

    /// <summary>The saved progress once the run's menu is left (the next run's start).</summary>
    public SavedProgress? Saved { get; init; }

    /// <summary>With two or three players on one screen: each player's run, player 1 first; none alone.</summary>
    public IReadOnlyList<PlayerReport>? Players { get; init; }

    /// <summary>The best run's time the ghost ran, when one ran beside the hero.</summary>
    public float? GhostSeconds { get; init; }

    /// <summary>One JSON object on one line, with the report's snake_case field names.</summary>
    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", Seed);
            w.WriteNumber("level", Level);
            w.WriteNumber("global_level", GlobalLevel);
            if (Template is null) w.WriteNull("template"); else w.WriteString("template", Template);
            w.WriteString("outcome", Outcome.ToString().ToLowerInvariant());
            Nullable(w, "place", Place);
            w.WriteNumber("damage_count", DamageCount);
            w.WriteNumber("damage_max", DamageMax);
            w.WriteNumber("duration_s", Math.Round(DurationSeconds, 3));
            if (FinishSeconds is { } crossed) w.WriteNumber("finish_s", Math.Round(crossed, 3)); else w.WriteNull("finish_s");
            Nullable(w, "salary", Salary);
            w.WriteNumber("coins", Coins);
            Nullable(w, "car_points", CarPoints);
            w.WriteNumber("frames", Frames);
            if (Saved is { } saved)
            {
                w.WriteStartObject("saved");
                w.WriteNumber("level", saved.Level);
                w.WriteNumber("level_ga", saved.LevelGa);
                w.WriteNumber("coins", saved.Coins);
                w.WriteStartArray("free_parts");
                foreach (var f in saved.FreeParts) w.WriteNumberValue(f);
                w.WriteEndArray();
                w.WriteBoolean("save_failed", saved.SaveFailed);
                w.WriteEndObject();
            }
            else w.WriteNull("saved");
            if (Players is { } players)
            {
                w.WriteStartArray("players");
                foreach (var p in players)
                {
                    w.WriteStartObject();
                    w.WriteNumber("player", p.Player);
                    Nullable(w, "place", p.Place);
                    w.WriteNumber("damage_count", p.DamageCount);
                    if (p.FinishSeconds is { } f) w.WriteNumber("finish_s", Math.Round(f, 3)); else w.WriteNull("finish_s");
                    w.WriteString("outcome", p.Outcome);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            if (GhostSeconds is { } ghost) w.WriteNumber("ghost_s", Math.Round(ghost, 3));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Nullable(Utf8JsonWriter w, string name, int? value)
    {
        if (value is { } v) w.WriteNumber(name, v);
        else w.WriteNull(name);
    }
}

/// <summary>One player's run in a race on one screen: place, parts lost, time to the line, and how it ended (finished, wasted, fell, running).</summary>
public sealed record PlayerReport(int Player, int? Place, int DamageCount, float? FinishSeconds, string Outcome);

/// <summary>The progress a run leaves in the save.</summary>
public sealed record SavedProgress(int Level, int LevelGa, int Coins, IReadOnlyList<int> FreeParts, bool SaveFailed = false)
{
    /// <summary>What the store holds now (not the game's memory, which is ahead of it after a failed save); without a store, the memory.</summary>
    public static SavedProgress Now(PublicParam PublicParam)
    {
        if (PublicParam.Store is not { } store)
            return new(PublicParam.level, PublicParam.level_ga, PublicParam.coins, [.. PublicParam.free_parts]);
        return new(store.LoadInt("level"), store.LoadInt("level_ga"), store.LoadInt("coins"), store.LoadIntList("free_parts"), PublicParam.SaveFailed);
    }
}

/// <summary>
/// Watches the play scene frame by frame and tells when a run ends: the defeat screen shown, a
/// finished run gone on to the results screen (after the car launch and the car points), or 120 s
/// of game time gone (counted from the tap, or from the scene's start while nobody taps). Call
/// <see cref="AfterFrame"/> after every engine frame.
/// </summary>
public sealed class RunWatcher
{
    /// <summary>Game seconds after which a run that has not ended counts as timed out.</summary>
    public const float TimeoutSeconds = 120f;

    private readonly Engine engine;
    private int watchedLoad = -1;
    private long frames;
    private double sceneStart;
    private bool reported;
    private Finish? finish;
    private CameraUI? ui;
    private WorldContainer? container;
    private Ghosts.Ghost? ghost;

    private float? finishedAt;
    private float? crossedAt;

    public RunWatcher(Engine engine) => this.engine = engine;

    /// <summary>
    /// A run's clock for the timeout starts at the tap; once the hero is over the line it starts
    /// again, so a long course still gets its finish sequence played out to the results.
    /// </summary>
    private float TimeoutCountsFrom()
    {
        if (finish is { heroFinish: true } && ui is { RunStarted: true }) finishedAt ??= finish.LevelTime;
        return finishedAt ?? 0f;
    }

    /// <summary>Checks the run after a frame; returns its report in the frame it ends, else null.</summary>
    public RunReport? AfterFrame()
    {
        var scenes = engine.Scenes;
        if (engine.ActiveScene.Name != Game.PlaySceneName) return null;
        if (scenes.LoadCount != watchedLoad)
        {
            watchedLoad = scenes.LoadCount;
            frames = 0;
            sceneStart = engine.Time.ScaledTime;
            reported = false;
            ui = engine.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>();
            finish = ui?.finishScript;
            container = null;
            ghost = engine.Find(Ghosts.Ghost.ObjectName)?.GetComponent<Ghosts.Ghost>();
            finishedAt = null;
            crossedAt = null;
        }
        frames++;
        if (crossedAt == null && finish is { heroFinish: true } && ui is { RunStarted: true }) crossedAt = finish.LevelTime;
        if (reported || ui == null) return null;
        container ??= engine.FindComponent<WorldContainer>();

        var hero = ui.heroScript;
        RunOutcome? outcome = null;
        float runTime = ui.RunStarted && finish != null ? finish.LevelTime : (float)(engine.Time.ScaledTime - sceneStart);
        if (Course.RestartTrigger.IsStuck(engine))
            outcome = RunOutcome.Stuck;
        else if (ui.wasted_menu is { ActiveSelf: true })
            outcome = RunOutcome.Wasted;
        else if (ui.RunStarted && finish is { heroFinish: true } && ui.menu is { ActiveSelf: true })
            outcome = RunOutcome.Finished;
        else if (runTime - TimeoutCountsFrom() >= TimeoutSeconds)
            outcome = RunOutcome.Timeout;
        if (outcome == null) return null;

        reported = true;
        finishedAt = null;
        var race = ui.race;
        var state = PublicParam.Of(engine);
        return new RunReport
        {
            Seed = engine.Own<RunSeeds>().Current,
            Level = state.level,
            GlobalLevel = state.GlobalLevel,
            Template = container?.PlacedTemplate,
            Outcome = outcome.Value,
            Place = hero is { finalPlace: > 0 } ? hero.finalPlace : null,
            DamageCount = hero?.damage_count ?? 0,
            DamageMax = hero?.damage_max ?? 0,
            DurationSeconds = ui.RunStarted && finish != null ? finish.ReportedDuration ?? finish.LevelTime : 0f,
            FinishSeconds = race != null ? race.PlayerOne?.FinishSeconds : crossedAt,
            Coins = state.coins,
            CarPoints = outcome == RunOutcome.Finished ? finish?.CarPointsEarned : null,
            Frames = frames,
            Players = race != null ? PlayersOf(race) : null,
            GhostSeconds = ghost is { Running: true, Best: { } best } ? best.Seconds : null,
        };
    }

    private static List<PlayerReport> PlayersOf(Couch.CouchRace race)
    {
        var list = new List<PlayerReport>(race.players.Count);
        foreach (var p in race.players)
            list.Add(new PlayerReport(p.Number, p.Place > 0 ? p.Place : null, p.Runner.damage_count, p.FinishSeconds, p.Outcome.ToString().ToLowerInvariant()));
        return list;
    }
}
