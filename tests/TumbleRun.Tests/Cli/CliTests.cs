/*
 * Checks the command line from the raw arguments to an exit code, an error text and an AppOptions
 * object. The option tests go through Parse, whose callback records the options and returns 0, so
 * no game starts and a code of 2 has to come from Cli.Run itself. The last test leaves the parser
 * out: it hands HeadlessHost an options object and looks for the log file in a temporary data
 * folder.
 */
using TumbleRun.App;

namespace TumbleRun.Tests.Cli;

[Collection("Serial")] // the log file is process-wide
public class CliTests
{
    private static (int code, string error, AppOptions? seen) Parse(params string[] args)
    {
        // Stays null unless Cli.Run calls the callback, which is how a test tells a refused
        // command line from an accepted one.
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
    public void Bad_option_or_value_prints_one_line_and_exits_2(params string[] args)
    {
        var (code, error, seen) = Parse(args);
        Assert.Equal(2, code);
        Assert.Null(seen);
        // A closing line break would give Split a second, empty entry and fail Single, so it is
        // trimmed first.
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
        // Finds the option under test wherever it stands in the row: "--headless --course" gives
        // --course, "--seed --headless" gives --seed.
        var named = args.Last(a => a is "--seed" or "--data-dir" or "--course");
        Assert.StartsWith($"tumble-run: {named} needs a value", error);
    }

    [Fact]
    public void Good_options_reach_the_game()
    {
        var (code, _, seen) = Parse("--headless", "--frames", "12", "--seed", "-7", "--dev", "--data-dir", "/tmp/x");
        Assert.Equal(0, code);
        // Comparing the whole object also proves that options absent from the command line kept
        // their defaults.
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
