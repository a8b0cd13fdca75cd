/*
 * Runs the benchmarks one after another in a fixed order, writing the figures of one before the
 * next starts.
 */
namespace TumbleRun.Tools;

/// <summary>Prints every benchmark figure as "name: value", one a line.</summary>
public static class BenchRunner
{
    public static int Run(TextWriter output)
    {
        foreach (var source in Sources())
            foreach (var (name, value) in source())
                output.WriteLine($"{name}: {value.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture)}");
        // Still 0 when a source gives no figures, as DrawBench does on Linux without a display.
        return 0;
    }

    /// <summary>
    /// Yields the methods uncalled; measuring starts only when Run invokes one.
    /// </summary>
    private static IEnumerable<Func<IEnumerable<(string name, double value)>>> Sources()
    {
        yield return PhysicsBench.Run;
        yield return DrawBench.Run;
        yield return PlaySceneBench.Run;
        yield return LoopBench.Run;
        yield return ProcessBench.Run;
    }
}
