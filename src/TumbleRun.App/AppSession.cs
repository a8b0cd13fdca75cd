using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>What every way of running the game shares: the data folder, the log and the seed.</summary>
public sealed class AppSession : IDisposable
{
    public const string LogFileName = "tumble-run.log";

    public AppSession(AppOptions options)
    {
        Options = options;
        Data = new DataFolder(options.DataDir);
        OpenLog();
        Data.Wiped += OpenLog; // the wipe deleted the log file too
        if (options.Seed is { } seed) RandomSource.Shared.Seed(seed);
    }

    public AppOptions Options { get; }
    public DataFolder Data { get; }

    private void OpenLog() => Log.OpenFile(Data.PathOf(LogFileName));

    public void Dispose()
    {
        Data.Wiped -= OpenLog;
        Log.CloseFile();
    }
}
