/*
 * Plays couch races headless and checks the places, damage, joining and tables of the players.
 * Play runs the host on the test's own data folder and turns its output lines into JSON elements.
 * Tests pass it a callback that looks up the CameraUI, reads or changes the runners and leaves its
 * findings in captured locals, which are asserted once the run is over. A save or settings file
 * that a test needs has to be written to the folder before Play is called.
 */
using System.Text.Json;
using TumbleRun.App;
using TumbleRun.Couch;
using TumbleRun.Hero;
using TumbleRun.Run;

namespace TumbleRun.Tests.Couch;

public sealed class CouchRaceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so progress and settings saved by one case
    /// do not reach the next.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-couch-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Overrides the Headless and DataDir of the options it is given and fails the test if the host
    /// does not exit with 0. Tests that look at runs set Json; the others ignore the returned list.
    /// </summary>
    private List<JsonElement> Play(AppOptions options, Func<Engine, bool>? afterFrame = null)
    {
        var output = new StringWriter();
        Assert.Equal(0, HeadlessHost.Run(options with { Headless = true, DataDir = dir }, output, TextWriter.Null, afterFrame));
        // Clone detaches the element from its JsonDocument, which is not kept.
        return [.. output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone())];
    }

    /// <summary>
    /// Gives null while the scene has no such object, so callers match on the result and skip those
    /// frames.
    /// </summary>
    private static CameraUI? Ui(Engine e) => e.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>();

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_player_races_a_whole_run_to_the_results_with_a_place_of_their_own(int players)
    {
        // -1 cannot pass for a count, so a race that was never seen to start fails the comparison
        // below.
        int bots = -1, heroes = -1;
        var runs = Play(new AppOptions { Autoplay = true, Json = true, Runs = 2, Seed = 7, Players = players }, e =>
        {
            if (Ui(e) is { RunStarted: true })
            {
                bots = e.ActiveScene.Roots.Count(r => r.GetComponent<Bot>() != null);
                heroes = e.ActiveScene.Roots.Count(r => r.GetComponent<HeroController>() != null);
            }
            return false;
        });
        Assert.Equal(2, runs.Count);
        // Bots fill the field up to three runners: two players leave room for one bot, three for
        // none.
        Assert.Equal((3 - players, players), (bots, heroes));
        foreach (var run in runs)
        {
            var list = run.GetProperty("players").EnumerateArray().ToList();
            Assert.Equal(Enumerable.Range(1, players), list.Select(p => p.GetProperty("player").GetInt32()));
            var places = list.Select(p => p.GetProperty("place").GetInt32()).ToList();
            // A shared place would make the distinct count smaller than the number of players.
            Assert.Equal(players, places.Distinct().Count());
            // The upper bound is 3 even with two players, because the bot can take a place between
            // or ahead of them.
            Assert.All(places, p => Assert.InRange(p, 1, 3));
            // The run's own place is that of player 1, who comes first in the list as checked
            // above.
            Assert.Equal(run.GetProperty("place").GetInt32(), places[0]);
            Assert.All(list, p => Assert.NotEqual("running", p.GetProperty("outcome").GetString()));
            Assert.All(list.Where(p => p.GetProperty("outcome").GetString() == "finished"), p => Assert.True(p.GetProperty("finish_s").GetDouble() > 5));
        }
    }

    [Fact]
    public void The_first_at_the_line_waits_fifteen_seconds_for_a_player_who_does_not_come_and_places_them_by_distance()
    {
        float? crossed = null, began = null;
        var runs = Play(new AppOptions { Autoplay = true, Json = true, Runs = 1, Seed = 7, Players = 2 }, e =>
        {
            if (Ui(e) is not { race: { } race, finishScript: { } finish }) return false;
            // player 2 never pushes
            foreach (var g in race.players.Skip(1)) g.Runner.party = null;
            // Both values are taken once, on the first frame that has them: crossed is player 1's
            // finish time, began the level time when a winner is first set. Their difference is
            // the wait.
            if (crossed == null && race.PlayerOne is { Outcome: PlayerOutcome.Finished } p1) crossed = p1.FinishSeconds;
            if (began == null && race.Winner != null) began = finish.LevelTime;
            return false;
        });
        Assert.NotNull(crossed);
        Assert.InRange(began!.Value - crossed!.Value, CouchRace.WaitForOthers - 0.05f, CouchRace.WaitForOthers + 0.05f);
        var list = runs[0].GetProperty("players").EnumerateArray().ToList();
        Assert.Equal("finished", list[0].GetProperty("outcome").GetString());
        // Player 2 is still running when the race closes, so there is a place but a null finish
        // time.
        Assert.Equal(("running", JsonValueKind.Null), (list[1].GetProperty("outcome").GetString(), list[1].GetProperty("finish_s").ValueKind));
        Assert.True(list[1].GetProperty("place").GetInt32() > list[0].GetProperty("place").GetInt32());
        // player 1 crossed the line: the run pays as a finished one
        Assert.True(runs[0].GetProperty("salary").GetInt32() > 0);
    }

    [Fact]
    public void A_wasted_player_leaves_the_race_and_the_others_race_on_to_the_finish()
    {
        bool defeatShown = false;
        var runs = Play(new AppOptions { Autoplay = true, Json = true, Runs = 1, Seed = 7, Players = 3, Level = 5 }, e =>
        {
            if (Ui(e) is not { RunStarted: true, race: { } race } ui) return false;
            // Gathers over the frames, so a defeat screen that shows for a moment and closes again
            // still fails the test.
            defeatShown |= ui.wasted_menu is { ActiveSelf: true };
            // player 3 is hit until nothing is left, as the hazards' one damage entry would
            var p3 = race.players[2].Runner;
            // One hit a frame, with damageOk forced on before each, until die is set.
            if (!p3.die) { p3.damageOk = true; p3.SetDamage(); }
            return false;
        });
        Assert.False(defeatShown);
        var list = runs[0].GetProperty("players").EnumerateArray().ToList();
        Assert.Equal("wasted", list[2].GetProperty("outcome").GetString());
        Assert.Equal("finished", runs[0].GetProperty("outcome").GetString());
        // Player 3 is wasted, so the finisher found here must be player 1 or 2.
        Assert.Contains(list, p => p.GetProperty("outcome").GetString() == "finished");
    }

    [Theory]
    [InlineData("pad 2 a")]
    [InlineData("key rctrl")]
    [InlineData("pad 3 x")]
    public void A_joined_players_pad_or_key_pushes_their_runner_and_nobody_elses(string press)
    {
        // "pad 3 x" is the one press with a 3 in it; "pad 2 a" and "key rctrl" both belong to
        // player 2.
        int player = press.Contains('3') ? 3 : 2;
        (float mine, float other) Reached(string pushes)
        {
            var script = InputScript.Parse("at 2s tap 270 850\n" + pushes, out var error)!;
            Assert.Null(error);
            float z = 0f, other = 0f;
            // Each call plays nine seconds with the same seed and keeps the positions of the last
            // frame, so two calls differ by their pushes alone.
            Play(new AppOptions { InputScript = script, Frames = 60 * 9, Seed = 3, Players = 3 }, e =>
            {
                if (Ui(e) is not { RunStarted: true } ui) return false;
                z = ui.guests.First(g => g.player == player).bodyHeroGa!.Transform.Position.Z;
                other = ui.guests.First(g => g.player != player).bodyHeroGa!.Transform.Position.Z;
                return false;
            });
            return (z, other);
        }
        // Gives six presses, from 3s to 8s, after the tap at 2s and before the run ends at nine
        // seconds.
        var pushes = string.Join('\n', Enumerable.Range(0, 6).Select(i => $"at {3 + i}s {press}"));
        // The baseline: how far both joined players get with the tap but no press of their own.
        var (still, otherStill) = Reached("");
        var (pushed, otherPushed) = Reached(pushes);
        Assert.True(pushed - still > 3f, $"{pushed} against {still}");
        // the other joined player got no push from it
        Assert.InRange(otherPushed - otherStill, -0.5f, 0.5f);
    }

    [Theory]
    [InlineData("test")]
    [InlineData("18")]
    public void A_hazard_hurts_the_joined_player_it_touches_and_not_the_hero_at_the_start(string course)
    {
        // player 1 starts the run and never hops again; players 2 and 3 hop on through the hazards
        var hops = string.Join('\n', Enumerable.Range(0, 70).Select(i => $"at {3 + i * 0.6:0.0}s pad {2 + i % 2} a"));
        // The 70 hops are 0.6 s apart, from 3.0s (i = 0) to 44.4s (i = 69). i % 2 alternates pads
        // 2 and 3, so each player hops every 1.2 s, and the last hop falls inside the 50 seconds
        // played.
        var script = InputScript.Parse("at 2s tap 270 850\n" + hops, out var error)!;
        Assert.Null(error);
        // If the run never started, both would stay at -1 and the checks below would fail.
        int heroHits = -1, guestHits = -1;
        Play(new AppOptions { InputScript = script, Frames = 60 * 50, Seed = 3, Players = 3, Course = course }, e =>
        {
            if (Ui(e) is not { RunStarted: true } ui) return false;
            heroHits = ui.heroScript!.damage_count;
            guestHits = ui.guests.Sum(g => g.damage_count);
            return false;
        });
        Assert.True(guestHits > 0, "no joined player was hit");
        Assert.Equal(0, heroHits);
    }

    [Fact]
    public void On_the_start_screen_a_pad_joins_and_leaves_and_a_key_joins_with_the_start_shown()
    {
        var script = InputScript.Parse("at 2s pad 2 a\nat 3s key rshift\nat 4s pad 2 b\nat 5s hold 1.3 key rshift", out var error)!;
        Assert.Null(error);
        var seen = new SortedDictionary<int, (int guests, string p2, string p3)>();
        Play(new AppOptions { InputScript = script, Frames = 60 * 8, Seed = 3 }, e =>
        {
            if (Ui(e) is not { } ui || e.FindComponent<JoinPanel>() is not { } panel) return false;
            // The cast cuts off the fraction and later frames overwrite earlier ones, so seen[2]
            // holds the last frame before 3 s, with the press at 2 s already handled.
            int second = (int)e.Time.ScaledTime;
            // lines is indexed by player number, so entry 2 is player 2's.
            seen[second] = (ui.guests.Count, panel.lines[2]!.Text, panel.lines[3]!.Text);
            return false;
        });
        Assert.Equal(0, seen[1].guests);
        Assert.Equal("P2: A on pad 2 or Right Ctrl joins", seen[1].p2);
        Assert.Equal("P3: A on pad 3 or Right Shift joins", seen[1].p3);
        Assert.Equal(1, seen[2].guests);
        Assert.StartsWith("P2 IN", seen[2].p2);
        Assert.Equal(2, seen[3].guests);
        Assert.StartsWith("P3 IN", seen[3].p3);
        Assert.Equal(1, seen[4].guests);      // B left
        Assert.StartsWith("P2: A", seen[4].p2);
        // The hold lasts from 5 s to 6.3 s. At the end of second 5 the key has been down for about
        // one second and player 3 is still in; by second 7 the player has left. Second 6 is not
        // checked, as the change may fall within it.
        Assert.Equal(1, seen[5].guests);      // a short hold keeps player 3 in
        Assert.Equal(0, seen[7].guests);      // a held key leaves
    }

    [Fact]
    public void The_results_list_every_players_place_parts_and_time_with_the_joined_ones_not_saved()
    {
        string? table = null;
        var runs = Play(new AppOptions { Autoplay = true, Json = true, Runs = 1, Seed = 7, Players = 3 }, e =>
        {
            // Empty text is skipped, so table keeps the last filled version.
            if (Ui(e)?.race?.table is { } t && t.Text.Length > 0) table = t.Text;
            return false;
        });
        var list = runs[0].GetProperty("players").EnumerateArray().ToList();
        // The first line is a heading; the rest are the players in order.
        var lines = table!.Split('\n').Skip(1).ToList();
        Assert.Equal(3, lines.Count);
        // Places count from 1, so entry 0 is a filler that keeps the place usable as the index.
        string[] ordinals = ["", "1st", "2nd", "3rd"];
        for (int i = 0; i < 3; i++)
        {
            // With place 2 and 4 hits, player 1's line must start "P1  2nd · 4 part"; stopping at
            // "part" lets both singular and plural match.
            Assert.StartsWith($"P{i + 1}  {ordinals[list[i].GetProperty("place").GetInt32()]} · {list[i].GetProperty("damage_count").GetInt32()} part", lines[i]);
            Assert.Equal(i > 0, lines[i].EndsWith("(guest, not saved)", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_joined_player_picks_a_suit_the_save_owns_and_its_armour_is_theirs_not_the_heros()
    {
        // the save owns the boxman's head and torso
        Directory.CreateDirectory(dir);
        // The store is disposed before Play starts, so the game opens the folder with the list
        // already written. Its two zeros mark the owned pieces.
        using (var store = new SqliteSaveStore(new DataFolder(dir)))
            store.SaveIntList("boxman_suit_price", [0, 0, 110, 110, 110, 110, 110, 110, 110, 110, 110]);
        var script = InputScript.Parse("at 2s pad 2 a\nat 3s pad 2 right", out var error)!;
        Assert.Null(error);
        int guestArmour = 0, heroArmour = 0, heroPower = 0;
        string line = "";
        List<int>? powers = null;
        Play(new AppOptions { InputScript = script, Frames = 60 * 5, Seed = 3 }, e =>
        {
            // The list pattern matches when exactly one guest has joined, so frames before the
            // join at 2s are skipped.
            if (Ui(e) is not { guests: [var guest] } ui) return false;
            var state = TumbleRun.State.PublicParam.Of(e);
            (guestArmour, heroArmour, heroPower, powers) = (guest.damage_max, ui.heroScript!.damage_max, state.current_power, state.GetSuitPower("boxman"));
            line = e.FindComponent<JoinPanel>()!.lines[2]!.Text;
            return false;
        });
        Assert.NotNull(powers);
        Assert.StartsWith("P2 IN · BOXMAN", line);
        // 11 is the armour without a suit, as the hero's value below shows; the two owned pieces
        // add their powers and the other nine add nothing.
        Assert.Equal(11 + powers[0] + powers[1], guestArmour);
        Assert.Equal((11, 11), (heroArmour, heroPower));
    }

    [Fact]
    public void A_race_nobody_finishes_ends_on_the_defeat_screen_with_every_player_listed()
    {
        string? table = null;
        var runs = Play(new AppOptions { Autoplay = true, Json = true, Runs = 1, Seed = 7, Players = 2, Level = 5 }, e =>
        {
            if (Ui(e) is not { RunStarted: true, race: { } race } ui) return false;
            // every player is hit until nothing is left, as the hazards' one damage entry would
            foreach (var p in race.players)
                if (!p.Runner.die) { p.Runner.damageOk = true; p.Runner.SetDamage(); }
            // Keeps the first table text seen while the defeat screen is active.
            if (ui.wasted_menu is { ActiveSelf: true }) table ??= race.defeatTable?.Text;
            return false;
        });
        Assert.Equal("wasted", runs[0].GetProperty("outcome").GetString());
        Assert.All(runs[0].GetProperty("players").EnumerateArray(), p => Assert.Equal("wasted", p.GetProperty("outcome").GetString()));
        // The first word of each line is enough to prove a heading and then both players in order,
        // with no bot listed.
        Assert.Equal(["THE", "P1", "P2"], table!.Split('\n').Select(l => l.Split(' ')[0]));
        Assert.Contains("wasted", table);
    }

    [Fact]
    public void A_joined_players_key_follows_the_settings_where_it_was_rebound()
    {
        Directory.CreateDirectory(dir);
        var rebound = new PlayerSettings();
        Assert.True(rebound.TryBind(GameAction.Player2Hop, Key.K, out _));
        // Has to be saved before Play, since the game learns of the new key from this folder.
        Assert.True(PlayerSettingsFile.Save(new DataFolder(dir), rebound));
        var script = InputScript.Parse("at 2s key rctrl\nat 3s key k", out var error)!;
        Assert.Null(error);
        var guests = new SortedDictionary<int, (int count, string line)>();
        Play(new AppOptions { InputScript = script, Frames = 60 * 4, Seed = 3 }, e =>
        {
            if (Ui(e) is { } ui && e.FindComponent<JoinPanel>() is { } panel) guests[(int)e.Time.ScaledTime] = (ui.guests.Count, panel.lines[2]!.Text);
            return false;
        });
        // The entry is from the end of second 2, after Right Ctrl was pressed, so a count of 0
        // shows that the old key did nothing. K, pressed at 3s, then joins.
        Assert.Equal((0, "P2: A on pad 2 or K joins"), guests[2]);   // Right Ctrl is no longer player 2's
        Assert.Equal(1, guests[3].count);
    }
}
