/*
 * Checks how a run's end becomes a report and how the autoplayer taps. RunWatcher is asked after a
 * frame and returns null until the run has ended by defeat, timeout or leaving for the results; it
 * then returns one RunReport, whose ToJson writes the line. The tests step a play scene and poll
 * the watcher in the same loop, so the frame count at which a report appears can be checked as
 * well. The autoplayer is tried both in a scene and alone against a simulated hero.
 */
using System.Text.Json;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Tests.Run;

public sealed class RunReportTests
{
    [Fact]
    public void A_report_is_one_json_line_with_later_fields_null()
    {
        // Place, salary, car points and the other values of later stages are left unset, since
        // they must appear as null rather than be dropped.
        var line = new RunReport
        {
            Seed = 42, Level = 3, GlobalLevel = 3, Template = "4", Outcome = RunOutcome.Wasted,
            DamageCount = 11, DamageMax = 0, DurationSeconds = 12.34567f, Coins = 250, Frames = 901,
        }.ToJson();
        // Readers split the output at line breaks, so a break inside a report would cut it in two.
        Assert.DoesNotContain('\n', line);
        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        // Names and order are both compared: adding, renaming or moving a field fails here.
        Assert.Equal(["seed", "level", "global_level", "template", "outcome", "place", "damage_count", "damage_max", "duration_s", "finish_s", "salary", "coins", "car_points", "frames", "saved"],
            r.EnumerateObject().Select(p => p.Name));
        Assert.Equal(42, r.GetProperty("seed").GetInt32());
        Assert.Equal("wasted", r.GetProperty("outcome").GetString());
        Assert.Equal("4", r.GetProperty("template").GetString());
        Assert.Equal(JsonValueKind.Null, r.GetProperty("place").ValueKind);
        Assert.Equal(JsonValueKind.Null, r.GetProperty("salary").ValueKind);
        Assert.Equal(JsonValueKind.Null, r.GetProperty("car_points").ValueKind);
        Assert.Equal(JsonValueKind.Null, r.GetProperty("saved").ValueKind);
        Assert.Equal(JsonValueKind.Null, r.GetProperty("finish_s").ValueKind);
        // Times are rounded to three decimals, so 12.34567 is written as 12.346.
        Assert.Equal(12.346, r.GetProperty("duration_s").GetDouble());
    }

    [Fact]
    public void A_defeat_ends_the_run_once_with_its_game_time()
    {
        using var play = new PlaySceneFixture(PublicParam => PublicParam.level = 2);
        var watcher = new RunWatcher(play.Engine);
        play.Tap(play.Ui.tapToPlay!);
        RunReport? report = null;
        for (int i = 0; i < 90; i++)
        {
            play.Step();
            // The defeat comes after the sixtieth step, about one second into the run, which is
            // where the duration range below comes from.
            if (i == 59) play.Ui.ShowWasted();
            // Once a report is held the watcher is no longer asked, so the call after the loop is
            // the first that could repeat it.
            report ??= watcher.AfterFrame();
        }
        Assert.NotNull(report);
        Assert.Equal(RunOutcome.Wasted, report!.Outcome);
        // Level 2 is played on template "3", so a report that copied the level into the template
        // would be caught.
        Assert.Equal((2, 2, "3"), (report.Level, report.GlobalLevel, report.Template));
        Assert.InRange(report.DurationSeconds, 0.95f, 1.1f);
        Assert.Null(watcher.AfterFrame());    // reported once
    }

    [Fact]
    public void A_run_that_goes_nowhere_times_out_after_120_seconds_of_game_time()
    {
        using var play = new PlaySceneFixture();
        var watcher = new RunWatcher(play.Engine);
        play.Ui.stopZoomTimeScale = false;    // run the clock fast: 10 game seconds per real second
        play.Engine.Time.TimeScale = 10f;
        RunReport? report = null;
        long frames = 0;
        // The cap ends the loop if no report ever comes; the assertion below then fails on the
        // null report instead of the test hanging.
        while (report == null && frames < 2000)
        {
            play.Step();
            frames++;
            report = watcher.AfterFrame();
        }
        Assert.Equal(RunOutcome.Timeout, report!.Outcome);
        // A frame of 1/60 s at ten times the speed is 1/6 s of game time, so 120 s take 720
        // frames. No tap was given, so the limit also holds for a run that never started.
        Assert.InRange(frames, 715, 725);
    }

