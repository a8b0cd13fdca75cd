using System.Globalization;
using System.Reflection;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>What every way of running the game shares: the data folder, its lock, the log and the seed.</summary>
public sealed class AppSession : IDisposable
{
    public const string LogFileName = "tumble-run.log";

    /// <summary>The log, in the state folder; past its size it moves to "tumble-run.log.1" (see <see cref="Log"/>).</summary>
    public static readonly GameFile LogFile = new(FileHome.State, LogFileName);

    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "each writer registers its file names before any wipe can ask")]
    internal static void RegisterFiles()
    {
        GameFiles.Register(LogFile);
        GameFiles.Register(LogFile with { Name = LogFileName + ".1" });
    }

    private readonly IDisposable? folderLock;

    /// <summary>
    /// Opens the data folder. Unless <paramref name="readOnly"/> (the state dump), the folder is
    /// locked for this process, so a second game on it stops with one line instead of writing
    /// over this one's progress. Throws <see cref="DataFolderException"/> for a folder that cannot serve.
    /// </summary>
    public AppSession(AppOptions options, bool readOnly = false)
    {
        Options = options;
        Data = new DataFolder(options.DataDir);
        folderLock = readOnly ? Data.TryLock() : Data.Lock();
        InUseElsewhere = folderLock is null;
        // a read-only folder is said once, here; the log, the saves and the analytics then keep quiet about it
        if (!readOnly && Data.IsReadOnly) Log.Warning($"the data folder {Data.Path} is read-only: play goes on without saving");
        if (!(Data.IsReadOnly && Data.FolderOf(FileHome.State) == Data.Path)) OpenLog();
        if (!readOnly) SettingsFile.MoveFromDataFolder(Data);
        // a play seed needs no secrecy: the shared generator, not the cryptographic one (which loads
        // the system's crypto library, 10–20 ms of every start)
        Seed = options.Seed ?? Random.Shared.Next(int.MaxValue);
        // a run can be replayed only if its seed is known: say which one was picked (the state dump plays none)
        if (!readOnly) Log.Info($"seed {Seed}{(options.Seed == null ? " (picked; replay with --seed)" : "")}");
        Log.Record($"start: tumble-run {Version} seed {Seed.ToString(CultureInfo.InvariantCulture)} options {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");
    }

    /// <summary>SIGTERM, SIGINT or SIGHUP asked the game to quit: the hosts end their loop at the next frame.</summary>
    public QuitSignal Quit { get; } = new();

    /// <summary>The seed of the process: --seed, or one picked at random.</summary>
    public int Seed { get; }

    /// <summary>The engine options of this session: its seed.</summary>
    public EngineOptions EngineOptions => new() { Seed = Seed };

    /// <summary>(read-only sessions) another running game holds the folder: look, never write.</summary>
    public bool InUseElsewhere { get; }

    public AppOptions Options { get; }
    public DataFolder Data { get; }

    public static string Version =>
        typeof(AppSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppSession).Assembly.GetName().Version?.ToString() ?? "unknown";

    private void OpenLog() => Log.OpenFile(Data.PathOf(LogFile));

    public void Dispose()
    {
        Log.CloseFile();
        folderLock?.Dispose();
        Quit.Dispose();
    }
}
