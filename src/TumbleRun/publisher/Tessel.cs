using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Publisher;

/// <summary>How the publisher SDK runs on this machine.</summary>
/// <param name="DataFolder">The game's data folder: remote-config.json is read from it and
/// analytics.jsonl written to it. None: no file is read or written (events stay in memory).</param>
/// <param name="RemoteConfigFile">A remote-configuration file to use instead of the data folder's.</param>
/// <param name="ConsentRegion">Answer the consent-region test with yes.</param>
/// <param name="ReadOnly">The data folder takes no writes: analytics stay in memory.</param>
public sealed record TesselSettings(string? DataFolder, string? RemoteConfigFile = null, bool ConsentRegion = false, bool ReadOnly = false)
{
    public const string RemoteConfigFileName = "remote-config.json";
    public const string AnalyticsFileName = "analytics.jsonl";

    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "each writer registers its file names before any wipe can ask")]
    internal static void RegisterFiles()
    {
        // the remote values are put there by hand (or by the publisher's service): known, never erased
        GameFiles.Register(new GameFile(FileHome.Data, RemoteConfigFileName));
        GameFiles.Register(new GameFile(FileHome.Data, AnalyticsFileName, Progress: true));
    }

    /// <summary>No files, a silent remote service, no consent region.</summary>
    public static TesselSettings Offline { get; } = new((string?)null);
}

/// <summary>
/// The publisher SDK as the game sees it: remote configuration, analytics events, the
/// consent-region test and the consent screen. Each engine has its own (<see cref="Of"/>), so two
/// games in one process keep their remote values and events apart; <see cref="Start"/> replaces it.
/// </summary>
public sealed class Tessel
{
    private Tessel(TesselSettings settings, RemoteConfigStore remoteConfig)
    {
        Settings = settings;
        RemoteConfig = remoteConfig;
        Vars = new RemoteVars(remoteConfig);
        Analytics = new AnalyticsLog(settings.DataFolder is null || settings.ReadOnly ? null : Path.Combine(settings.DataFolder, TesselSettings.AnalyticsFileName));
    }

    // what an engine holds of it
    private sealed class Held
    {
        public Tessel Sdk = new(TesselSettings.Offline, RemoteConfigStore.Silent());
    }

    /// <summary>The SDK of <paramref name="engine"/>. Until <see cref="Start(Engine, TesselSettings)"/>
    /// it is offline: defaults only, events in memory.</summary>
    public static Tessel Of(Engine engine) => engine.Own<Held>().Sdk;

    /// <summary>
    /// Starts the SDK for <paramref name="engine"/>: reads the remote values (the given file, else
    /// the data folder's remote-config.json) and opens the analytics file. Never fails: bad remote
    /// files log a warning and leave the defaults.
    /// </summary>
    public static Tessel Start(Engine engine, TesselSettings settings) => engine.Own<Held>().Sdk = Open(settings);

    /// <summary>Starts the SDK for <paramref name="engine"/> with remote values given directly (tests, tools).</summary>
    public static Tessel Start(Engine engine, TesselSettings settings, RemoteConfigStore remoteConfig) =>
        engine.Own<Held>().Sdk = Open(settings, remoteConfig);

    /// <summary>An SDK of no engine's, as <see cref="Start(Engine, TesselSettings)"/> makes it (the state dump).</summary>
    public static Tessel Open(TesselSettings settings)
    {
        RemoteConfigStore remote;
        if (settings.RemoteConfigFile is { } file) remote = RemoteConfigStore.FromFile(file, required: true);
        else if (settings.DataFolder is { } dir) remote = RemoteConfigStore.FromFile(Path.Combine(dir, TesselSettings.RemoteConfigFileName));
        else remote = RemoteConfigStore.Silent();
        return new Tessel(settings, remote);
    }

    /// <summary>An SDK of no engine's with remote values given directly (a game state of its own in tests).</summary>
    public static Tessel Open(TesselSettings settings, RemoteConfigStore remoteConfig) => new(settings, remoteConfig);

    public TesselSettings Settings { get; }
    public RemoteConfigStore RemoteConfig { get; }

    /// <summary>The game's remote tuning keys, read from <see cref="RemoteConfig"/>.</summary>
    public RemoteVars Vars { get; }

    public AnalyticsLog Analytics { get; }

    /// <summary>A design event: a name and a float value.</summary>
    public void TrackDesignEvent(string eventName, float eventValue) =>
        Analytics.Append(new AnalyticsEvent(DateTimeOffset.Now, AnalyticsEvent.DesignKind, eventName, eventValue));

    /// <summary>A progression event: a status, a progression name and an integer score.</summary>
    public void TrackProgressionEvent(ProgressionStatus status, string progression, int score) =>
        Analytics.Append(new AnalyticsEvent(DateTimeOffset.Now, AnalyticsEvent.ProgressionKind, progression, score, status));

    /// <summary>Whether the player is in a region whose rules require a consent choice.</summary>
    public bool IsConsentRegion() => Settings.ConsentRegion;

    /// <summary>True while the consent screen asked for by <see cref="ShowConsentScreen"/> is up.</summary>
    public bool ConsentScreenOpen { get; private set; }

    /// <summary>Raised when the game asks for the consent screen; the privacy panel listens.</summary>
    public event Action? ConsentScreenRequested;

    /// <summary>Raised when the consent screen is closed.</summary>
    public event Action? ConsentScreenClosed;

    /// <summary>Asks for the consent and privacy screen over the game.</summary>
    public void ShowConsentScreen()
    {
        ConsentScreenOpen = true;
        ConsentScreenRequested?.Invoke();
    }

    /// <summary>The privacy panel calls this when the player closes it.</summary>
    public void CloseConsentScreen()
    {
        if (!ConsentScreenOpen) return;
        ConsentScreenOpen = false;
        ConsentScreenClosed?.Invoke();
    }
}
