using System.Globalization;
using ScottPlot;

namespace TumbleRun.Tools;

/// <summary>
/// --plot: the measured curve as a picture. Per course (the numbered ones, in order), or per
/// position of the levels order with --order, the finished and the wasted share for each armour
/// played, and the median time to the finish on the right.
/// </summary>
public static class BalancePlot
{
    public const int Width = 1400, Height = 860;

    private static readonly Color[] shades = [Colors.FireBrick, Colors.RoyalBlue, Colors.DarkGreen, Colors.DarkOrange, Colors.Purple];

    // each armour's median line has its own pattern and marker too, so two are told apart without colour
    private static readonly LinePattern[] medianPatterns = [LinePattern.Dotted, LinePattern.DenselyDashed, LinePattern.Dashed, LinePattern.Solid];
    private static readonly MarkerShape[] medianMarkers = [MarkerShape.FilledTriangleUp, MarkerShape.FilledDiamond, MarkerShape.FilledTriangleDown, MarkerShape.OpenCircle];

    public static void Save(IReadOnlyList<BalanceRunner.CourseResult> results, IReadOnlyList<string> armours, string path)
    {
        bool byPosition = results.Any(r => r.Position != null);
        var plot = new Plot();
        plot.Title(byPosition ? "Tumble Run: the levels order as a player meets it, as the autoplayer plays it"
            : "Tumble Run: the difficulty curve, as the autoplayer plays it");
        plot.XLabel(byPosition ? "position in the levels order (course below it)" : "course");
        plot.Axes.Left.Label.Text = "share of runs (%)";
        plot.Axes.Right.Label.Text = "median time to the finish (s)";
        double X(BalanceRunner.CourseResult r) => r.Position ?? int.Parse(r.Course, CultureInfo.InvariantCulture);
        bool Plotted(BalanceRunner.CourseResult r) => r.Position != null || int.TryParse(r.Course, NumberStyles.None, CultureInfo.InvariantCulture, out _);
        for (int i = 0; i < armours.Count; i++)
        {
            var mine = results.Where(r => r.Played == armours[i] && Plotted(r)).OrderBy(X).ToList();
            if (mine.Count == 0) continue;
            var colour = shades[i % shades.Length];
            string name = armours[i] == BalanceArmour.Hint ? "armour of the hint" : $"armour {armours[i]}";
            double[] xs = [.. mine.Select(X)];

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
            double[] tx = [.. timed.Select(X)];
            double[] ty = [.. timed.Select(r => r.MedianFinishSeconds!.Value)];
            var median = plot.Add.Scatter(tx, ty);
            median.Color = colour.WithAlpha(0.8);
            median.LineWidth = 1.5f;
            median.LinePattern = medianPatterns[i % medianPatterns.Length];
            median.MarkerShape = medianMarkers[i % medianMarkers.Length];
            median.MarkerSize = 7;
            median.LegendText = $"median finish (right axis), {name}";
            median.Axes.YAxis = plot.Axes.Right;
        }
        var xsAll = results.Where(Plotted).Select(X).DefaultIfEmpty(0).ToList();
        AimLine(plot, xsAll.Min());
        if (byPosition)
        {
            // the course each position plays, under its number
            var rows = results.Where(r => r.Position != null).GroupBy(r => r.Position!.Value).OrderBy(g => g.Key).ToList();
            int step = rows.Count > 40 ? 2 : 1;
            var ticks = rows.Where((_, k) => k % step == 0).ToList();
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
                [.. ticks.Select(g => (double)g.Key)], [.. ticks.Select(g => $"{g.Key}\n{g.First().Course}")]);
        }
        plot.Axes.SetLimitsX(xsAll.Min() - 0.7, xsAll.Max() + 0.7);
        plot.Axes.SetLimitsY(-3, 103, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, 120, plot.Axes.Right);
        SaveAt(plot, path);
    }

    /// <summary>The 70 % finished that every course aims at, drawn across the plot and named on it.</summary>
    internal static void AimLine(Plot plot, double left, double at = 100 * BalanceRunner.ReachWanted, string text = "70 % finished: the aim with the hint's armour")
    {
        var aim = plot.Add.HorizontalLine(at, 1.5f, Colors.Gray, LinePattern.DenselyDashed);
        aim.LegendText = text;
        var label = plot.Add.Text(text, left, at);
        label.LabelFontSize = 13;
        label.LabelFontColor = Colors.DimGray;
        label.LabelAlignment = Alignment.LowerLeft;
    }

    /// <summary>The legend beside the curves (it hides none of them), and the picture written, its folder made.</summary>
    internal static void SaveAt(Plot plot, string path)
    {
        plot.ShowLegend(Edge.Bottom);
        plot.Legend.FontSize = 12;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        plot.SavePng(path, Width, Height);
    }
}
