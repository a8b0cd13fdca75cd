/*
 * Draws the summary table of a campaign run as one chart and writes it to an image file. Save
 * takes the rows CampaignRunner has summarised, lays four series over the positions, and hands the
 * finished plot to BalancePlot. Attempts are read on the left axis; finish seconds and armour
 * share the right one, so each of those two series is moved there explicitly. Bound adds the two
 * limit lines, which stay on the left axis with the attempts they judge.
 */
using ScottPlot;

namespace TumbleRun.Tools;

/// <summary>
/// --campaign --plot: per position the median and the 90th percentile of the attempts (left),
/// with the bounds they are held to, and the median finish and the median armour worn (right).
/// </summary>
public static class CampaignPlot
{
    /// <summary>The most attempts a position may take, as the median and as the 90th percentile.</summary>
    public const int MedianBound = 2, P90Bound = 5;

    public static void Save(IReadOnlyList<CampaignRunner.PositionSummary> table, int seeds, bool offers, string path)
    {
        var plot = new Plot();
        plot.Title($"Tumble Run: a campaign from a fresh save, {seeds} seed{(seeds == 1 ? "" : "s")}, {(offers ? "taking" : "skipping")} the offers");
        plot.XLabel("position in the levels order (course below it)");
        plot.Axes.Left.Label.Text = "attempts at the position";
        plot.Axes.Right.Label.Text = "median finish (s), median armour worn";
        double[] xs = [.. table.Select(r => (double)r.Position)];

        var median = plot.Add.Scatter(xs, [.. table.Select(r => r.AttemptsMedian)]);
        median.Color = Colors.FireBrick;
        median.LineWidth = 2.5f;
        median.MarkerSize = 7;
        median.LegendText = "attempts, median";

        var p90 = plot.Add.Scatter(xs, [.. table.Select(r => (double)r.AttemptsP90)]);
        p90.Color = Colors.DarkOrange;
        p90.LineWidth = 2f;
        p90.LinePattern = LinePattern.Dashed;
        p90.MarkerShape = MarkerShape.OpenSquare;
        p90.MarkerSize = 7;
        p90.LegendText = "attempts, 90th percentile";

        // A position that no campaign finished has no median time. It is dropped here, so this
        // series has its own x values and its line runs straight across the gap.
        var timed = table.Where(r => r.MedianFinishSeconds != null).ToList();
        double[] tx = [.. timed.Select(r => (double)r.Position)], ty = [.. timed.Select(r => r.MedianFinishSeconds!.Value)];
        var finish = plot.Add.Scatter(tx, ty);
        finish.Color = Colors.RoyalBlue;
        finish.LineWidth = 1.5f;
        finish.LinePattern = LinePattern.Dotted;
        finish.MarkerShape = MarkerShape.FilledTriangleUp;
        finish.MarkerSize = 6;
        finish.LegendText = "median finish (s, right axis)";
        finish.Axes.YAxis = plot.Axes.Right;

        var armour = plot.Add.Scatter(xs, [.. table.Select(r => r.ArmourMedian)]);
        armour.Color = Colors.DarkGreen;
        armour.LineWidth = 1.5f;
        armour.LinePattern = LinePattern.DenselyDashed;
        armour.MarkerShape = MarkerShape.FilledDiamond;
        armour.MarkerSize = 6;
        armour.LegendText = "armour worn, median (right axis)";
        armour.Axes.YAxis = plot.Axes.Right;

        // Min and Max throw on an empty sequence of doubles; with the fallback, an empty table
        // gives an x range of -0.7 to 0.7.
        double left = xs.DefaultIfEmpty(0).Min();
        Bound(plot, left, MedianBound, "at most 2 attempts (median)", Colors.FireBrick);
        Bound(plot, left, P90Bound, "at most 5 attempts (90th percentile)", Colors.DarkOrange);
        // Thinning goes by row index, not position: 40 rows keep all their labels, 41 keep every
        // second one, 21 in all.
        var ticks = table.Where((_, k) => k % (table.Count > 40 ? 2 : 1) == 0).ToList();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            [.. ticks.Select(r => (double)r.Position)], [.. ticks.Select(r => $"{r.Position}\n{r.Template}")]);
        plot.Axes.SetLimitsX(left - 0.7, xs.DefaultIfEmpty(0).Max() + 0.7);
        // The top stays at 7 or more, so both bounds are in view: a highest percentile of 3 gives
        // 7, one of 9 gives 10.
        plot.Axes.SetLimitsY(0, Math.Max(P90Bound + 2, table.Select(r => r.AttemptsP90 + 1).DefaultIfEmpty(0).Max()), plot.Axes.Left);
        plot.Axes.SetLimitsY(0, Math.Max(120, table.Select(r => r.ArmourMedian + 10).DefaultIfEmpty(0).Max()), plot.Axes.Right);
        BalancePlot.SaveAt(plot, path);
    }

    /// <summary>
    /// The text is anchored by its lower left corner, so it sits just above the line, starting at
    /// the first position.
    /// </summary>
    private static void Bound(Plot plot, double left, double at, string text, Color colour)
    {
        var line = plot.Add.HorizontalLine(at, 1.2f, colour.WithAlpha(0.6), LinePattern.DenselyDashed);
        line.LegendText = text;
        var label = plot.Add.Text(text, left, at);
        label.LabelFontSize = 12;
        label.LabelFontColor = colour;
        label.LabelAlignment = Alignment.LowerLeft;
    }
}
