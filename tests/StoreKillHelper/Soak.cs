/*
 * Plays a mix of kills over several threads and turns the store's state after each one into a pass
 * or fail exit code. Run first plays the purchase and results modes to their end through
 * KillDriver.ActionCommits, to learn which commit numbers belong to the player's action. The
 * workers then draw kill numbers from one shared counter, pick a mode and a commit boundary for
 * each, and let KillDriver.KillAt judge a child with a folder of its own. Once all workers have
 * joined, the results array is summed up by mode and in total.
 */
using System.Diagnostics;
using System.Globalization;
using TumbleRun.KillTests;

/// <summary>
/// The long kill run (tools/soak-kills.sh): kills the game's child process again and again at
/// commit boundaries (the purchase's and the results' own commits, and any commit of autoplayed
/// runs), checks the store after each kill and prints the figures.
/// </summary>
internal static class Soak
{
    public static int Run(int kills, string work, int workers)
    {
        var helper = typeof(Soak).Assembly.Location;
        Directory.CreateDirectory(work);
        // Filled before any worker starts and only read afterwards, so the threads share it
        // without a lock.
        var action = new Dictionary<string, List<int>>();
        foreach (var mode in new[] { "purchase", "results" })
            action[mode] = KillDriver.ActionCommits(helper, mode, Fresh(work, $"probe-{mode}"));
        Console.WriteLine($"action commits: purchase {string.Join(",", action["purchase"])}; results {string.Join(",", action["results"])}");

        var results = new KillResult[kills];
        var clock = Stopwatch.StartNew();
        // Starts at -1 because Interlocked.Increment returns the new value: the first claim is 0,
        // and each index, with its slot in results, goes to one worker.
        int next = -1;
        var threads = new List<Thread>();
        for (int w = 0; w < workers; w++)
        {
            var t = new Thread(() =>
            {
                var random = new Random(Environment.CurrentManagedThreadId * 7919);
                int i;
                while ((i = Interlocked.Increment(ref next)) < kills)
                {
                    string mode = (i % 3) switch { 0 => "purchase", 1 => "results", _ => "play" };
                    int n = mode == "play" ? random.Next(1, 13) : action[mode][random.Next(action[mode].Count)];
                    // The space after the number keeps "commit 1 " from matching "commit 12
                    // {...}". A "committed" line ends at its number, but the child counts upwards,
                    // so "committed 1" is met before "committed 12".
                    string point = random.Next(2) == 0 ? $"commit {n} " : $"committed {n}";
                    var dir = Fresh(work, $"kill-{i}");
                    results[i] = KillDriver.KillAt(helper, mode, dir, point);
                    // The folder of a mixed or lost result stays on disk, so its store can be
                    // examined.
                    if (!results[i].Mixed && !results[i].Lost) Directory.Delete(dir, recursive: true);
                    if ((i + 1) % 50 == 0) Console.Error.WriteLine($"{i + 1} kills, {clock.Elapsed.TotalSeconds:0} s");
                }
            });
            t.Start();
            threads.Add(t);
        }
        foreach (var t in threads) t.Join();

        Console.WriteLine($"kills: {kills} in {clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s with {workers} workers");
        foreach (var group in results.GroupBy(r => r.Mode).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            int reached = group.Count(r => r.Reached);
            // A lost result has Mixed false, so it is also counted under old or new state kept;
            // the columns do not add up to separate shares.
            Console.WriteLine($"{group.Key}: {group.Count()} kills, {reached} at a commit boundary "
                + $"({group.Count(r => r.Point.StartsWith("commit ", StringComparison.Ordinal) && r.Reached)} before COMMIT, {group.Count(r => r.Point.StartsWith("committed", StringComparison.Ordinal) && r.Reached)} after), "
                + $"old state kept {group.Count(r => r.Reached && !r.Mixed && !r.KeptNew)}, new state kept {group.Count(r => r.Reached && !r.Mixed && r.KeptNew)}, mixed {group.Count(r => r.Mixed)}, lost {group.Count(r => r.Lost)}");
        }
        int mixed = results.Count(r => r.Mixed), lost = results.Count(r => r.Lost);
        Console.WriteLine($"aimed at commit boundaries: {results.Count(r => r.Reached)}; mixed states: {mixed}; lost commits: {lost}");
        foreach (var r in results.Where(r => r.Mixed || r.Lost).Take(5)) Console.WriteLine($"  {r.Mode} at \"{r.Point.Trim()}\": {r.Why}");
        return mixed == 0 && lost == 0 ? 0 : 1;
    }

    /// <summary>
    /// Clears what an earlier run left under this name, and returns the path without creating the
    /// folder.
    /// </summary>
    private static string Fresh(string work, string name)
    {
        var dir = Path.Combine(work, name);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        return dir;
    }
}
