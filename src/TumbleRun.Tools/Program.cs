using TumbleRun.Platform;

namespace TumbleRun.Tools;

/// <summary>The developers' tools over the game: the balance runner, the campaign, the benchmark and the showcases.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (Environment.GetEnvironmentVariable(ProcessBench.BareWindowVariable) is { Length: > 0 }) return ProcessBench.BareWindow();
        return ToolsCli.Run(args, Start);
    }

    private static int Start(ToolsCli.Job job, AppOptions options) => CrashReport.Guard(options, o => StartErrors.Guard(() =>
    {
        Log.ToStandardError = true;
        return job switch
        {
            ToolsCli.Job.Bench => BenchRunner.Run(Console.Out),
            ToolsCli.Job.Balance when o.BalanceWorker => BalanceRunner.Work(o, Console.In, Console.Out),
            ToolsCli.Job.Campaign => CampaignRunner.Run(o, Console.Out, Console.Error),
            ToolsCli.Job.Balance => BalanceRunner.Run(o, Console.Out, Console.Error),
            _ => Showcases(o),
        };
    }), tool: true);

    /// <summary>A test scene in the game's window instead of the game.</summary>
    private static int Showcases(AppOptions options) => options.Showcase switch
    {
        "runners" => WindowHost.Run(options, (e, _) => RunnersShowcase.Load(e)),
        "suits" => WindowHost.Run(options, (e, _) => RunnersShowcase.LoadGallery(e)),
        _ => WindowHost.Run(options, (e, _) => Showcase.Load(e), markers: Showcase.Markers),
    };
}
