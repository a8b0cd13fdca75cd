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

    /// <summary>Raised after a new scene was built (the App rebuilds its view caches).</summary>
    public event Action<Scene>? Loaded;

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
        pending = new SceneLoad(name) { Preparation = entry.Prepare?.Invoke().GetEnumerator() };
        return pending;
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
            if (load.Preparation.MoveNext())
            {
                load.Progress = Math.Clamp(load.Preparation.Current, 0f, 0.99f);
                return;
            }
            load.Preparation.Dispose();
            load.Preparation = null;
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
