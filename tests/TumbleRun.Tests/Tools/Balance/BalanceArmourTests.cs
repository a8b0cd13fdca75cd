/*
 * Tests how armour is built, chosen and worn in balance runs. An armour is one number: a base for
 * the bare body plus the powers of the parts in a kit, which has one entry for each suit slot. The
 * tests hold kits against the suit catalogue, check the figure per level and the reading of armour
 * lists, then send jobs through BalanceRunner.Work and follow the results into the summary and its
 * JSON.
 */
using TumbleRun.App;
using TumbleRun.Tools;
using TumbleRun.State;

namespace TumbleRun.Tests.Tools.Balance;

/// <summary>The balance tool's armour: made of real parts, the hint's figure per level, and a worker that plays in it.</summary>
public sealed class BalanceArmourTests
{
    private static readonly System.Text.Json.JsonSerializerOptions snakeCase = new() { PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.SnakeCaseLower };

    [Fact]
    public void Every_armour_from_the_bare_body_to_the_most_is_made_of_bought_parts_that_add_up()
    {
        for (int armour = BalanceArmour.Bare; armour <= BalanceArmour.Most; armour++)
        {
            var kit = BalanceArmour.Kit(armour);
            Assert.Equal(SuitCatalogue.SlotCount, kit.Length);
            // Counting starts at the bare body's own 11, and an empty kit entry adds nothing. For
            // armour 17 the parts must therefore add up to exactly 6.
            int sum = BalanceArmour.Bare;
            for (int s = 0; s < kit.Length; s++)
                if (kit[s].Length > 0)
                {
                    Assert.DoesNotContain(kit[s], new[] { "lego", "hulk", "mine" });
                    sum += SuitCatalogue.InitialPowers(kit[s])[s];
                }
            Assert.Equal(armour, sum);
        }
        // the parts spread out, as a player's collection does: 23 is twelve points over eleven slots
        Assert.Equal(11, BalanceArmour.Kit(23).Count(k => k.Length > 0));
        // One above the maximum is refused, not clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => BalanceArmour.Kit(BalanceArmour.Most + 1));
    }

    /// <summary>
    /// Several cases sit on the steps of the table: level 2 still gives 11 while level 3 gives 13.
    /// Level 39 shows the 23 of level 17 still holding much later.
    /// </summary>
    [Theory]
    [InlineData(0, 11)]
    [InlineData(2, 11)]
    [InlineData(3, 13)]
    [InlineData(4, 13)]
    [InlineData(8, 16)]
    [InlineData(14, 19)]
    [InlineData(17, 23)]
    [InlineData(39, 23)]
    public void The_hint_armour_follows_the_games_hint_table(int globalLevel, int armour) =>
        Assert.Equal(armour, BalanceArmour.ForLevel(globalLevel));

    [Theory]
    [InlineData("11", null)]
    [InlineData("hint,11,40", null)]
    [InlineData("10", "--armour takes hint or a whole number from 11")]
    [InlineData("hint,hint", "--armour names 'hint,hint' twice over")]
    [InlineData("strong", "--armour takes hint or a whole number from 11")]
    public void The_armour_list_is_read_or_refused_with_one_line(string text, string? problem)
    {
        var list = BalanceArmour.Parse(text, out var said);
        if (problem == null) Assert.Equal(text.Split(','), list);
        else
        {
            // A refusal gives a null list and puts its reason in the out parameter; only the start
            // of the reason is compared.
            Assert.Null(list);
            Assert.StartsWith(problem, said);
        }
    }

    [Fact]
    public void A_worker_dresses_the_hero_in_the_armour_asked_for_and_the_summary_lists_every_seed()
    {
        var dir = Directory.CreateTempSubdirectory("tumble-armour-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "test.json"), """
                { "sky": { "top": [0.3, 0.5, 0.9, 1], "bottom": [1, 0.9, 0.8, 1] }, "fog": [0.8, 0.8, 0.9, 1], "finish": [0, 0, 12],
                  "pieces": [ { "type": "platform", "position": [0, -0.5, 8], "size": [7, 1, 30] }, { "type": "restart", "position": [0, -10, 0] } ] }
                """);
            var output = new StringWriter();
            // One JSON job a line, the same course under seeds 1 and 2. The armour is text because
            // a job may also ask for hint.
            var jobs = new StringReader(string.Join("\n", new[] { 1, 2 }.Select(seed => $"{{\"course\":\"test\",\"seed\":{seed},\"armour\":\"17\"}}")));
            Assert.Equal(0, BalanceRunner.Work(new AppOptions { BalanceWorker = true, Courses = dir }, jobs, output));
            // The worker also writes end-of-job lines, so whatever does not open a JSON object is
            // dropped before parsing.
            var runs = output.ToString().Trim().Split('\n').Where(l => l.StartsWith('{'))
                .Select(l => System.Text.Json.JsonSerializer.Deserialize<BalanceRunner.RunResult>(l, snakeCase)!)
                .ToList();
            // DamageMax equal to the armour shows that the figure reached the hero in play and not
            // just the job's record.
            Assert.All(runs, r => Assert.Equal((17, 17, "finished"), (r.Armour, r.DamageMax, r.Outcome)));

            var table = BalanceRunner.Summarise(["test"], runs, "17");
            using var doc = System.Text.Json.JsonDocument.Parse(BalanceRunner.ToJson(table, 2));
            var course = doc.RootElement.GetProperty("courses")[0];
            Assert.Equal(("17", 17, 1.0), (course.GetProperty("played").GetString(), course.GetProperty("armour").GetInt32(), course.GetProperty("finished").GetDouble()));
            var seeds = course.GetProperty("seeds").EnumerateArray().ToList();
            Assert.Equal([1, 2], seeds.Select(s => s.GetProperty("seed").GetInt32()));
            Assert.All(seeds, s => Assert.True(s.GetProperty("duration_s").GetDouble() > 0));
        }
        finally { Directory.Delete(dir, true); }
    }
}
