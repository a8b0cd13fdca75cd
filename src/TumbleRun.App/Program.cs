using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.App;

public static class Program
{
    public static int Main(string[] args)
    {
        StartTimeline.Mark("main");
        return Cli.Run(args, options => CrashReport.Guard(options, o => StartErrors.Guard(() => Start(o))));
    }

    private static int Start(AppOptions options)
    {
        StartTimeline.Mark("options");
        Log.ToStandardError = true;
        if (options.InstallDesktopEntry) return DesktopEntry.Run(Console.Out, Console.Error);
        if (options.UninstallDesktopEntry) return DesktopEntry.RunUninstall(Console.Out, Console.Error);
        if (options.CheckCourses) return CourseCheck.Run(options.Courses, Console.Out, Console.Error);
        if (options.State)
        {
            // it only reads: a folder that is not there is not made, and holds no progress
            if (NoFolder(options.DataDir) is { } missing)
            {
                Console.Error.WriteLine($"tumble-run: no saved progress in {missing}: the folder does not exist");
                return 1;
            }
            using var session = new AppSession(options, readOnly: true);
            // while a game runs on the folder the dump only reads: the start-up would write into its progress
            Console.WriteLine(session.InUseElsewhere ? StateDump.ReadOnly(session.Data) : StateDump.ToJson(session.Data, options.RemoteConfig));
            return 0;
        }
        if (options.Headless) return HeadlessHost.Run(options);
        return WindowGame.Run(options);
    }

    /// <summary>The data folder's path when nothing is there (not a folder, a file or a link), else null.</summary>
    private static string? NoFolder(string? dataDir)
    {
        string path;
        try { path = DataFolder.Resolve(dataDir); }
        catch (ArgumentException) { return null; } // the session says what is wrong with it
        return FileProbe.KindOf(path) == FileKind.Missing ? path : null;
    }
}
