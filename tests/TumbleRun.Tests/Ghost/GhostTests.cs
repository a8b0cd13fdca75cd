/*
 * Plays whole headless races into throwaway data folders and checks how the best finish is stored,
 * raced against and replaced. Play runs one race and returns its JSON summary, in which the key
 * ghost_s appears only when a ghost took part. Store opens the same save database between two
 * races to delete or damage the recorded track. Races that share a folder build on each other, so
 * their order and seeds are part of each test.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using TumbleRun.App;
using TumbleRun.Ghosts;

namespace TumbleRun.Tests.Ghost;

public sealed class GhostTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the rows of a theory start from an empty
    /// root although they reuse the same subfolder name.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("tumble-ghost-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Runs one autoplayed race to its end and demands exit code 0. Output must be a single JSON
    /// object, which is why Runs stays at 1. Calling it again with the same dir continues from the
    /// save left there.
    /// </summary>
    private static JsonObject Play(string dir, int seed, string course = "3", Func<Engine, bool>? afterFrame = null)
    {
        var output = new StringWriter();
        var options = new AppOptions { Headless = true, Autoplay = true, Json = true, Runs = 1, Seed = seed, Course = course, DataDir = dir };
        Assert.Equal(0, HeadlessHost.Run(options, output, TextWriter.Null, afterFrame));
        return JsonNode.Parse(output.ToString().Trim())!.AsObject();
    }

    /// <summary>
    /// The store is disposed before this returns, so the next race opens the database with the
    /// change in it.
    /// </summary>
    private static void Store(string dir, Action<ISaveStore> change)
    {
        using var store = new SqliteSaveStore(new DataFolder(dir));
        change(store);
    }

    [Theory]
    [InlineData(540, 960, 150)]
    [InlineData(1366, 768, 125)]
    [InlineData(1920, 1080, 125)]
    [InlineData(2560, 1080, 150)]
    public void The_finish_times_stay_clear_of_the_race_bar_at_a_larger_interface_size(int width, int height, int size)
    {
        (Vector2 min, Vector2 max)? times = null, bar = null;
        var options = new AppOptions { Headless = true, Autoplay = true, Runs = 1, Seed = 7, Course = "0", DataDir = Path.Combine(root, "note") };
        HeadlessHost.Run(options, TextWriter.Null, TextWriter.Null, e =>
        {
            // Size and interface scale are set again on every callback, before the boxes are
            // measured. The callback returns false until the times are active in the scene.
            e.Screen.Width = width;
            e.Screen.Height = height;
            e.Settings.InterfaceSize = size;
            if (e.Find(TumbleRun.Run.CameraUI.ObjectName)?.GetComponent<TumbleRun.Run.CameraUI>() is not { thisUiCamera: { } cam, canvas: { } canvas }) return false;
            if (canvas.Transform.FindDeep("ghost times") is not { SceneObject.ActiveInHierarchy: true } t) return false;
            times = TumbleRun.Tests.Run.ScreenBoxes.OnScreen(cam, t.SceneObject.GetComponent<RectTransform>()!);
            bar = TumbleRun.Tests.Run.ScreenBoxes.OnScreen(cam, canvas.Transform.FindDeep("race progress")!.SceneObject.GetComponent<RectTransform>()!);
            return true;
        });
        // Checked first, so that a race in which the times never appear fails with its own message
        // and not on a null box.
        Assert.True(times != null, "the finish times never showed");
        Assert.False(TumbleRun.Tests.Run.ScreenBoxes.Overlap(times!.Value, bar!.Value), $"at {width}x{height}, {size} %: the times {times} lie over the race bar {bar}");
    }

    [Fact]
    public void A_course_finished_again_runs_beside_the_best_which_only_a_faster_run_replaces()
    {
        var dir = Path.Combine(root, "a");
        var runs = new[] { 5, 9, 11, 5 }.Select(s => Play(dir, s)).ToList();
        Assert.All(runs, r => Assert.Equal("finished", (string?)r["outcome"]));
        Assert.False(runs[0].ContainsKey("ghost_s"));
        double best = (double)runs[0]["finish_s"]!;
        foreach (var r in runs.Skip(1))
        {
            // The ghost must be the best of the earlier finishes, so best is lowered only after
            // the comparison. Finishes of 40, 38, 41 and 40 would give ghosts of 40, 38 and 38
            // from the second race on.
            Assert.Equal(best, (double)r["ghost_s"]!, 3);
            best = Math.Min(best, (double)r["finish_s"]!);
        }
        // the three seeds give a faster and a slower second try, so both ways are seen
        Assert.Contains(runs.Skip(1), r => (double)r["finish_s"]! < (double)r["ghost_s"]!);
        Assert.Contains(runs.Skip(1), r => (double)r["finish_s"]! > (double)r["ghost_s"]!);
    }

    [Fact]
    public void The_same_seed_plays_the_same_run_with_and_without_the_ghost()
    {
        var with = Path.Combine(root, "with");
        var without = Path.Combine(root, "without");
        Play(with, 5);
        Directory.CreateDirectory(without);
        // Both folders start from the same save, so the deleted ghost keys are the only difference
        // between the two races.
        File.Copy(Path.Combine(with, SqliteSaveStore.DefaultFileName), Path.Combine(without, SqliteSaveStore.DefaultFileName));
        Store(without, s =>
        {
            foreach (var key in new[] { GhostTrack.PositionsKey("3"), GhostTrack.RotationsKey("3"), GhostTrack.TimesKey("3"), GhostTrack.SecondsKey("3") })
                s.Delete(key);
        });

        var a = Play(with, 9);
        var b = Play(without, 9);
        Assert.True(a.ContainsKey("ghost_s"));
        Assert.False(b.ContainsKey("ghost_s"));
        // The ghost's time is the one permitted difference; the rest of the summary must match to
        // the character.
        a.Remove("ghost_s");
        Assert.Equal(b.ToJsonString(), a.ToJsonString());
    }

    [Fact]
    public void With_ghosts_hidden_no_figure_runs_but_the_best_is_still_kept()
    {
        var dir = Path.Combine(root, "hidden");
        // Leaves a best behind, so that a ghost would be there to run in the next race if it were
        // not hidden.
        Play(dir, 9);
        bool figureSeen = false;
        var hidden = Play(dir, 5, afterFrame: e =>
        {
            e.Settings.HideGhosts = true;
            figureSeen |= e.Find("Ghost figure") is { ActiveSelf: true };
            return false;
        });
        Assert.False(figureSeen);
        Assert.False(hidden.ContainsKey("ghost_s"));
        // A later race with ghosts showing finds a ghost, so the hidden race did not cost the
        // player the stored best.
        Assert.True(Play(dir, 11).ContainsKey("ghost_s"));
    }

    /// <summary>
    /// Each entry spoils one property of the track saved for course 3, the default of Play. The far
    /// sample keeps the number of positions, so only the distance is wrong, and the clock entry
    /// sets the fourth time to -1, below the ones before it.
    /// </summary>
    public static TheoryData<string, Action<ISaveStore>> Damaged => new()
    {
        { "lists of two lengths", s => s.SaveFloatList(GhostTrack.TimesKey("3"), [0f]) },
        { "a time that is not a number", s => s.SaveFloat(GhostTrack.SecondsKey("3"), float.NaN) },
        { "a sample out in space", s => s.SaveVector3List(GhostTrack.PositionsKey("3"), [.. Enumerable.Repeat(new Vector3(0, 1e9f, 0), s.LoadVector3List(GhostTrack.PositionsKey("3")).Count)]) },
        { "a clock that runs back", s => s.SaveFloatList(GhostTrack.TimesKey("3"), [.. s.LoadFloatList(GhostTrack.TimesKey("3")).Select((t, i) => i == 3 ? -1f : t)]) },
        { "a time of another type", s => s.SaveString(GhostTrack.SecondsKey("3"), "fast") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_ghost_that_is_not_whole_is_not_run_and_the_next_finish_replaces_it(string what, Action<ISaveStore> damage)
    {
        var dir = Path.Combine(root, "damaged");
        Play(dir, 5);
        Store(dir, damage);
        var run = Play(dir, 9);
        Assert.Equal("finished", (string?)run["outcome"]);
        Assert.False(run.ContainsKey("ghost_s"), what);
        // The second finish becomes the new best whether or not it beat the first, because a
        // damaged ghost does not count as a time to beat.
        Assert.Equal((double)run["finish_s"]!, (double)Play(dir, 11)["ghost_s"]!, 3);
    }
}
