using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// What happens to an exception nobody caught (thrown by a component, a routine or a tween out of a
/// frame, or by the App itself): it is written with its stack to standard error and to the log in the
/// data folder, and the program ends with <see cref="ExitCode"/>, so a crash is never silent.
/// </summary>
public static class CrashReport
{
    /// <summary>The exit code of a crash (an internal software error), apart from 1 (a failed check) and 2 (bad usage).</summary>
    public const int ExitCode = 70;

    /// <summary>Runs <paramref name="run"/>; a crash is reported and turns into <see cref="ExitCode"/>.</summary>
    /// <param name="tool">The developers' tools (bench, balance, showcases): a crash never goes into the game's own folders.</param>
    public static int Guard(AppOptions options, Func<AppOptions, int> run, bool tool = false)
    {
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        try
        {
            return run(options);
        }
        catch (Exception e)
        {
            Write(options, e, tool);
            return ExitCode;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        }

        // another thread's crash ends the process at once: leave the report first
        void OnUnhandled(object sender, UnhandledExceptionEventArgs a)
        {
            if (a.ExceptionObject is Exception e) Write(options, e, tool);
        }
    }

    /// <summary>The ways of running that are tools, not the game: they keep no folder of their own.</summary>
    public static bool IsTool(AppOptions o) =>
        o.CheckCourses || o.Balance || o.BalanceWorker || o.InstallDesktopEntry || o.UninstallDesktopEntry;

    /// <summary>
    /// Writes the crash to standard error and appends it to the game's log: the --data-dir
    /// folder's when one was given, else (the game itself) the state folder's. A tool (the course
    /// check, the balance, the benchmark, the menu entry) given no folder reports on standard error
    /// only: it never makes the game's folders.
    /// </summary>
    public static void Write(AppOptions options, Exception e, bool tool = false)
    {
        bool echo = Log.ToStandardError;
        Log.ToStandardError = true;
        try
        {
            // the run's own log was closed as the exception unwound; append to the same file
            try
            {
                if (options.DataDir != null) Log.OpenFile(new DataFolder(options.DataDir).PathOf(AppSession.LogFile));
                else if (!tool && !IsTool(options)) Log.OpenFile(Path.Combine(DesktopFolders.Of(FileHome.State), AppSession.LogFileName));
            }
            catch (Exception open) when (open is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Console.Error.WriteLine($"error: the log cannot be written ({open.Message})");
            }
            // a line for each line of the report, each stack frame on its own, not one escaped line
            foreach (var line in e.ToString().Split('\n'))
                if (line.TrimEnd('\r') is { Length: > 0 } text) Log.Error($"crash: {text}");
        }
        finally
        {
            Log.CloseFile();
            Log.ToStandardError = echo;
        }
    }
}
