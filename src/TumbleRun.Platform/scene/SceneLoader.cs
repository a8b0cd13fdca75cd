namespace TumbleRun.Platform;

/// <summary>A scene load in progress; <see cref="Progress"/> runs 0 to 1.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => SceneName = name;
    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal IEnumerator<float>? Preparation;
}

/// <summary>
/// Scenes by name. Each scene has a builder that fills a fresh scene, and an optional preparation
/// (work that yields its progress 0…1, such as making meshes and sounds) run over frames by an
/// asynchronous load. Loads are single mode: the old scene's objects are destroyed, the objects
/// kept across loads stay, and the switch happens at the end of the frame.
/// </summary>
public sealed class SceneLoader
{
    private sealed record Entry(Action<Scene> Build, Func<IEnumerable<float>>? Prepare);

    private readonly Engine engine;
    private readonly Dictionary<string, Entry> entries = new();
    private SceneLoad? pending;

    internal SceneLoader(Engine engine) => this.engine = engine;

    /// <summary>The scene that holds everything not kept across loads.</summary>
    public Scene Active { get; private set; } = null!;

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene Persistent { get; private set; } = null!;

    public int LoadCount { get; private set; }

    /// <summary>A load was asked for and has not switched scenes yet.</summary>
    public bool Loading => pending != null;

    /// <summary>Raised after a new scene was built (the App rebuilds its view caches).</summary>
    public event Action<Scene>? Loaded;

    /// <summary>
    /// How long a frame may spend on an asynchronous load's preparation, a step after another;
    /// none: one step a frame, so a headless run takes the same frames on every machine.
    /// </summary>
    public TimeSpan? StepBudget { get; set; }

    /// <summary>
    /// Work the host adds to an asynchronous load of the named scene, after the scene's own
    /// preparation and before the switch (a window uploads what the scene will draw), yielding its
    /// share done 0…1; null or nothing for none. It fills the last part of the load's progress.
    /// </summary>
    public Func<string, IEnumerable<float>?>? HostPreparation { get; set; }

    /// <summary>The share of an asynchronous load's progress its own preparation fills when the host adds work.</summary>
    public const float OwnShare = 0.6f;

    internal void Init()
    {
        Persistent = new Scene(engine, "(kept)");
        Active = new Scene(engine, "(empty)");
    }

    public void Register(string name, Action<Scene> build, Func<IEnumerable<float>>? prepare = null) =>
        entries[name] = new Entry(build, prepare);

    public bool IsRegistered(string name) => entries.ContainsKey(name);

    /// <summary>Asks for a single-mode load of <paramref name="name"/> at the end of this frame.</summary>
    public SceneLoad Load(string name)
    {
        Require(name);
        pending = new SceneLoad(name);
        return pending;
    }

    /// <summary>Starts an asynchronous load: its preparation runs one step per frame, then the scene switches.</summary>
    public SceneLoad LoadAsync(string name)
    {
        var entry = Require(name);
        pending = new SceneLoad(name) { Preparation = Steps(name, entry).GetEnumerator() };
        return pending;
    }

    private IEnumerable<float> Steps(string name, Entry entry)
    {
        var host = HostPreparation;
        float own = host == null ? 1f : OwnShare;
        if (entry.Prepare != null)
            foreach (var p in entry.Prepare()) yield return p * own;
        // asked only now: the host's work may need what the scene's preparation made
        if (host?.Invoke(name) is { } more)
            foreach (var p in more) yield return own + Math.Clamp(p, 0f, 1f) * (1f - own);
    }

    /// <summary>Builds <paramref name="name"/> now (start-up and tests).</summary>
    public Scene LoadNow(string name)
    {
        var entry = Require(name);
        if (entry.Prepare != null)
            foreach (var _ in entry.Prepare()) { }
        pending = null;
        return Switch(name, entry);
    }

    private Entry Require(string name) =>
        entries.TryGetValue(name, out var e) ? e : throw new ArgumentException($"no scene named '{name}'", nameof(name));

    internal void EndOfFrame()
    {
        var load = pending;
        if (load == null) return;
        if (load.Preparation != null)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            bool more;
            while ((more = load.Preparation.MoveNext()) && StepBudget is { } budget && System.Diagnostics.Stopwatch.GetElapsedTime(start) < budget)
                load.Progress = Math.Clamp(load.Preparation.Current, 0f, 0.99f);
            if (more)
            {
                load.Progress = Math.Clamp(load.Preparation.Current, 0f, 0.99f);
                return;
            }
            load.Preparation.Dispose();
            load.Preparation = null;
            // with a budget the switch gets a frame of its own, so no frame carries both
            if (StepBudget != null)
            {
                load.Progress = 0.99f;
                return;
            }
        }
        pending = null;
        Switch(load.SceneName, entries[load.SceneName]);
        load.Progress = 1f;
        load.IsDone = true;
    }

    private Scene Switch(string name, Entry entry)
    {
        var old = Active;
        old.IsLoaded = false;
        for (int i = old.rootList.Count - 1; i >= 0; i--) engine.DestroyImmediate(old.rootList[i]);
        old.rootList.Clear();
        engine.FlushDestroyed();
        Active = new Scene(engine, name);
        LoadCount++;
        engine.Time.StartScene();
        entry.Build(Active);
        Loaded?.Invoke(Active);
        return Active;
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.persistent = true;
        if (root.Scene != Persistent) Persistent.Add(root);
    }
}
