/*
 * Tests the developer tools from the command line down to the saved results. Arguments go through
 * ToolsCli.Run into an AppOptions, and the game's own Cli is checked for pointing at the tools
 * instead. Further in, BalanceRunner plays jobs, either as a worker that reads JSON lines or on
 * threads through WorkerPool, and Summarise turns the runs into table rows. ToJson saves those
 * rows, and a later run can show them again without playing.
 */
using TumbleRun.App;
using TumbleRun.Tools;

namespace TumbleRun.Tests.Tools.Balance;

/// <summary>The balance runner's command and its table: options, workers, saved runs.</summary>
public sealed class BalanceCommandTests
{
    /// <summary>
    /// The callback takes the place of the tool: it keeps the options it is handed and returns 0.
    /// If the command line is refused it is not called, so seen stays null and the code is the
    /// parser's own.
    /// </summary>
    private static (int code, string error, AppOptions? seen) Parse(params string[] args)
    {
        AppOptions? seen = null;
        var err = new StringWriter();
        var code = ToolsCli.Run(args, (_, o) => { seen = o; return 0; }, err);
        return (code, err.ToString(), seen);
    }

    /// <summary>
    /// The first case is an empty command line. Some options are refused for their company:
    /// --positions 2-5 fails here without --order, while 29-48 passes with it in the next test, and
    /// campaign turns down the --armour 11 that balance takes.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("nope")]
    [InlineData("balance", "--seeds", "0")]
    [InlineData("balance", "--seeds")]
    [InlineData("balance", "--courses", "/no/such/folder")]
    [InlineData("balance", "--course", "12b")]
    [InlineData("balance", "--armour", "10")]
    [InlineData("balance", "--workers", "0")]
    [InlineData("balance", "--plot", "curve.txt")]
    [InlineData("balance", "--check-courses")]
    [InlineData("showcase", "nope")]
    [InlineData("showcase", "--screenshot", " ")]
    [InlineData("showcase", "--window", "10x10")]
    [InlineData("bench", "--seeds", "3")]
    [InlineData("balance", "--positions", "2-5")]
    [InlineData("balance", "--order", "--positions", "5-2")]
    [InlineData("balance", "--order", "--positions", "a-b")]
    [InlineData("balance", "--order", "--course", "3")]
    [InlineData("campaign")]
    [InlineData("campaign", "0")]
    [InlineData("campaign", "5", "--armour", "11")]
    public void A_bad_tool_command_prints_one_line_and_exits_2(params string[] args)
    {
        var (code, error, seen) = Parse(args);
        Assert.Equal(2, code);
        Assert.Null(seen);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Balance_and_showcase_options_reach_their_tool()
    {
        var dir = Path.GetTempPath();
        var (_, _, seen) = Parse("balance", "--seeds", "4", "--json", "--courses", dir, "--armour", "11,hint", "--workers", "2", "--plot", "curve.png");
        // The options compare by value, so this one assertion also proves that what was not named
        // on the command line kept its default.
        Assert.Equal(new AppOptions { Balance = true, Seeds = 4, Json = true, Courses = dir, Armour = "11,hint", Workers = 2, Plot = "curve.png" }, seen);
        Assert.Equal(AppOptions.DefaultSeeds, Parse("balance").seen!.Seeds);
        Assert.Equal(new AppOptions { Balance = true, Order = true, Positions = (29, 48) }, Parse("balance", "--order", "--positions", "29-48").seen);
        // A single number is a range of one, with both ends 7.
        Assert.Equal((7, 7), Parse("balance", "--order", "--positions", "7").seen!.Positions);
        Assert.Equal(new AppOptions { Campaign = 60, Seeds = 3, TakeOffers = true, Workers = 2, Json = true, Plot = "c.png" },
            Parse("campaign", "60", "--seeds", "3", "--take-offers", "--workers", "2", "--json", "--plot", "c.png").seen);

        var (code, _, shown) = Parse("showcase", "runners", "--window", "800x1000", "--fullscreen", "--screenshot", "shot.png", "--frames", "5");
        Assert.Equal(0, code);
        Assert.Equal((800, 1000, true, "shot.png", 5, "runners"),
            (shown!.WindowWidth, shown.WindowHeight, shown.Fullscreen, shown.Screenshot, shown.Frames, shown.Showcase));
        Assert.Equal("drawing", Parse("showcase").seen!.Showcase);
    }

    /// <summary>
    /// The first string of each case is the tool command the message must name; the rest become the
    /// game's arguments.
    /// </summary>
    [Theory]
    [InlineData("balance", "--balance")]
    [InlineData("balance", "--seeds", "3")]
    [InlineData("balance", "--armour", "hint")]
    [InlineData("balance", "--from", "run.json")]
    [InlineData("balance", "--headless", "--balance", "--check-courses")]
    [InlineData("bench", "--bench")]
    [InlineData("showcase", "--showcase", "runners")]
    public void The_game_says_in_one_line_where_a_developers_option_went(string command, params string[] args)
    {
        var err = new StringWriter();
        // The callback would return 0, so a 2 can only come from the refusal before it.
        Assert.Equal(2, TumbleRun.App.Cli.Run(args, _ => 0, err));
        var line = Assert.Single(err.ToString().TrimEnd().Split('\n'));
        Assert.Contains($"tumble-run-tools {command}", line);
    }

    [Fact]
    public void The_median_finish_counts_only_finished_runs_and_the_shares_add_up()
    {
        // Only course, outcome and time vary; the other figures are filler that these assertions
        // do not look at.
        BalanceRunner.RunResult Run(string course, string outcome, double t) => new(course, 1, 3, 2, outcome, 0, t, 0, 11);
        var table = BalanceRunner.Summarise(["5", "6", "7"],
        [
            Run("5", "finished", 40), Run("5", "finished", 30), Run("5", "wasted", 10), Run("5", "finished", 50),
            Run("6", "finished", 40), Run("6", "fell", 90), Run("6", "finished", 60), Run("6", "timeout", 120),
        ]);
        // Finish times 30, 40 and 50 give 40. Counting the wasted run's 10 seconds as well would
        // pull the median down to 35.
        Assert.Equal((3, 1, 40.0), (table[0].Reached, table[0].Wasted, table[0].MedianFinishSeconds!.Value));
        // With an even count the two middle values are averaged: 40 and 60 give 50. The fall at 90
        // and the timeout at 120 stay out, or it would be 75.
        Assert.Equal((2, 1, 1, 50.0), (table[1].Reached, table[1].Fell, table[1].TimedOut, table[1].MedianFinishSeconds!.Value));
        // Three finishes in four are enough to leave a course alone, while two in four mark it for
        // redesign.
        Assert.False(table[0].WantsRedesign);
        Assert.True(table[1].WantsRedesign);
        // Course 7 was asked for but has no runs: it still gets a row, with a null median instead
        // of a division by zero.
        Assert.Equal(0, table[2].Runs);
        Assert.Null(table[2].MedianFinishSeconds);
    }

    [Fact]
    public void Runs_played_side_by_side_on_threads_give_what_they_give_one_at_a_time()
    {
        var folder = TumbleRun.Course.CourseFolder.Find(null)!;
        BalanceRunner.RunJob[] jobs = [new("2", 1, "hint"), new("5", 2, "hint"), new("2", 3, "11"), new("test", 1, "11")];
        // Each result is compared as its full JSON text, so a difference in any written field
        // fails the test.
        string Played(BalanceRunner.RunJob j) => System.Text.Json.JsonSerializer.Serialize(BalanceRunner.PlayOnce(j, folder), WorkerPool.JobJson);
        // Threads finish in no fixed order, so both lists are sorted the same way before they are
        // compared.
        var alone = jobs.Select(Played).Order(StringComparer.Ordinal).ToList();

        var together = new List<string>();
        // Four jobs on up to four threads. The second function names a job for problem reports,
        // and the last one receives each answered line. It can be called from several threads at
        // once, and List is not made for that, hence the lock.
        var problems = WorkerPool.RunHere(jobs, 4, j => [Played(j)], j => j.Course, (_, line) => { lock (together) together.Add(line); });
        Assert.Empty(problems);
        Assert.Equal(alone, together.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_run_that_fails_on_its_thread_is_reported_and_the_others_are_still_played()
    {
        var answered = new List<int>();
        // Job 3 throws on its thread. The pool must catch that, build the report from the job's
        // name, the exception's type and its message, and go on with 4 and 5.
        var problems = WorkerPool.RunHere([1, 2, 3, 4, 5], 2,
            n => n == 3 ? throw new InvalidOperationException("no such course") : [$"{n}"],
            n => $"job {n}", (n, _) => { lock (answered) answered.Add(n); });
        Assert.Equal(["job 3: InvalidOperationException: no such course"], problems);
        Assert.Equal([1, 2, 4, 5], answered.Order());
    }

    [Fact]
    public void A_worker_plays_each_run_it_is_sent_from_a_fresh_save_and_ends_each_answer()
    {
        var dir = Directory.CreateTempSubdirectory("tumble-balance-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "test.json"), """
                { "sky": { "top": [0.3, 0.5, 0.9, 1], "bottom": [1, 0.9, 0.8, 1] }, "fog": [0.8, 0.8, 0.9, 1], "finish": [0, 0, 12],
                  "pieces": [ { "type": "platform", "position": [0, -0.5, 8], "size": [7, 1, 30] }, { "type": "restart", "position": [0, -10, 0] } ] }
                """);
            var output = new StringWriter();
            var jobs = new StringReader("{\"course\":\"test\",\"seed\":1,\"armour\":\"11\"}\n{\"course\":\"test\",\"seed\":2,\"armour\":\"11\"}\n");
            Assert.Equal(0, BalanceRunner.Work(new AppOptions { BalanceWorker = true, Courses = dir }, jobs, output));
            var answers = output.ToString().Trim().Split('\n');
            // each job is answered with its line and the end of the job
            Assert.Equal(["end", "end"], answers.Where((_, i) => i % 2 == 1));
            // Even indexes hold the results and odd ones the end marks, so two jobs make four
            // lines.
            var lines = answers.Where((_, i) => i % 2 == 0).ToArray();
            Assert.Equal(2, lines.Length);
            foreach (var (line, seed) in lines.Zip([1, 2]))
            {
                using var doc = System.Text.Json.JsonDocument.Parse(line);
                var r = doc.RootElement;
                // The answers must come in the order the jobs were sent, as the seeds are matched
                // by place.
                Assert.Equal(("test", seed, 1000, 1, "finished"), (r.GetProperty("course").GetString(), r.GetProperty("seed").GetInt32(),
                    r.GetProperty("level").GetInt32(), r.GetProperty("damage_power").GetInt32(), r.GetProperty("outcome").GetString()));
                Assert.InRange(r.GetProperty("time_seconds").GetDouble(), 1, 60);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_saved_run_shows_its_tables_and_plot_again_and_a_bad_file_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("tumble-saved-").FullName;
        try
        {
            BalanceRunner.RunResult Run(string played, int seed, string outcome) => new("21", seed, 20, 7, outcome, 0, 50 + seed, 3, 2, played == "hint" ? 23 : 11, played);
            // Each armour is summarised on its own and the rows are joined, so course 21 appears
            // twice, told apart by the armour played.
            var table = BalanceRunner.Summarise(["21"], [Run("11", 1, "wasted"), Run("11", 2, "finished")], "11")
                .Concat(BalanceRunner.Summarise(["21"], [Run("hint", 1, "finished"), Run("hint", 2, "finished")], "hint")).ToList();
            var saved = Path.Combine(dir, "run.json");
            File.WriteAllText(saved, BalanceRunner.ToJson(table, 2));
            var output = new StringWriter();
            var plot = Path.Combine(dir, "curve.png");
            Assert.Equal(0, BalanceRunner.Run(new AppOptions { Balance = true, BalanceFrom = saved, Plot = plot }, output, new StringWriter()));
            var text = output.ToString();
            Assert.Contains("armour 11", text);
            Assert.Contains("armour hint", text);
            // One of the two runs in armour 11 was wasted, which makes the half.
            Assert.Contains("50%", text);
            Assert.True(new FileInfo(plot).Length > 1000);

            // This is valid JSON of the wrong shape, a number where the list of courses belongs.
            // It must end in exit code 1 and a message, not in an exception.
            File.WriteAllText(saved, "{ \"courses\": 3 }");
            var error = new StringWriter();
            Assert.Equal(1, BalanceRunner.Run(new AppOptions { Balance = true, BalanceFrom = saved }, new StringWriter(), error));
            Assert.StartsWith("tumble-run: --from: ", error.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }
}
