using TumbleRun.KillTests;

namespace TumbleRun.Tests.State;

/// <summary>
/// A player action saved in two steps can be cut in half by a crash. A child process plays the
/// action on the real store and is killed on either side of every commit the action makes: the
/// store must then hold all of the action or none of it, and every commit that returned.
/// </summary>
public sealed class ProgressKillTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tumble-kill-").FullName;
    private static readonly string Helper = Path.Combine(AppContext.BaseDirectory, "StoreKillHelper.dll");

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("purchase")] // the coins, the part owned and the part worn
    [InlineData("results")]  // the car points, the salary and the pending level-up
    [InlineData("ghost")]    // a won run's results and its ghost, the new best
    public void A_kill_on_either_side_of_the_actions_commits_keeps_all_of_it_or_none(string mode)
    {
        Assert.True(File.Exists(Helper), $"the helper is built beside the tests: {Helper}");
        var commits = KillDriver.ActionCommits(Helper, mode, Path.Combine(root, "probe"));
        Assert.NotEmpty(commits);

        var points = commits.SelectMany(n => new[] { $"commit {n} ", $"committed {n}" }).ToList();
        var results = new KillResult[points.Count];
        Parallel.For(0, points.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 },
            i => results[i] = KillDriver.KillAt(Helper, mode, Path.Combine(root, $"kill-{i}"), points[i]));

        Assert.All(results, r =>
        {
            Assert.True(r.Reached, $"{r.Point}: {r.Why}");
            Assert.False(r.Mixed || r.Lost, $"killed at \"{r.Point.Trim()}\": {r.Why}");
        });
        Assert.Contains(results, r => !r.KeptNew);
        Assert.Contains(results, r => r.KeptNew);
    }
}