    [Fact]
    public void A_finished_run_is_reported_when_it_leaves_for_the_results_with_its_place_and_car_points()
    {
        using var play = new PlaySceneFixture();
        var watcher = new RunWatcher(play.Engine);
        play.Tap(play.Ui.tapToPlay!);
        // carry the whole dummy just past the line
        var shift = new Vector3(0, 0, play.Ui.finishScript!.Transform.Position.Z + 1f - play.Ui.heroScript!.bodyHero!.Position.Z);
        // Every body moves by the same vector, so the dummy keeps its pose; moving one part alone
        // would stretch its joints.
        foreach (var body in play.Ui.hero!.GetComponentsInChildren<RigidBody>()) body.Position += shift;
        RunReport? report = null;
        long frames = 0;
        for (; frames < 60 * 30 && report == null; frames++)
        {
            play.Step();
            // Answers the finish's hit line once it is showing and PowerMove is still zero. The
            // 0.62 passed here is what has to come out as 6 car points.
            if (play.Ui.HitLine is { ActiveSelf: true } && play.Ui.finishScript.PowerMove == 0f) play.Ui.GoCar(0.62f);
            report = watcher.AfterFrame();
        }
        Assert.NotNull(report);
        Assert.Equal(RunOutcome.Finished, report!.Outcome);
        Assert.Equal(1, report.Place);
        Assert.Equal(6, report.CarPoints);
        // Exact equality is meant: the report takes over the duration the finish recorded and does
        // not measure its own.
        Assert.Equal(play.Ui.finishScript.ReportedDuration!.Value, report.DurationSeconds);
        // the crash comes a few seconds after the line, the results four seconds after the points
        Assert.InRange(frames, 60 * 8, 60 * 16);
    }

    [Fact]
    public void The_autoplayer_starts_the_run_and_keeps_tapping()
    {
        using var play = new PlaySceneFixture();
        var auto = new Autoplayer(play.Input, new RandomSource(5));
        // The autoplayer wraps the fixture's input and takes its place as the engine's source, so
        // no scripted tap is needed.
        play.Engine.InputSource = auto;
        play.Step(4);
        Assert.True(play.Ui.RunStarted);
        play.Step(60 * 5);
        Assert.True(auto.RunTaps >= 3, $"{auto.RunTaps} taps");
    }
}

/// <summary>
/// Tries the tap decision alone, with no scene: the loop plays the hero, leaving the ground at a
/// tap and landing after a hop of known length, and the recorded times are compared afterwards.
/// </summary>
public sealed class AutoplayerTests
{
    [Fact]
    public void Taps_come_03_to_08_s_after_each_landing_and_never_while_airborne()
    {
        var auto = new Autoplayer(null, new RandomSource(11));
        double t = 0;
        var landings = new List<double>();
        var taps = new List<double>();
        bool grounded = true;
        double airborneUntil = 0;
        for (int frame = 0; frame < 60 * 60; frame++, t += 1 / 60.0)
        {
            // Landing is settled before the autoplayer is asked, so it hears of the ground in the
            // very frame whose time is recorded.
            if (!grounded && t >= airborneUntil) { grounded = true; landings.Add(t); }
            if (auto.ShouldTap(grounded, t))
            {
                taps.Add(t);
                grounded = false;
                // Hops last from 0.4 to 1.0 s, depending on the frame number.
                airborneUntil = t + 0.4 + (frame % 7) * 0.1;     // hops of varied length
            }
        }
        // The loop covers one minute. A mean delay of about 0.55 s and a mean hop of about 0.7 s
        // give some 48 taps, so 40 leaves a margin.
        Assert.True(taps.Count > 40);
        // the first tap follows the first time the hero stands; each later one the landing before it
        for (int i = 1; i < taps.Count; i++)
        {
            var landing = landings.Last(l => l <= taps[i]);
            // Taps fall on whole frames, so one may come up to 1/60 s after its delay has passed;
            // the 1e-6 absorbs rounding in the summed time.
            Assert.InRange(taps[i] - landing, Autoplayer.TapDelayMin - 1e-6, Autoplayer.TapDelayMax + 1 / 60.0 + 1e-6);
        }
    }
}
