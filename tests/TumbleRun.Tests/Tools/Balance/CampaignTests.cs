/*
 * Tests play along the levels order, where a position decides the course, the hit and the hint.
 * Campaign jobs go through BalanceRunner.Work and come back as one PositionResult a line, with
 * coins and armour carried from one position to the next. ArmourShopping.Best, which picks the
 * next part from a PublicParam, is tested directly on hand-made states. The last tests feed
 * made-up results to the two summaries and check their figures, JSON and printed table.
 */
using System.Text.Json;
using TumbleRun.App;
using TumbleRun.Tools;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Tests.Tools.Balance;

/// <summary>The levels order as a player meets it: the order balance's positions, a campaign that buys its armour, and their tables.</summary>
public sealed class CampaignTests
{
    /// <summary>A game state of this test's own.</summary>
    private readonly PublicParam PublicParam = new();

    private static readonly JsonSerializerOptions snakeCase = new() { PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };

    [Fact]
    public void A_campaign_plays_the_order_from_a_fresh_save_buys_armour_and_plays_the_same_again_from_its_seed()
    {
        // Each call sends one campaign job to a new worker call and returns its raw output, so the
        // two plays can be compared character by character.
        string Play()
        {
            var output = new StringWriter();
            Assert.Equal(0, BalanceRunner.Work(new AppOptions { BalanceWorker = true }, new StringReader("{\"campaign\":3,\"seed\":5,\"take_offers\":false}"), output));
            return output.ToString();
        }
        var first = Play();
        Assert.Equal(first, Play());

        var lines = first.Trim().Split('\n');
        Assert.Equal(WorkerPool.EndOfJob, lines[^1]);
        // The end mark is not JSON and is cut off before the lines are parsed.
        var positions = lines[..^1].Select(l => JsonSerializer.Deserialize<CampaignRunner.PositionResult>(l, snakeCase)!).ToList();
        Assert.Equal([0, 1, 2], positions.Select(p => p.Position));
        Assert.Equal(["0", "2", "3"], positions.Select(p => p.Template));
        // Each attempt leaves one outcome, and the last must be the finish: a position is replayed
        // until it is won. The joined outcomes are shown if this fails.
        Assert.All(positions, p => Assert.True(p.Finished && p.Attempts >= 1 && p.Attempts == p.Outcomes.Count && p.Outcomes[^1] == "finished", string.Join(",", p.Outcomes)));
        // the coins go on from position to position, and the salary goes on armour
        Assert.Equal(0, positions[0].CoinsBefore);
        for (int i = 1; i < positions.Count; i++) Assert.Equal(positions[i - 1].CoinsAfter, positions[i].CoinsBefore);
        // Armour is noted as worn at the position, so the first one, entered without coins, is
        // still bare.
        Assert.Equal(BalanceArmour.Bare, positions[0].Armour);
        Assert.True(positions[^1].Armour > BalanceArmour.Bare, $"armour {positions[^1].Armour} after two salaries");
        Assert.All(positions, p => Assert.InRange(p.FinishSeconds!.Value, 10, 120));
    }

    /// <summary>
    /// A null pair means that nothing can be bought or put on. What counts is armour for each coin,
    /// not the lowest price: 3 points for 200 is about 67 coins a point, so 200 coins go to slot 10
    /// although slot 0 can already be had for 150.
    /// </summary>
    public static TheoryData<int, string[], int?, int?> Shopping => new()
    {
        // coins, parts owned but not worn ("suit/slot"), the suit index and slot bought or put on next
        { 100, [], null, null },
        { 150, [], 0, 0 },
        // the heavy boxman part gives 3 for 200: more armour a coin than a plain part
        { 200, [], 0, 10 },
        // iron opens at level 5: not for sale at the start, however many coins
        { 5000, [], 0, 10 },
        // a part owned protects for nothing: it goes on first, even without coins
        { 0, ["boxman/4"], 0, 4 },
    };

    [Theory]
    [MemberData(nameof(Shopping))]
    public void The_shopper_takes_the_most_armour_a_coin_among_open_suits(int coins, string[] owned, int? suit, int? slot)
    {
        // Begin comes first, so that nothing it sets up from the empty store can overwrite the
        // coins and prices given below.
        PublicParam.Begin(new MemorySaveStore());
        PublicParam.coins = coins;
        foreach (var o in owned)
        {
            var (name, s) = (o.Split('/')[0], int.Parse(o.Split('/')[1], System.Globalization.CultureInfo.InvariantCulture));
            // A price of 0 is how the state marks a part as owned; it is not yet worn.
            PublicParam.GetSuitPrice(name)![s] = 0;
        }
        Assert.Equal(suit is { } i ? (i, slot!.Value) : null, ArmourShopping.Best(PublicParam, coins));
    }

    [Fact]
    public void The_shopper_puts_a_better_part_over_a_worse_one_and_leaves_a_better_one_on()
    {
        PublicParam.Begin(new MemorySaveStore());
        // Past level 5, where iron opens, so iron and boxman parts compete.
        PublicParam.level = 6;
        foreach (var slot in new[] { 9, 10 })
        {
            PublicParam.suits_wear[slot] = "boxman";
            PublicParam.boxman_suit_price[slot] = 0;
        }
        // iron's heavy part (6 for 400) over the boxman part (1): 5 more, 80 coins a point
        Assert.Equal((1, 9), ArmourShopping.Best(PublicParam, 400));
        PublicParam.suits_wear[9] = "iron";
        PublicParam.iron_suit_price[9] = 0;
        // The owned boxman part costs nothing, yet putting it back over iron would lose armour, so
        // slot 9 must not come up. Another slot or no choice at all both pass.
        Assert.NotEqual(9, ArmourShopping.Best(PublicParam, 400)?.slot);
    }

