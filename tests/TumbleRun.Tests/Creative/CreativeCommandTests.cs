/*
 * Runs the game headless with creative options and checks recording, replay, the panel and the
 * command-line rules. Most tests make a temporary data folder, seed it through SqliteSaveStore or
 * an earlier recording, run HeadlessHost on it and delete it in the end. That folder is the only
 * link between runs, so the order of runs within a test matters: a slot must be recorded before it
 * can be replayed. Results come from the JSON lines that the host prints, or from a callback that
 * looks into the live engine. The last two tests check option parsing and the encoder lookup
 * without running the game.
 */
using System.Text.Json;
using TumbleRun.App;
using TumbleRun.Creative;
using TumbleRun.State;

namespace TumbleRun.Tests.Creative;

public sealed class CreativeCommandTests
{
    [Fact]
    public void A_run_recorded_from_the_command_line_replays_to_the_same_place_at_the_same_time()
    {
        var dir = Directory.CreateTempSubdirectory("tumble-record-").FullName;
        try
        {
            // Fills slot 2 in the folder that all later runs of this test share.
            var recorded = Run(new AppOptions { Headless = true, Autoplay = true, Creative = true, Record = 2, Runs = 1, Json = true, Seed = 5, DataDir = dir });
            Assert.Equal("finished", recorded.GetProperty("outcome").GetString());
            double a = recorded.GetProperty("finish_s").GetDouble(), da = recorded.GetProperty("duration_s").GetDouble();

            // nobody taps: the replay moves the runners, goes back to the slot's level by itself
            // although the progress moved on, and stops the power meter as it was stopped, so the
            // launch and the crash end the run as they did; another seed changes none of it
            var driven = Run(new AppOptions { Headless = true, Creative = true, Replay = 2, Runs = 1, Json = true, Seed = 11, DataDir = dir });
            SameRun(recorded, driven);

            // the autoplayer's taps on the meter change nothing either
            var replayed = Run(new AppOptions { Headless = true, Autoplay = true, Creative = true, Replay = 2, Runs = 1, Json = true, Seed = 12, DataDir = dir });
            SameRun(recorded, replayed);

            // a slot saved before the meter's moment was kept: replayed up to the finish, where the
            // meter waits for a tap that never comes, so the run times out after the finish
            using (var store = new SqliteSaveStore(new DataFolder(dir)))
            {
                // Proves that recording wrote the key; otherwise the delete would do nothing and
                // the timeout below would have another cause.
                Assert.True(store.Exists(Customization.MeterKey(2)));
                store.Delete(Customization.MeterKey(2));
            }
            var old = Run(new AppOptions { Headless = true, Creative = true, Replay = 2, Runs = 1, Json = true, Seed = 11, DataDir = dir });
            Assert.Equal("timeout", old.GetProperty("outcome").GetString());
            Assert.Equal(recorded.GetProperty("place").GetInt32(), old.GetProperty("place").GetInt32());
            // The finish time still has to match, since the missing meter moment matters only
            // after the crossing.
            Assert.InRange(old.GetProperty("finish_s").GetDouble(), a * 0.98, a * 1.02);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_replay_is_a_film_that_leaves_the_saved_level_coins_parts_and_car_points_as_they_were()
    {
        var dir = Directory.CreateTempSubdirectory("tumble-film-").FullName;
        try
        {
            Run(new AppOptions { Headless = true, Autoplay = true, Creative = true, Record = 2, Runs = 1, Json = true, Seed = 5, DataDir = dir });
            // the player has moved on since the slot was recorded at the first level
            using (var store = new SqliteSaveStore(new DataFolder(dir)))
            {
                // These values differ from what the recording run left, so a replay that wrote
                // back the slot's level or its own rewards would show up. The store is closed
                // before the next run opens the same folder.
                store.SaveInt("level", 4);
                store.SaveInt("coins", 368);
                store.SaveInt("car_points", 17);
                store.SaveIntList("free_parts", [3, 5]);
                store.SaveBool("upGameLevel", false);
            }
            // Taken after the edits and before the film, as the reference for a comparison of the
            // whole saved state.
            var before = StateDump.ReadOnly(new DataFolder(dir));

            // from the command line, with the menu after the film gone through (continue, the box)
            var film = Run(new AppOptions { Headless = true, Autoplay = true, TakeOffers = true, Creative = true, Replay = 2, Runs = 1, Json = true, Seed = 12, DataDir = dir });
            Assert.Equal("finished", film.GetProperty("outcome").GetString());
            // The film reports the level the slot was recorded at, 0, while the save stays at 4.
            Assert.Equal(0, film.GetProperty("level").GetInt32());
            Assert.Equal(before, StateDump.ReadOnly(new DataFolder(dir)));

            // the panel's P on the player's own level, and the run after it played and paid as usual
            var script = InputScript.Parse("at 1s key p", out _)!;
            var p = Run(new AppOptions { Headless = true, Autoplay = true, Creative = true, InputScript = script, Runs = 2, Json = true, Seed = 12, DataDir = dir }, lines: 2);
            Assert.Equal(4, p[0].GetProperty("saved").GetProperty("level").GetInt32());
            Assert.Equal(368, p[0].GetProperty("saved").GetProperty("coins").GetInt32());
            Assert.Equal(4, p[1].GetProperty("level").GetInt32());
            // The film left the coins at 368; the run after it has to pay, which shows that the
            // film's hold on the save ends with it.
            Assert.True(p[1].GetProperty("saved").GetProperty("coins").GetInt32() > 368);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each row reaches a rebuilt course by another way: a panel key, a key together with the
    /// record option, or the replay option with no key at all.
    /// </summary>
    [Theory]
    [InlineData("at 2s key r", null, null)]
    [InlineData("at 2s key p", null, null)]
    [InlineData("at 2s key space", 1, null)]
    [InlineData("", null, 1)]
    public void The_panel_s_sky_and_fog_stay_on_the_course_built_again_to_record_or_replay(string keys, int? record, int? replay)
    {
        var dir = Directory.CreateTempSubdirectory("tumble-styled-").FullName;
        try
        {
            var sky = new Color(0.9f, 0.1f, 0.2f, 1f);
            var fog = new Color(0.1f, 0.8f, 0.3f, 1f);
            using (var store = new SqliteSaveStore(new DataFolder(dir)))
            {
                // Stored before the host starts, so the panel finds the colours as a player's
                // earlier choice.
                store.SaveColor("skyColorSet1", sky);
                store.SaveColor("fogColor", fog);
            }
            // The added quit line ends every case at 3.5 s, which leaves 1.5 s after a key at 2 s
            // for the course to be rebuilt.
            var script = InputScript.Parse(keys + "\nat 3.5s quit", out _)!;
            Color? shownSky = null, shownFog = null;
            bool rebuilt = false;
            HeadlessHost.Run(new AppOptions { Headless = true, Creative = true, Record = record, Replay = replay, InputScript = script, Seed = 5, DataDir = dir },
                TextWriter.Null, TextWriter.Null, e =>
                {
                    // Frames before the panel has started up are skipped, because the colours are
                    // not yet its own.
                    if (e.FindComponent<Customization>() is not { StartedUp: true } panel) return false;
                    // Latched over all frames. Without it the colour checks could pass on the
                    // first course, with no recording or replay ever begun.
                    rebuilt |= panel.recording || panel.playRecording;
                    // Overwritten on each frame, so the values checked are the last ones seen,
                    // after the rebuild. With no sky in the scene this is null and the test fails.
                    shownSky = e.FindComponent<SkyGradient>()?.Gradient.ColorKeys[0].Color;
                    shownFog = e.RenderSettings.FogColor;
                    return false;
                });
            Assert.True(rebuilt, "no recording or replay began");
            Assert.Equal(sky, shownSky);
            Assert.Equal(fog, shownFog);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The two levels cover both sides of the rule checked at the end: no damage per hit at level
    /// 0, some at level 5.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_panel_opened_with_F2_shows_the_hero_s_real_damage_per_hit(int level)
    {
        var dir = Directory.CreateTempSubdirectory("tumble-damage-").FullName;
        try
        {
            string? shown = null;
            // Starts at -1, which no hero has here, so a run that never finds the panel or the
            // hero fails the checks below.
            int power = -1;
            bool open = false;
            HeadlessHost.Run(new AppOptions { Headless = true, Creative = true, Level = level, InputScript = InputScript.Parse("at 2s key f2\nat 3s quit", out _), Seed = 5, DataDir = dir },
                TextWriter.Null, TextWriter.Null, e =>
                {
                    // The values of the last frame win, which comes after F2 at 2 s and before the
                    // quit at 3 s.
                    if (e.FindComponent<Customization>() is not { } panel) return false;
                    (shown, power, open) = (panel.damageField?.Text, panel.heroScript?.damagePower ?? -1, panel.IsOpen);
                    return false;
                });
            Assert.True(open, "F2 did not open the panel");
            // The field's text is compared with the power read from the hero in the same frame, so
            // a fixed text in the panel would fail at one of the levels.
            Assert.Equal(power.ToString(System.Globalization.CultureInfo.InvariantCulture), shown);
            Assert.True(level == 0 ? power == 0 : power > 0, $"hit power {power} at level {level}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Finished like the recorded run: same place and car points, the crossing and the whole duration within 2 %.</summary>
    private static void SameRun(JsonElement recorded, JsonElement replay)
    {
        // The outcome comes first, since the finish fields mean little for a run that timed out.
        Assert.Equal("finished", replay.GetProperty("outcome").GetString());
        Assert.Equal(recorded.GetProperty("template").GetString(), replay.GetProperty("template").GetString());
        Assert.Equal(recorded.GetProperty("place").GetInt32(), replay.GetProperty("place").GetInt32());
        Assert.Equal(recorded.GetProperty("car_points").GetInt32(), replay.GetProperty("car_points").GetInt32());
        foreach (var field in new[] { "finish_s", "duration_s" })
        {
            double want = recorded.GetProperty(field).GetDouble();
            // A recorded 30 s, for example, allows 29.4 to 30.6 s; place and car points have to
            // match exactly.
            Assert.InRange(replay.GetProperty(field).GetDouble(), want * 0.98, want * 1.02);
        }
    }

    private static JsonElement Run(AppOptions options) => Run(options, lines: 1)[0];

    /// <summary>
    /// Runs the host and returns one JSON element for each line of output. Fails on an exit code
    /// other than 0 or on any number of lines but the expected one, so stray text on the output is
    /// caught too.
    /// </summary>
    private static JsonElement[] Run(AppOptions options, int lines)
    {
        var output = new StringWriter();
        Assert.Equal(0, HeadlessHost.Run(options, output, TextWriter.Null));
        // TrimEnd drops the last line break, which would otherwise add an empty entry to the
        // split.
        var all = output.ToString().TrimEnd().Split('\n');
        Assert.Equal(lines, all.Length);
        // Clone makes the element independent of its JsonDocument, which is not kept.
        return [.. all.Select(l => JsonDocument.Parse(l).RootElement.Clone())];
    }

    /// <summary>
    /// The arguments are split at single spaces, so no value in a row may contain one.
    /// </summary>
    [Theory]
    [InlineData("--record 1", "--record needs --creative")]
    [InlineData("--creative --record 1 --replay 2", "--record and --replay are two separate jobs")]
    [InlineData("--creative --replay 5", "slots are 0 to 4")]
    [InlineData("--creative --capture /tmp/x", "--capture records a replay")]
    [InlineData("--creative --replay 1 --capture /tmp/x --headless", "--capture needs the window")]
    [InlineData("--screen creative", "--screen creative needs --creative")]
    public void Creative_options_out_of_place_are_refused_with_one_line(string args, string message)
    {
        var error = new StringWriter();
        // The delegate returns 0, so options that got past the checks would give 0 and not
        // UsageError.
        int code = TumbleRun.App.Cli.Run(args.Split(' '), _ => 0, error);
        Assert.Equal(TumbleRun.App.Cli.UsageError, code);
        Assert.Contains(message, error.ToString());
    }

    [Fact]
    public void The_encoder_is_found_on_the_path_only_as_an_executable_file_and_gets_an_argument_list()
    {
        // Unix file modes do not exist on Windows, and setting one there throws.
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("tumble-path-").FullName;
        try
        {
            var exe = Path.Combine(dir, "ffmpeg");
            File.WriteAllText(exe, "");
            Assert.Null(ReplayCapture.FindOnPath("ffmpeg", dir)); // not executable
            File.SetUnixFileMode(exe, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            // The relative entry comes first, so the search has to pass over it and go on to the
            // absolute folder.
            Assert.Equal(exe, ReplayCapture.FindOnPath("ffmpeg", "relative/bin" + Path.PathSeparator + dir));
            Assert.Null(ReplayCapture.FindOnPath("ffmpeg", "relative/bin"));
            // The folder name has a space in it: each argument is its own list entry, so the path
            // stays whole without quotes.
            var args = ReplayCapture.EncoderArguments("/tmp/a b");
            Assert.Contains("/tmp/a b/frame-%06d.png", args);
            // The encoder takes its output file as the last argument, so anything new has to go in
            // before it.
            Assert.Equal("/tmp/a b/replay.mp4", args[^1]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
