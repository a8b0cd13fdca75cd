using System.Globalization;
using ScottPlot;

namespace TumbleRun.Tools;

/// <summary>
/// --plot: the measured curve as a picture. Per course (the numbered ones, in order) the finished
/// and the wasted share for each armour played, and the median time to the finish on the right.
/// </summary>
public static class BalancePlot
{
    public const int Width = 1400, Height = 860;

    private static readonly Color[] shades = [Colors.FireBrick, Colors.RoyalBlue, Colors.DarkGreen, Colors.DarkOrange, Colors.Purple];

    public static void Save(IReadOnlyList<BalanceRunner.CourseResult> results, IReadOnlyList<string> armours, string path)
    {
        var plot = new Plot();
        plot.Title("Tumble Run: the difficulty curve, as the autoplayer plays it");
        plot.XLabel("course");
        plot.Axes.Left.Label.Text = "share of runs (%)";
        plot.Axes.Right.Label.Text = "median time to the finish (s), dotted";
        for (int i = 0; i < armours.Count; i++)
        {
            var mine = results.Where(r => r.Played == armours[i] && int.TryParse(r.Course, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                .OrderBy(r => int.Parse(r.Course, CultureInfo.InvariantCulture)).ToList();
            if (mine.Count == 0) continue;
            var colour = shades[i % shades.Length];
            string name = armours[i] == BalanceArmour.Hint ? "armour of the hint" : $"armour {armours[i]}";
            double[] xs = [.. mine.Select(r => (double)int.Parse(r.Course, CultureInfo.InvariantCulture))];

            double[] reached = [.. mine.Select(r => 100 * r.ReachedShare)];
            double[] lost = [.. mine.Select(r => 100 * r.WastedShare)];
            var finished = plot.Add.Scatter(xs, reached);
            finished.Color = colour;
            finished.LineWidth = 2.5f;
            finished.MarkerSize = 7;
            finished.LegendText = $"finished, {name}";

            var wasted = plot.Add.Scatter(xs, lost);
            wasted.Color = colour;
            wasted.LineWidth = 2f;
            wasted.LinePattern = LinePattern.Dashed;
            wasted.MarkerShape = MarkerShape.OpenSquare;
            wasted.MarkerSize = 7;
            wasted.LegendText = $"wasted, {name}";

            var timed = mine.Where(r => r.MedianFinishSeconds != null).ToList();
            if (timed.Count == 0) continue;
            double[] tx = [.. timed.Select(r => (double)int.Parse(r.Course, CultureInfo.InvariantCulture))];
            double[] ty = [.. timed.Select(r => r.MedianFinishSeconds!.Value)];
            var median = plot.Add.Scatter(tx, ty);
            median.Color = colour.WithAlpha(0.7);
            median.LineWidth = 1.5f;
            median.LinePattern = LinePattern.Dotted;
            median.MarkerShape = MarkerShape.FilledTriangleUp;
            median.MarkerSize = 6;
            median.LegendText = $"median finish, {name}";
            median.Axes.YAxis = plot.Axes.Right;
        }
        // the figures the courses are aimed at
        var aim = plot.Add.HorizontalLine(70, 1, Colors.Gray, LinePattern.DenselyDashed);
        aim.LegendText = "70 % finished (with the hint's armour)";
        plot.Axes.SetLimitsX(-0.7, results.Select(r => int.TryParse(r.Course, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0).DefaultIfEmpty(0).Max() + 0.7);
        plot.Axes.SetLimitsY(-3, 103, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, 120, plot.Axes.Right);
        // beside the curves, so it hides none of them
        plot.ShowLegend(Edge.Bottom);
        plot.Legend.FontSize = 12;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        plot.SavePng(path, Width, Height);
    }
}