    [Fact]
    public void A_position_past_the_wrap_plays_the_order_s_course_there_at_that_position_s_hit_and_hint()
    {
        var order = LevelsOrder.Default();
        int wrap = order.Count;
        // Past the end the order does not start again at 0 but at entry 3: position wrap gives
        // entry 3 and wrap + 12 gives entry 15.
        Assert.Equal(order[3], LevelsOrder.TemplateAt(order, wrap));
        Assert.Equal(order[wrap - 1], LevelsOrder.TemplateAt(order, wrap - 1));
        Assert.Equal(order[3 + 12], LevelsOrder.TemplateAt(order, wrap + 12));

        var output = new StringWriter();
        // By the same rule position wrap + 1 falls on entry 4, so the job's course and position
        // agree.
        var job = new BalanceRunner.RunJob(order[4].ToString(System.Globalization.CultureInfo.InvariantCulture), 2, BalanceArmour.Hint, wrap + 1);
        Assert.Equal(0, BalanceRunner.Work(new AppOptions { BalanceWorker = true }, new StringReader(JsonSerializer.Serialize(job, snakeCase)), output));
        var run = JsonSerializer.Deserialize<BalanceRunner.RunResult>(output.ToString().Split('\n')[0], snakeCase)!;
        // the last entry of the power list, less the base damage; the hint's last armour
        Assert.Equal((wrap + 1, job.Course, 14, 23), (run.Position, run.Course, run.DamagePower, run.Armour));
    }

    [Fact]
    public void The_campaign_summary_takes_median_and_90th_percentile_of_attempts_and_counts_campaigns_that_gave_up()
    {
        // Armour is 20 plus the seed, so seeds 1 to 4 wear 21 to 24. A position that was not
        // finished has no finish time.
        CampaignRunner.PositionResult At(int seed, int position, int attempts, bool finished = true, double? finish = 40) =>
            new(seed, position, "7", attempts, finished, 20 + seed, 3, 100 * seed, 100 * seed + 50, finished ? finish : null, 60, []);
        var table = CampaignRunner.Summarise(
        [
            At(1, 0, 1), At(2, 0, 1), At(3, 0, 2), At(4, 0, 7, finish: 50),
            At(1, 1, 1), At(2, 1, CampaignRunner.MostAttempts, finished: false),
        ], 3);
        // Results exist for positions 0 and 1 only, and they make two rows.
        Assert.Equal(2, table.Count);
        // Attempts 1, 1, 2 and 7 have the median 1.5. The 90th percentile is a measured value, 7;
        // interpolating between 2 and 7 would give 5.5. Armour 21 to 24 has its middle at 22.5.
        Assert.Equal((1.5, 7, 7, 22.5, 0), (table[0].AttemptsMedian, table[0].AttemptsP90, table[0].AttemptsMost, table[0].ArmourMedian, table[0].GaveUp));
        Assert.Equal(40, table[0].MedianFinishSeconds);
        // The campaign that gave up counts as a campaign but adds no time, so the median is the
        // other one's 40.
        Assert.Equal((2, 1, 40.0), (table[1].Campaigns, table[1].GaveUp, table[1].MedianFinishSeconds!.Value));

        using var doc = JsonDocument.Parse(CampaignRunner.ToJson(table, 4, false));
        var first = doc.RootElement.GetProperty("positions")[0];
        foreach (var key in new[] { "position", "template", "attempts_median", "attempts_p90", "armour_median", "median_finish_s" })
            Assert.True(first.TryGetProperty(key, out _), key);
    }

    [Fact]
    public void The_order_table_shows_positions_keeps_each_row_whole_in_a_pipe_and_its_json_names_the_position()
    {
        var dir = Directory.CreateTempSubdirectory("tumble-order-").FullName;
        try
        {
            BalanceRunner.RunResult Run(int position, int seed, string outcome) =>
                new("21", seed, 44, 14, outcome, 0, 57.5 + seed, 1, 9, 23, "hint", position);
            var table = BalanceRunner.SummarisePositions([(44, "21"), (45, "23")],
                [Run(44, 1, "wasted"), Run(44, 2, "finished"), Run(45, 1, "finished"), Run(45, 2, "finished")], "hint");
            var saved = Path.Combine(dir, "order.json");
            File.WriteAllText(saved, BalanceRunner.ToJson(table, 2));
            using (var doc = JsonDocument.Parse(File.ReadAllText(saved)))
                Assert.Equal([44, 45], doc.RootElement.GetProperty("courses").EnumerateArray().Select(c => c.GetProperty("position").GetInt32()));

            var output = new StringWriter();
            var plot = Path.Combine(dir, "order.png");
            Assert.Equal(0, BalanceRunner.Run(new AppOptions { Balance = true, BalanceFrom = saved, Plot = plot }, output, new StringWriter()));
            // The first line printed is not part of the frame and is skipped; the column headings
            // are then at index 1, under the top border.
            var lines = output.ToString().TrimEnd().Split('\n').Skip(1).ToList();
            Assert.Contains("position", lines[1]);
            Assert.Contains("wasted, █ = 5 %", lines[1]);
            // every line of the frame is as wide as the rest: no row folded onto a second line
            Assert.Single(lines.Select(l => System.Text.RegularExpressions.Regex.Replace(l.TrimEnd('\r'), "\u001b\\[[0-9;]*m", "").Length).Distinct());
            // Four lines for the borders and headings, and one for each of the two positions.
            Assert.Equal(4 + 2, lines.Count);
            Assert.True(new FileInfo(plot).Length > 1000);
        }
        finally { Directory.Delete(dir, true); }
    }
}
