using TumbleRun.App;
using TumbleRun.Course;

namespace TumbleRun.Tests.Course;

/// <summary>The course commands: --courses, --course, --check-courses, --balance and their options.</summary>
[Collection("Serial")] // a balance worker plays on the process-wide game state
public sealed class HazardCommandTests
{
    private static (int code, string error, AppOptions? seen) Parse(params string[] args)
    {
        AppOptions? seen = null;
        var err = new StringWriter();
        var code = TumbleRun.App.Cli.Run(args, o => { seen = o; return 0; }, err);
        return (code, err.ToString(), seen);
    }

    [Theory]
    [InlineData("--courses", "/no/such/folder")]
    [InlineData("--seeds", "3")]
    [InlineData("--balance", "--seeds", "0")]
    [InlineData("--balance", "--check-courses")]
    [InlineData("--course", "12b")]
    [InlineData("--course", "3", "--level", "2")]
    [InlineData("--balance", "--armour", "10")]
    [InlineData("--armour", "hint")]
    [InlineData("--balance", "--workers", "0")]
    [InlineData("--balance", "--plot", "curve.txt")]
    [InlineData("--from", "run.json")]
    [InlineData("--order")]
    [InlineData("--balance", "--positions", "2-5")]
    [InlineData("--balance", "--order", "--positions", "5-2")]
    [InlineData("--balance", "--order", "--positions", "a-b")]
    [InlineData("--balance", "--order", "--course", "3")]
    [InlineData("--campaign", "0")]
    [InlineData("--campaign", "5", "--armour", "11")]
    [InlineData("--campaign", "5", "--balance")]
    public void A_bad_course_option_prints_one_line_and_exits_2(params string[] args)
    {
        var (code, error, seen) = Parse(args);
        Assert.Equal(2, code);
        Assert.Null(seen);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Course_options_reach_the_game()
    {
        var dir = Path.GetTempPath();
        var (_, _, seen) = Parse("--balance", "--seeds", "4", "--json", "--courses", dir, "--armour", "11,hint", "--workers", "2", "--plot", "curve.png");
        Assert.Equal(new AppOptions { Balance = true, Seeds = 4, Json = true, Courses = dir, Armour = "11,hint", Workers = 2, Plot = "curve.png" }, seen);
        Assert.Equal(AppOptions.DefaultSeeds, Parse("--balance").seen!.Seeds);
        Assert.Equal("test", Parse("--course", "test").seen!.Course);
        Assert.Equal(new AppOptions { Balance = true, Order = true, Positions = (29, 48) }, Parse("--balance", "--order", "--positions", "29-48").seen);
        Assert.Equal((7, 7), Parse("--balance", "--order", "--positions", "7").seen!.Positions);
        Assert.Equal(new AppOptions { Campaign = 60, Seeds = 3, TakeOffers = true, Workers = 2 }, Parse("--campaign", "60", "--seeds", "3", "--take-offers", "--workers", "2").seen);
    }

    [Fact]
    public void Every_shipped_course_passes_the_check()
    {
        var folder = CourseFolder.Find(null);
        Assert.NotNull(folder);
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.True(CourseCheck.Run(folder, output, error) == 0, error.ToString());
        var names = Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        for (int i = 0; i < 40; i++) Assert.Contains(i.ToString(), names);
        Assert.Contains("test", names);
    }

    [Fact]
    public void Shipped_courses_are_60_to_200_units_long_and_each_has_its_own_sky()
    {
        var courses = CourseReader.ReadFolder(CourseFolder.Find(null)!);
        Assert.All(courses, c => Assert.InRange(c.Finish.Z, 60f, 200f));
        Assert.Equal(courses.Count, courses.Select(c => (c.SkyTop, c.SkyBottom)).Distinct().Count());
        Assert.Equal(courses.Count, courses.Select(c => c.Fog).Distinct().Count());
    }

    [Fact]
    public void The_check_stops_at_the_first_bad_file_with_its_message_and_exits_1()
    {
        var dir = Directory.CreateTempSubdirectory("tumble-courses-").FullName;
        try
        {
            const string good = """
                { "sky": { "top": [0.3, 0.5, 0.9, 1], "bottom": [1, 0.9, 0.8, 1] }, "fog": [0.8, 0.8, 0.9, 1], "finish": [0, 0, 60],
                  "pieces": [ { "type": "platform", "position": [0, -0.5, 30], "size": [7, 1, 70] }, { "type": "restart", "position": [0, -10, 0] } ] }
                """;
            File.WriteAllText(Path.Combine(dir, "0.json"), good);
            File.WriteAllText(Path.Combine(dir, "1.json"), good.Replace("\"restart\", \"position\": [0, -10, 0]", "\"portal\", \"position\": [0, 0, 20], \"exit\": \"nowhere\""));
            File.WriteAllText(Path.Combine(dir, "2.json"), good.Replace("-10, 0", "-0.5, 0"));
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(1, CourseCheck.Run(dir, output, error));
            Assert.Equal("1.json: piece 1 (portal): field 'exit': \"nowhere\" is the id of no piece", error.ToString().Trim());

            File.Delete(Path.Combine(dir, "1.json"));
            error.GetStringBuilder().Clear();
            Assert.Equal(1, CourseCheck.Run(dir, output, error));
            Assert.StartsWith("2.json: piece 1 (restart): field 'position': the restart plane at y -0.5 must lie at least 1 below the top of the lowest platform", error.ToString());

            File.Delete(Path.Combine(dir, "2.json"));
            error.GetStringBuilder().Clear();
            Assert.Equal(0, CourseCheck.Run(dir, output, error));
            Assert.Contains("the course file in", output.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_median_finish_counts_only_finished_runs_and_the_shares_add_up()
    {
        BalanceRunner.RunResult Run(string course, string outcome, double t) => new(course, 1, 3, 2, outcome, 0, t, 0, 11);
        var table = BalanceRunner.Summarise(["5", "6", "7"],
        [
            Run("5", "finished", 40), Run("5", "finished", 30), Run("5", "wasted", 10), Run("5", "finished", 50),
            Run("6", "finished", 40), Run("6", "fell", 90), Run("6", "finished", 60), Run("6", "timeout", 120),
        ]);
        Assert.Equal((3, 1, 40.0), (table[0].Reached, table[0].Wasted, table[0].MedianFinishSeconds!.Value));
        Assert.Equal((2, 1, 1, 50.0), (table[1].Reached, table[1].Fell, table[1].TimedOut, table[1].MedianFinishSeconds!.Value));
        Assert.False(table[0].WantsRedesign);
        Assert.True(table[1].WantsRedesign);
        Assert.Equal(0, table[2].Runs);
        Assert.Null(table[2].MedianFinishSeconds);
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
            var lines = answers.Where((_, i) => i % 2 == 0).ToArray();
            Assert.Equal(2, lines.Length);
            foreach (var (line, seed) in lines.Zip([1, 2]))
            {
                using var doc = System.Text.Json.JsonDocument.Parse(line);
                var r = doc.RootElement;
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
            Assert.Contains("50%", text);
            Assert.True(new FileInfo(plot).Length > 1000);

            File.WriteAllText(saved, "{ \"courses\": 3 }");
            var error = new StringWriter();
            Assert.Equal(1, BalanceRunner.Run(new AppOptions { Balance = true, BalanceFrom = saved }, new StringWriter(), error));
            Assert.StartsWith("tumble-run: --from: ", error.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }
}
