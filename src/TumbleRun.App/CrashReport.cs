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
    public static int Guard(AppOptions options, Func<AppOptions, int> run)
    {
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        try
        {
            return run(options);
        }
        catch (Exception e)
        {
            Write(options.DataDir, e);
            return ExitCode;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        }

        // another thread's crash ends the process at once: leave the report first
        void OnUnhandled(object sender, UnhandledExceptionEventArgs a)
        {
            if (a.ExceptionObject is Exception e) Write(options.DataDir, e);
        }
    }

    /// <summary>Writes the crash to standard error and appends it to the data folder's log.</summary>
    public static void Write(string? dataDir, Exception e)
    {
        bool echo = Log.ToStandardError;
        Log.ToStandardError = true;
        try
        {
            // the run's own log was closed as the exception unwound; append to the same file
            try { Log.OpenFile(new DataFolder(dataDir).PathOf(AppSession.LogFileName)); }
            catch (Exception open) when (open is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Console.Error.WriteLine($"error: the log in the data folder cannot be written ({open.Message})");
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
