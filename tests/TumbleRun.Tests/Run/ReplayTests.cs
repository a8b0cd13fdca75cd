/*
 * Plays headless autoplay runs and compares the JSON lines they print. PlayHere runs the host
 * inside the test process, where static state from earlier runs could leak in, and
 * PlayInFreshProcess starts the App on its own as the reference. Both write under one temporary
 * directory, deleted after the test.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using TumbleRun.App;

namespace TumbleRun.Tests.Run;

/// <summary>A run depends on its seed alone: not on how long loading took, nor on what the process played before it.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-replay-").FullName;
    /// <summary>
    /// Numbers the data folders, so that an in-process call never starts on progress saved by an
    /// earlier one.
    /// </summary>
    private int played;

    public void Dispose()
    {
        // A file still held open leaves the directory behind rather than failing the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string[] PlayHere(int seed, int? level, int runs)
    {
        var output = new StringWriter();
        var options = new AppOptions
        {
            Headless = true, Autoplay = true, Json = true, Runs = runs, Seed = seed, Level = level,
            DataDir = Path.Combine(dir, "here-" + ++played),
        };
        Assert.Equal(0, HeadlessHost.Run(options, output, TextWriter.Null));
        // The trailing line break goes first; otherwise the split would add an empty entry and the
        // callers' line counts would be wrong.
        return output.ToString().TrimEnd().Split('\n');
    }

    private string PlayInFreshProcess(int seed, int level)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--headless", "--autoplay", "--json", "--runs", "1", "--seed", $"{seed}", "--level", $"{level}", "--data-dir", Path.Combine(dir, "fresh") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs: a full pipe that nobody reads would block
        // the child until the wait below gives up.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the App did not finish within two minutes");
        Assert.True(p.ExitCode == 0, $"the App exited with {p.ExitCode}: {errors.Result}");
        // Other output is ignored, but exactly one line must open a JSON object.
        return Assert.Single(output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith('{'));
    }

    [Fact]
    public void One_seed_played_three_times_in_one_process_and_once_in_a_fresh_one_gives_four_identical_lines()
    {
        var lines = new List<string>();
        for (int i = 0; i < 3; i++) lines.Add(Assert.Single(PlayHere(seed: 11, level: 1, runs: 1)));
        lines.Add(PlayInFreshProcess(seed: 11, level: 1));
        // Equal lines alone would not show that the seed was used, so it is looked for in the
        // text.
        Assert.Contains("\"seed\":11,", lines[0]);
        Assert.All(lines, l => Assert.Equal(lines[0], l));
    }

    [Fact]
    public void The_second_run_of_a_process_replays_alone_from_the_seed_and_level_its_line_shows()
    {
        var both = PlayHere(seed: 7, level: null, runs: 2);
        Assert.Equal(2, both.Length);
        var second = JsonNode.Parse(both[1])!.AsObject();
        int seed = (int)second["seed"]!, level = (int)second["level"]!;
        // The second run draws a seed other than the 7 it was given, so the replay has to take it
        // from the printed line.
        Assert.NotEqual(7, seed);

        var alone = JsonNode.Parse(Assert.Single(PlayHere(seed, level, runs: 1)))!.AsObject();
        // the coins and the save carry the first run's earnings; everything the run did is the same
        foreach (var progress in new[] { "coins", "saved" })
        {
            second.Remove(progress);
            alone.Remove(progress);
        }
        Assert.Equal(second.ToJsonString(), alone.ToJsonString());
    }
}
