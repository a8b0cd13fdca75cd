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
        Seed = options.Seed ?? System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);
        // a run can be replayed only if its seed is known: say which one was picked
        Log.Info($"seed {Seed}{(options.Seed == null ? " (picked; replay with --seed)" : "")}");
    }

    /// <summary>The seed of the process: --seed, or one picked at random.</summary>
    public int Seed { get; }

    /// <summary>The engine options of this session: its seed.</summary>
    public EngineOptions EngineOptions => new() { Seed = Seed };

    public AppOptions Options { get; }
    public DataFolder Data { get; }

    private void OpenLog() => Log.OpenFile(Data.PathOf(LogFileName));

    public void Dispose()
    {
        Data.Wiped -= OpenLog;
        Log.CloseFile();
    }
}
