/*
 * Plants a malformed, oversized or misplaced file under a temporary root, runs the built game or
 * the tools on it as a child process, and judges by exit code, error text, the JSON printed for a
 * run and what is left on disk. Game and Tools wrap GameProcess.Run with a one-minute limit, so a
 * hang fails the test. Neither sets an environment, so tests that play pass a --data-dir under
 * root. A test that prepares a save closes its SqliteSaveStore before the game starts.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;

namespace TumbleRun.Tests.App;

/// <summary>
/// Files a player's disk can hold where the game looks for its own, met as the player meets them:
/// the real game in its own process, on a real folder. Each is one line and an exit code, or play
/// that goes on, never a crash (exit 70), a hang or a file outside the game's written to.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row starts with an empty
    /// folder of its own.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("tumble-hostile-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string At(string name) => Path.Combine(root, name);

    /// <summary>
    /// Waits so that the pipe is there before the game starts. Opening a pipe nobody writes to
    /// blocks a plain reader, which is the hang these tests would catch.
    /// </summary>
    private static void MakeFifo(string path) => Process.Start("mkfifo", [path])!.WaitForExit();

    private static (int Code, string Output, string Error) Game(params string[] args) => GameProcess.Run(args, timeout: TimeSpan.FromMinutes(1));

    private static (int Code, string Output, string Error) Tools(params string[] args) => GameProcess.Run(args, timeout: TimeSpan.FromMinutes(1), program: "tumble-run-tools.dll");

    /// <summary>
    /// Returns the single error line for the caller to search, not counting "seed " lines. No
    /// output at all passes here as one empty line, and the caller's text check fails instead.
    /// </summary>
    private static string OneLine(string error)
    {
        var lines = error.TrimEnd().Split('\n').Where(l => !l.StartsWith("seed ", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, $"expected one line, got: {error}");
        Assert.True(lines[0].Length < 400, $"the line quotes too much: {lines[0].Length} characters");
        return lines[0];
    }

    /// <summary>A copy of the shipped courses with one file changed.</summary>
    private string Courses(string file, string text)
    {
        // Call this once a test: File.Copy does not overwrite, so a second call would throw on the
        // first copied file. The write after it does overwrite, so it can replace a shipped course
        // or add one.
        var dir = Directory.CreateDirectory(At("courses")).FullName;
        foreach (var f in Directory.GetFiles(TumbleRun.Course.CourseFolder.Find(null)!, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(dir, file), text);
        return dir;
    }

    [Fact]
    public void A_course_text_holding_half_a_surrogate_pair_is_refused_by_the_check_and_left_out_of_play()
    {
        var original = File.ReadAllText(Path.Combine(TumbleRun.Course.CourseFolder.Find(null)!, "2.json"));
        // The file gets the six characters of the JSON escape, so its bytes are plain text and the
        // lone surrogate appears when the string is decoded.
        var bad = original.Replace("\"type\": \"platform\"", "\"type\": \"\\ud800\"", StringComparison.Ordinal);
        // Guards the test itself: if the shipped course stopped holding that exact text, Replace
        // would change nothing.
        Assert.NotEqual(original, bad);
        var dir = Courses("2.json", bad);

        var (code, _, error) = Game("--check-courses", "--courses", dir);
        Assert.Equal(1, code);
        Assert.Contains("2.json", OneLine(error));

        (code, _, error) = Game("--headless", "--courses", dir, "--course", "2", "--frames", "120", "--data-dir", At("data"));
        Assert.NotEqual(70, code);
        Assert.DoesNotContain("   at ", error);
    }

    /// <summary>
    /// Each row is the kind of file, the exit code and a part of the message. The test makes the
    /// file, because static data has no root folder.
    /// </summary>
    public static TheoryData<string, int, string> HostileInputScripts => new()
    {
        { "/dev/zero", 2, "is a device, not a file" },
        { "a fifo", 2, "is a named pipe, not a file" },
        { "a folder", 2, "is a folder, not a file" },
        { "10 MB in one word", 2, "larger than 1 MiB" },
        { "a long word", 2, "is not a time" },
        { "not UTF-8", 2, "not UTF-8 text" },
    };

    [Theory]
    [MemberData(nameof(HostileInputScripts))]
    public void A_hostile_input_script_is_refused_in_one_short_line(string kind, int exit, string text)
    {
        var file = At("script.txt");
        switch (kind)
        {
            case "/dev/zero": file = "/dev/zero"; break;
            case "a fifo": MakeFifo(file); break;
            case "a folder": Directory.CreateDirectory(file); break;
            // 10 << 20 is 10,485,760 digits, ten times the 1 MiB limit (1,048,576 bytes).
            case "10 MB in one word": File.WriteAllText(file, "at " + new string('9', 10 << 20)); break;
            // At about 100 kB this is within the size limit, so it has to be refused as a time,
            // and without being quoted whole.
            case "a long word": File.WriteAllText(file, "at " + new string('x', 100_000) + " tap 1 1\n"); break;
            case "not UTF-8": File.WriteAllBytes(file, [(byte)'a', (byte)'t', 0xff, 0xfe]); break;
        }
        var (code, _, error) = Game("--headless", "--input", file, "--data-dir", At("data"));
        Assert.Equal(exit, code);
        Assert.Contains(text, OneLine(error));
    }

    /// <summary>
    /// The base each row below breaks in one place. The test for brackets changes just the course
    /// name and expects exit 0, which shows that the rest of the table is acceptable.
    /// </summary>
    private const string GoodTable = """
        {"seeds": 1, "courses": [{"course": "3", "played": "11", "armour": 11, "level": 2, "damage_power": 3,
          "seeds": [{"seed": 1, "outcome": "finished", "duration_s": 30.5, "damage_count": 2, "hits": 1, "restarts": 0}]}]}
        """;

    [Theory]
    [InlineData("\"seeds\": 1,", "\"seeds\": 1e10,")]
    [InlineData("\"level\": 2", "\"level\": 1e10")]
    [InlineData("\"seed\": 1,", "\"seed\": 1e10,")]
    [InlineData("\"course\": \"3\"", "\"course\": null")]
    [InlineData("30.5", "1e400")]
    [InlineData("30.5", "-1")]
    [InlineData("\"outcome\": \"finished\"", "\"outcome\": \"\\udc00\"")]
    [InlineData("\"courses\": [", "\"courses\": 7, \"x\": [")]
    [InlineData("{\"seeds\"", "[{\"seeds\"")]
    public void A_hostile_balance_table_is_refused_in_one_line(string from, string to)
    {
        File.WriteAllText(At("run.json"), GoodTable.Replace(from, to, StringComparison.Ordinal));
        var (code, _, error) = Tools("balance", "--from", At("run.json"));
        Assert.Equal(1, code);
        Assert.Contains("--from:", OneLine(error));
    }

    /// <summary>
    /// A plain read would not return from either: the pipe has no writer and /dev/zero has no end.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("a fifo")]
    public void A_balance_table_that_is_no_file_is_refused_without_waiting(string kind)
    {
        var file = kind == "a fifo" ? At("run.json") : kind;
        if (kind == "a fifo") MakeFifo(file);
        var (code, _, error) = Tools("balance", "--from", file);
        Assert.Equal(1, code);
        Assert.Contains("not a file", OneLine(error));
    }

    [Fact]
    public void Brackets_in_a_course_name_of_a_balance_table_are_printed_as_they_are()
    {
        // The name looks like console markup with a broken closing tag, so a printer that
        // interprets markup would drop or choke on it.
        File.WriteAllText(At("run.json"), GoodTable.Replace("\"course\": \"3\"", "\"course\": \"[red]3[/\"", StringComparison.Ordinal));
        var (code, output, error) = Tools("balance", "--from", At("run.json"));
        Assert.True(code == 0, error);
        Assert.Contains("[red]3[/", output);
    }

    [Fact]
    public void A_course_file_the_game_cannot_play_by_name_is_left_out_of_the_balance_with_a_line()
    {
        var dir = Directory.CreateDirectory(At("odd-courses")).FullName;
        File.Copy(Path.Combine(TumbleRun.Course.CourseFolder.Find(null)!, "0.json"), Path.Combine(dir, "abc.json"));
        Assert.Equal(0, Game("--check-courses", "--courses", dir).Code);
        var (code, _, error) = Tools("balance", "--courses", dir, "--seeds", "1");
        Assert.Equal(1, code);
        Assert.Contains("abc.json is left out", error);
        Assert.DoesNotContain("   at ", error);
    }

    [Fact]
    public void A_fifo_as_the_analytics_file_and_a_link_as_the_log_neither_hold_nor_redirect_the_game()
    {
        var data = Directory.CreateDirectory(At("data")).FullName;
        MakeFifo(Path.Combine(data, "analytics.jsonl"));
        File.WriteAllText(At("outside.txt"), "mine");
        File.CreateSymbolicLink(Path.Combine(data, "tumble-run.log"), At("outside.txt"));

        // A pipe without a reader blocks whoever opens it for writing in the plain way, so
        // finishing the run is itself part of the proof.
        var (code, output, error) = Game("--headless", "--autoplay", "--runs", "1", "--json", "--seed", "3", "--data-dir", data);
        Assert.True(code == 0, error);
        Assert.Contains("\"outcome\"", output);
        Assert.Equal("mine", File.ReadAllText(At("outside.txt")));
        Assert.Single(error.Split('\n'), l => l.Contains("tumble-run.log", StringComparison.Ordinal) && l.Contains("symbolic link", StringComparison.Ordinal));
        Assert.Contains("analytics", error);
    }

    [Fact]
    public void A_recording_holding_numbers_no_body_can_follow_replays_as_empty_with_a_warning()
    {
        var data = At("data");
        var (code, _, error) = Game("--headless", "--autoplay", "--creative", "--record", "2", "--runs", "1", "--json", "--seed", "5", "--data-dir", data);
        Assert.True(code == 0, error);
        using (var store = new SqliteSaveStore(Path.Combine(data, "progress.db")))
        {
            var track = store.LoadVector3List("heroPos_2");
            Assert.NotEmpty(track);
            // Spoils one position in the middle; of 60 entries it would be index 30.
            track[track.Count / 2] = new Vector3(float.NaN, float.PositiveInfinity, 1e30f);
            store.SaveVector3List("heroPos_2", track);
        }
        (code, _, error) = Game("--headless", "--creative", "--replay", "2", "--runs", "1", "--json", "--data-dir", data);
        Assert.True(code == 0, error);
        Assert.Contains("recording slot 2 cannot be replayed (hero positions", error);
    }

    [Fact]
    public void A_stored_value_past_its_bound_is_never_read_and_reads_as_its_default()
    {
        var data = At("data");
        using (var store = new SqliteSaveStore(Path.Combine(Directory.CreateDirectory(data).FullName, "progress.db")))
        {
            store.SaveInt("coins", 77);
            // Each x is one byte in UTF-8, so the value is one byte past the bound.
            store.SaveString("current_suit", new string('x', SqliteSaveStore.MaxValueBytes + 1));
        }
        var (code, output, error) = Game("--headless", "--autoplay", "--runs", "1", "--json", "--seed", "3", "--data-dir", data);
        Assert.True(code == 0, error);
        Assert.Contains("\"outcome\"", output);
        Assert.Single(error.Split('\n'), l => l.Contains("saved current_suit holds", StringComparison.Ordinal));
        using var after = new SqliteSaveStore(Path.Combine(data, "progress.db"));
        // The fallback passed here differs from boxman, so the name has to come from the store.
        Assert.Equal("boxman", after.LoadString("current_suit", ""));
        // The run may add coins, so the check is that the 77 beside the bad value survived.
        Assert.True(after.LoadInt("coins") >= 77);
    }

    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(5, int.MaxValue)]
    public void Saved_levels_at_the_top_of_the_int_range_saturate_instead_of_wrapping(int level, int levelGa)
    {
        var data = At("data");
        using (var store = new SqliteSaveStore(Path.Combine(Directory.CreateDirectory(data).FullName, "progress.db")))
        {
            store.SaveInt("level", level);
            store.SaveInt("level_ga", levelGa);
        }
        var (code, output, error) = Game("--headless", "--autoplay", "--runs", "1", "--json", "--seed", "3", "--data-dir", data);
        Assert.True(code == 0, error);
        var run = JsonDocument.Parse(output.Trim().Split('\n')[^1]).RootElement;
        // In the second row level is 5, so a global level of a million or more shows that level_ga
        // counts towards it. The upper bound leaves out int.MaxValue, so adding one still fits.
        Assert.InRange(run.GetProperty("global_level").GetInt32(), 1_000_000, int.MaxValue - 1);
        Assert.InRange(run.GetProperty("saved").GetProperty("level_ga").GetInt32(), 0, int.MaxValue);
        Assert.DoesNotContain("-2147483648", error);
        Assert.DoesNotContain("level_ga -", error);
    }

    [Theory]
    [InlineData("I_SALARY_PER_LEVEL")]
    [InlineData("I_REWARDED_COINS")]
    public void A_negative_salary_or_reward_from_the_remote_values_is_refused_and_the_default_used(string key)
    {
        File.WriteAllText(At("remote.json"), $"{{\"{key}\": -500}}");
        var (code, output, error) = Game("--headless", "--autoplay", "--runs", "2", "--json", "--seed", "3", "--data-dir", At("data"), "--remote-config", At("remote.json"));
        Assert.True(code == 0, error);
        Assert.Contains($"{key} should be a whole number of at least 0, found the number -500", error);
        var finished = output.Trim().Split('\n').Select(l => JsonDocument.Parse(l).RootElement).Where(r => r.GetProperty("outcome").GetString() == "finished").ToList();
        // Assert.All passes on an empty list, so at least one finished run is needed for the
        // salary check to mean anything.
        Assert.NotEmpty(finished);
        Assert.All(finished, r => Assert.True(r.GetProperty("salary").GetInt32() > 0));
    }

    [Fact]
    public void The_tools_make_none_of_the_games_folders()
    {
        var env = GameProcess.HomeIn(root);
        var dir = Courses("5.json", "{ not json");
        foreach (var args in new[] { new[] { "--check-courses", "--courses", dir }, ["--help"] })
            Assert.NotEqual(70, GameProcess.Run(args, env).Code);
        Assert.NotEqual(70, GameProcess.Run(["balance", "--from", At("none.json")], env, program: "tumble-run-tools.dll").Code);
        // HomeIn names this folder without creating it, so its presence would mean that a program
        // made it.
        Assert.False(Directory.Exists(Path.Combine(root, "home")), "a tool made the game's folders");
    }
}
