using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// The game runtime: clock, scheduler, scenes, input and the systems below them, and the frame.
/// <see cref="Frame"/> calls its phases by name, in this order: read input → the screen stack's focus and keys → route it to the interface widgets →
/// a press no widget took to its topmost pointer target → advance the clock →
/// the physics steps the scaled time holds (each: physics-step hooks, world step, contact and
/// trigger notifications) → frame hooks → animators → due delayed calls and routines → timed
/// destroys → tweens → audio → destroyed objects removed → a scene load that was asked for.
/// Drawing (in the App) follows. Within the hooks of one phase, components run in the order of
/// their type's <see cref="ExecutionOrderAttribute"/>, then in the order they were enabled.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<Component> updateList = new();
    private readonly List<Component> physicsList = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> iterBuffer = new();
    private readonly List<Animator> animators = new();
    private readonly List<Animator> animatorBuffer = new();
    private readonly List<SceneObject> destroyQueue = new(64);
    private readonly List<(SceneObject obj, double at)> timedDestroys = new(64);
    private readonly List<SceneObject> tagBuffer = new();
    private readonly PointerRouter pointers = new();

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Seed = Options.Seed;
        Random = new RandomSource(Seed);
        EffectsRandom = new RandomSource(RandomSource.Derive(Seed));
        Time = new Clock();
        Scheduler = new Scheduler(Time);
        Input = new InputState();
        Scenes = new SceneLoader(this);
        Scenes.Init();
        Screen = new ScreenInfo(Options.ScreenWidth, Options.ScreenHeight);
        Tweens = new TweenRunner(this);
        Audio = new AudioSystem(this);
        Settings = new PlayerSettings(this);
    }

    public EngineOptions Options { get; }
    public Clock Time { get; }
    public Scheduler Scheduler { get; }
    public InputState Input { get; }
    public SceneLoader Scenes { get; }
    public ScreenInfo Screen { get; }
    public TweenRunner Tweens { get; }
    public AudioSystem Audio { get; }

    /// <summary>The player's settings (volumes, window, quality, keys); the host loads, applies and saves them.</summary>
    public PlayerSettings Settings { get; }

    /// <summary>The seed this engine was given (the command line's, or one picked and logged).</summary>
    public int Seed { get; }

    /// <summary>The random source every draw of this engine's game uses, started from <see cref="Seed"/>.</summary>
    public RandomSource Random { get; }

    /// <summary>
    /// Where effects that change nothing of the game (particles) take their seeds: from the
    /// engine's seed, apart from <see cref="Random"/>, so a replay films the same and the game's
    /// draws stay what they were.
    /// </summary>
    public RandomSource EffectsRandom { get; }

    /// <summary>The date and time the game reads (the shop's countdowns); tests set it.</summary>
    public WallClock WallClock { get; } = new();

    private readonly Dictionary<Type, object> owned = new();

    /// <summary>
    /// This engine's one <typeparamref name="T"/>, made on first use: state that belongs to the game
    /// as a whole rather than to a scene (the run seeds, the zoom picture), so that no static holds it.
    /// </summary>
    public T Own<T>() where T : class, new()
    {
        if (!owned.TryGetValue(typeof(T), out var o)) owned[typeof(T)] = o = new T();
        return (T)o;
    }

    /// <summary>What the App draws of this engine (made on first use).</summary>
    internal RenderWorld? renderWorld;

    public Haptics Haptics { get; } = new();

    /// <summary>The window size the game asks for; the window applies it.</summary>
    public ScreenResolution Resolution { get; } = new();
    public ReviewFlow Review { get; } = new();
    public WebOpener Web { get; set; } = new();
    public Photos Photos { get; } = new();

    private PhysicsWorld? physics;

    /// <summary>The physics world of this engine, made on first use.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld();

    /// <summary>Fills <see cref="Input"/> at the start of each frame; none means no input.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>While paused a frame reads input and does nothing else: no time passes for the game.</summary>
    public bool Paused { get; set; }

    /// <summary>The game asks its host to pause (a pause button); the host's pause menu takes it and clears it.</summary>
    public bool PauseRequested { get; set; }

    /// <summary>The game asks its host for the player's settings screen (the results' button); the host opens it and clears this.</summary>
    public bool SettingsRequested { get; set; }

    public Scene ActiveScene => Scenes.Active;

    // ---------------------------------------------------------------- frame

    public void Frame(float realSeconds)
    {
        ReadInput();
        // the screens' focus, keys and pad answer in the pause too
        var screens = Screens.Of(this);
        screens.Route(Input);
        if (Paused) return;
        RouteInterface();
        // what no widget of the interface took goes to the topmost button under it
        pointers.Route(Input, screens);
        // a modal screen lets no press through to what lies beneath it
        if (screens.Top is { Modal: true } && (Input.PointerDown || Input.PointerHeld)) Input.ClaimPointer();
        int steps = Time.BeginFrame(realSeconds);
        RunStarts();
        for (int s = 0; s < steps; s++) PhysicsStep();
        RunStarts();
        RunUpdates();
        AdvanceAnimators();
        Scheduler.Run();
        RunTimedDestroys();
        Tweens.Advance();
        Audio.Update();
        FlushDestroyed();
        Scenes.EndOfFrame();
    }

    private void ReadInput()
    {
        Input.BeginFrame();
        InputSource?.Poll(Input, this);
    }

    /// <summary>Widgets take their presses (and a focused field the keyboard) before any component reads them.</summary>
    private void RouteInterface() => UiEvents.Of(this).Route(Input);

    private void RunUpdates()
    {
        Snapshot(updateList);
        for (int i = 0; i < iterBuffer.Count; i++)
        {
            var c = iterBuffer[i];
            if (c.on) c.CallUpdate();
        }
        iterBuffer.Clear();
    }

    /// <summary>Every animator enabled when the phase begins advances, in the order they were enabled.</summary>
    private void AdvanceAnimators()
    {
        animatorBuffer.AddRange(animators);
        for (int i = 0; i < animatorBuffer.Count; i++) animatorBuffer[i].Advance();
        animatorBuffer.Clear();
    }

    internal void AddAnimator(Animator a) => animators.Add(a);
    internal void RemoveAnimator(Animator a) => animators.Remove(a);

    /// <summary>One fixed step: physics-step hooks, then the world step and its notifications.</summary>
    private void PhysicsStep()
    {
        Time.InPhysicsStep = true;
        try
        {
            Snapshot(physicsList);
            for (int i = 0; i < iterBuffer.Count; i++)
            {
                var c = iterBuffer[i];
                if (c.on) c.CallPhysicsStep();
            }
            iterBuffer.Clear();
            physics?.Step(Time.FixedDeltaTime);
            Time.CountStep();
        }
        finally { Time.InPhysicsStep = false; }
        FlushDestroyed();
    }

    private void Snapshot(List<Component> list)
    {
        iterBuffer.Clear();
        iterBuffer.AddRange(list);
    }

    private void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.queuedForStart = false;
            if (c.started || !c.on) continue;
            c.started = true;
            c.CallStart();
        }
        startQueue.Clear();
    }

    internal void Register(Component c)
    {
        if ((c.hooks & HookMask.Update) != 0) InOrder(updateList, c);
        if ((c.hooks & HookMask.PhysicsStep) != 0) InOrder(physicsList, c);
        pointers.Add(c);
        if (!c.started && !c.queuedForStart)
        {
            if ((c.hooks & HookMask.Start) != 0) { c.queuedForStart = true; startQueue.Add(c); }
            else c.started = true;
        }
    }

    /// <summary>Adds after every component whose type runs before or with this one's.</summary>
    private static void InOrder(List<Component> list, Component c)
    {
        int order = c.executionOrder;
        int at = list.Count;
        while (at > 0 && list[at - 1].executionOrder > order) at--;
        list.Insert(at, c);
    }

    internal void Unregister(Component c)
    {
        if ((c.hooks & HookMask.Update) != 0) updateList.Remove(c);
        if ((c.hooks & HookMask.PhysicsStep) != 0) physicsList.Remove(c);
        pointers.Remove(c);
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Copies a template (or a live object) into the active scene at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(template);
        if (parent != null) copy.Transform.SetParent(parent, false);
        copy.Transform.SetPositionAndRotation(position, rotation);
        if (parent == null) Scenes.Active.Add(copy);
        return copy;
    }

    /// <summary>Copies an object keeping the template's local pose, under <paramref name="parent"/> or as a root.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = Cloner.Clone(template);
        if (parent != null) copy.Transform.SetParent(parent, false);
        else Scenes.Active.Add(copy);
        return copy;
    }

    /// <summary>Destroys an object and its tree at the end of the current step or frame (or after a delay).</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj.IsDestroyed || obj.destroyPending) return;
        if (delaySeconds > 0f) { timedDestroys.Add((obj, Time.ScaledTime + delaySeconds)); return; }
        obj.destroyPending = true;
        destroyQueue.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        var obj = component.SceneObject;
        component.Enabled = false;
        DestroyComponent(component);
        obj.RemoveComponent(component);
    }

    /// <summary>Destroys an object and its tree now (templates, scene switches, tests).</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Leave the tree first, so that the hooks see the object as gone.
        var parent = obj.Transform.Parent;
        var scene = obj.Scene;
        DestroyTree(obj);
        if (parent != null) parent.childList.Remove(obj.Transform);
        else scene?.RemoveRoot(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.on)
            {
                c.on = false;
                Unregister(c);
                c.CallDisabled();
            }
        }
        for (int i = 0; i < comps.Count; i++) DestroyComponent(comps[i]);
        var kids = obj.Transform.childList;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyTree(kids[i].SceneObject);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        bool wasCreated = c.created;
        c.IsDestroyed = true;
        Scheduler.ForgetOwner(c);
        Tweens.OwnerDestroyed(c);
        if (wasCreated) c.CallDestroyed();
        else c.Discarded();
    }

    internal void FlushDestroyed()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            o.destroyPending = false;
            DestroyImmediate(o);
        }
        destroyQueue.Clear();
    }

    private void RunTimedDestroys()
    {
        if (timedDestroys.Count == 0) return;
        var now = Time.ScaledTime;
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (timedDestroys[i].at > now + 1e-9) continue;
            var o = timedDestroys[i].obj;
            timedDestroys.RemoveAt(i);
            Destroy(o);
        }
    }

    public void KeepAcrossLoads(SceneObject obj) => Scenes.KeepAcrossLoads(obj);

    // ---------------------------------------------------------------- finding

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public SceneObject? Find(string name) => Scenes.Active.Find(name) ?? Scenes.Persistent.Find(name);

    public SceneObject? FindWithTag(string tag)
    {
        tagBuffer.Clear();
        Scenes.Active.CollectWithTag(tag, tagBuffer);
        Scenes.Persistent.CollectWithTag(tag, tagBuffer);
        var first = tagBuffer.Count > 0 ? tagBuffer[0] : null;
        tagBuffer.Clear();
        return first;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        Scenes.Active.CollectWithTag(tag, list);
        Scenes.Persistent.CollectWithTag(tag, list);
        return list;
    }

    /// <summary>The first enabled component of type T on an active object of the loaded scenes.</summary>
    public T? FindComponent<T>() where T : Component
    {
        T? found = null;
        void Look(SceneObject o)
        {
            if (found != null) return;
            var c = o.GetComponent<T>();
            if (c != null && c.on) found = c;
        }
        Scenes.Active.ForEach(Look, includeInactive: false);
        if (found == null) Scenes.Persistent.ForEach(Look, includeInactive: false);
        return found;
    }

    public void Dispose()
    {
        foreach (var r in Scenes.Active.rootList.ToArray()) DestroyImmediate(r);
        foreach (var r in Scenes.Persistent.rootList.ToArray()) DestroyImmediate(r);
        Audio.StopEverything();
        physics?.Dispose();
    }
}

public sealed class EngineOptions
{
    /// <summary>Seeds the engine's random source.</summary>
    public int Seed { get; init; } = 1;

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}

/// <summary>The size of the picture the game draws into, in pixels.</summary>
public sealed class ScreenInfo(int width, int height)
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;

    /// <summary>How much larger than its fitted size the interface is drawn (the player's interface size, 1 = 100 %).</summary>
    public float InterfaceScale { get; set; } = 1f;
}
