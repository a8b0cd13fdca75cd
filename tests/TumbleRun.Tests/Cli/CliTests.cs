/*
 * Checks how command-line arguments become an exit code, an error line and an options record. Most
 * tests go through Parse, which gives Cli.Run a callback that stores the options instead of
 * starting a game, so a null record proves that the callback was not reached. The --state test
 * goes through Program.Main and the last test through HeadlessHost.Run, and both delete their
 * temporary folder in a finally block.
 */
using TumbleRun.App;

namespace TumbleRun.Tests.Cli;

[Collection("Serial")] // the log file and the standard streams are the process's
public class CliTests
{
    /// <summary>
    /// The callback returns 0, so a code of 2 can come from Cli.Run alone.
    /// </summary>
    private static (int code, string error, AppOptions? seen) Parse(params string[] args)
    {
        AppOptions? seen = null;
        var err = new StringWriter();
        var code = TumbleRun.App.Cli.Run(args, o => { seen = o; return 0; }, err);
        return (code, err.ToString(), seen);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir", " ")]
    [InlineData("--level", "-1")]
    [InlineData("--runs", "0")]
    [InlineData("--runs", "two")]
    [InlineData("--headless", "--course")]
    [InlineData("--course")]
    [InlineData("--seed", "--headless")]
    [InlineData("--data-dir", "--headless", "--frames", "1")]
    [InlineData("--headless", "--screen")]
    [InlineData("--window", "--fullscreen")]
    [InlineData("--players", "0")]
    [InlineData("--players", "4")]
    [InlineData("--players", "2", "--creative")]
    public void Bad_option_or_value_prints_one_line_and_exits_2(params string[] args)
    {
        var (code, error, seen) = Parse(args);
        Assert.Equal(2, code);
        Assert.Null(seen);
        // TrimEnd drops the closing line break, which would otherwise give Split a second, empty
        // entry.
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.StartsWith("tumble-run: ", error);
    }

    [Theory]
    [InlineData("--seed", "--headless")]
    [InlineData("--data-dir", "--dev")]
    [InlineData("--headless", "--course")]
    public void An_option_missing_its_value_says_so_rather_than_reading_the_next_option_as_one(params string[] args)
    {
        var (code, error, _) = Parse(args);
        Assert.Equal(2, code);
        // Picks the option whose value is missing: --headless and --dev are not in the pattern, so
        // "--headless --course" gives --course and "--seed --headless" gives --seed.
        var named = args.Last(a => a is "--seed" or "--data-dir" or "--course");
        Assert.StartsWith($"tumble-run: {named} needs a value", error);
    }

    /// <summary>
    /// The first two values are whole numbers beyond the 32-bit limits and must be answered with
    /// the range; 9x is no number and gets the other message.
    /// </summary>
    [Theory]
    [InlineData("--seed", "99999999999999", "--seed takes a whole number from -2147483648 to 2147483647, not 99999999999999")]
    [InlineData("--frames", "-99999999999", "--frames takes a whole number from 1 to 2147483647")]
    [InlineData("--seed", "9x", "--seed expects a whole number, not '9x'")]
    public void A_number_out_of_range_says_the_range(string option, string value, string message)
    {
        var (code, error, _) = Parse(option, value);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void The_help_says_how_levels_count_the_window_s_default_and_every_exit_code()
    {
        var output = new StringWriter();
        // The callback would return 1, so the 0 shows that --help ends without calling it.
        Assert.Equal(0, TumbleRun.App.Cli.Run(["--help"], _ => 1, new StringWriter(), output));
        // A null separator splits on white space, so phrases that the help wraps over two lines
        // still match.
        var help = string.Join(' ', output.ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("counted from 0 (--level 0 is the badge's level 1", help);
        Assert.Contains("default: as you left it, else 540x960", help);
        foreach (var code in new[] { "0 done", "1 a check failed", "2 a bad option", "70 a crash" }) Assert.Contains(code, help);
    }

    [Fact]
    public void The_state_of_a_folder_that_is_not_there_makes_no_folder_and_says_there_is_no_progress()
    {
        var dir = Directory.CreateTempSubdirectory("tumble-state-").FullName;
        // Two levels are missing, so the check on the upper one also catches a run that creates
        // just the parent.
        var missing = Path.Combine(dir, "nonexistent", "x");
        var error = new StringWriter();
        var was = Console.Error;
        Console.SetError(error);
        int code;
        try { code = Program.Main(["--state", "--data-dir", missing]); }
        finally
        {
            // Console.Error is shared by the process: without this, later tests would write into
            // this test's StringWriter, even after Main throws.
            Console.SetError(was);
            Log.ToStandardError = false;
        }
        try
        {
            Assert.Equal(1, code);
            Assert.Contains($"no saved progress in {missing}", error.ToString());
            Assert.False(Directory.Exists(Path.Combine(dir, "nonexistent")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Good_options_reach_the_game()
    {
        // -7 must be read as the seed's value although it starts with a dash.
        var (code, _, seen) = Parse("--headless", "--frames", "12", "--seed", "-7", "--dev", "--data-dir", "/tmp/x");
        Assert.Equal(0, code);
        // The records are compared by value, so a property changed by mistake fails too.
        Assert.Equal(new AppOptions { Headless = true, Frames = 12, Seed = -7, Dev = true, DataDir = "/tmp/x" }, seen);

        (code, _, seen) = Parse("--headless", "--autoplay", "--level", "1000", "--runs", "3", "--json");
        Assert.Equal(0, code);
        Assert.Equal(new AppOptions { Headless = true, Autoplay = true, Level = 1000, Runs = 3, Json = true }, seen);
    }

    [Fact]
    public void Headless_run_of_n_frames_exits_0_and_uses_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("tumble-cli-").FullName;
        try
        {
            Assert.Equal(0, HeadlessHost.Run(new AppOptions { Headless = true, Frames = 30, DataDir = dir }));
            Assert.True(File.Exists(Path.Combine(dir, AppSession.LogFileName)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
