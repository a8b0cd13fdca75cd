using System.Globalization;
using System.Runtime.InteropServices;

namespace TumbleRun.App;

/// <summary>
/// Where there is no graphics driver (a virtual display, a machine without one), a software
/// rasteriser draws the window. It splits every frame over as many threads as the machine has
/// cores, and the frame waits for the last of them: on a busy machine a single thread the
/// scheduler puts aside holds up the whole picture. Four threads draw the game's frame in time
/// and are seldom held up. Set before the window opens; a value the player set is kept, and
/// graphics drivers read no such variable.
/// </summary>
internal static partial class SoftwareRasteriser
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const int Threads = 4;

    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) is { Length: > 0 }) return;
        string n = Math.Min(Threads, Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture);
        // the rasteriser reads the process's own environment, which Environment.SetEnvironmentVariable does not change here
        if (SetEnv(ThreadsVariable, n, 0) == 0) Environment.SetEnvironmentVariable(ThreadsVariable, n);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
