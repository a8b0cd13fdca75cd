using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.App;

public static class Program
{
    public static int Main(string[] args)
    {
        StartTimeline.Mark("main");
        return Environment.GetEnvironmentVariable(ProcessBench.BareWindowVariable) is { Length: > 0 } ? ProcessBench.BareWindow()
            : Cli.Run(args, options => CrashReport.Guard(options, o => StartErrors.Guard(() => Start(o))));
    }

    private static int Start(AppOptions options)
    {
        StartTimeline.Mark("options");
        Log.ToStandardError = true;
        if (options.InstallDesktopEntry) return DesktopEntry.Run(Console.Out, Console.Error);
        if (options.UninstallDesktopEntry) return DesktopEntry.RunUninstall(Console.Out, Console.Error);
        if (options.Bench) return BenchRunner.Run(Console.Out);
        if (options.CheckCourses) return CourseCheck.Run(options.Courses, Console.Out, Console.Error);
        if (options.BalanceWorker != null) return BalanceRunner.Work(options, Console.Out);
        if (options.Balance) return BalanceRunner.Run(options, Console.Out, Console.Error);
        if (options.State)
        {
            using var session = new AppSession(options, readOnly: true);
            // while a game runs on the folder the dump only reads: the start-up would write into its progress
            Console.WriteLine(session.InUseElsewhere ? StateDump.ReadOnly(session.Data) : StateDump.ToJson(session.Data, options.RemoteConfig));
            return 0;
        }
        if (options.Headless) return HeadlessHost.Run(options);
        return WindowGame.Run(options);
    }
}
