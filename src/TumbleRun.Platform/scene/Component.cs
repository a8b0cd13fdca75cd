using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace TumbleRun.Platform;

/// <summary>
/// A behaviour on a scene object. Hooks, in the order they run for one component:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the object is first live (in a scene) and active;</item>
/// <item><see cref="OnEnabled"/> each time it becomes enabled and active;</item>
/// <item><see cref="OnStart"/> once, before its first physics step or frame;</item>
/// <item><see cref="OnPhysicsStep"/> every fixed step and <see cref="OnUpdate"/> every frame while enabled;
/// contact and trigger hooks after each world step;</item>
/// <item><see cref="OnDisabled"/> each time it stops being enabled and active;</item>
/// <item><see cref="OnDestroyed"/> once, when it or its object is destroyed (only if it was created).</item>
/// </list>
/// Delayed calls, routines and tweens started by a component belong to it and end with its object;
/// deactivating the object stops its routines but not its delayed calls.
/// Every component keeps its methods, fields and constructors in a trimmed program: hooks and calls
/// are found by name, and copies are made field by field (<see cref="Cloner"/>).
/// </summary>
[DynamicallyAccessedMembers(Kept)]
public abstract class Component
{
    /// <summary>What a trimmed program keeps of every component type.</summary>
    internal const DynamicallyAccessedMemberTypes Kept = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    /// <summary>Why walking a component's base types by reflection is safe to trim: each of them is a component too.</summary>
    internal const string BasesKept = "every base type below Component is a component, which keeps its members";

    private bool enabled = true;
    internal bool created, started, on, queuedForStart, reserved;
    internal HookMask hooks;
    internal int executionOrder;
    private SceneObject? sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is on no object");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; internal set; }

    /// <summary>The engine of the scene this component lives in; only valid once created.</summary>
    public Engine Engine => sceneObject?.Scene?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{sceneObject?.Name}' is not in a live scene");

    protected Clock Time => Engine.Time;
    protected InputState Input => Engine.Input;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Refresh();
        }
    }

    public bool IsActiveAndEnabled => on;

    // ---- hooks ----

    /// <summary>
    /// Once, when the object joins a live scene, active or not: room made ahead (arrays, pools), so
    /// that its first activation in play makes no garbage. Draws nothing and touches no other object.
    /// </summary>
    protected virtual void OnReserve() { }
    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    /// <summary>A contact between one of this object's colliders and another began.</summary>
    protected virtual void OnContactBegin(Contact contact) { }
    /// <summary>Another collider entered one of this object's trigger volumes, or this object's collider entered another's.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    // The engine calls the hooks through these.
    internal void CallReserve() => OnReserve();
    internal void CallCreated() => OnCreated();
    internal void CallEnabled() => OnEnabled();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallDisabled() => OnDisabled();
    internal void CallDestroyed() => OnDestroyed();

    /// <summary>Destroyed without ever being created: what it made ahead of that is let go.</summary>
    internal virtual void Discarded() { }
    internal void CallContactBegin(Contact contact) => OnContactBegin(contact);
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);

    // ---- lookups ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // ---- timed work ----

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(string methodName, float seconds) =>
        Engine.Scheduler.AddCall(this, methodName, MethodNamed(methodName), seconds, -1f);

    public void Invoke(Action method, float seconds) =>
        Engine.Scheduler.AddCall(this, method.Method.Name, method, seconds, -1f);

    /// <summary>Calls the method after <paramref name="seconds"/>, then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatSeconds) =>
        Engine.Scheduler.AddCall(this, methodName, MethodNamed(methodName), seconds, Math.Max(repeatSeconds, 1e-4f));

    public void CancelInvoke(string methodName) => Engine.Scheduler.CancelCalls(this, methodName);
    public void CancelInvoke() => Engine.Scheduler.CancelCalls(this, null);
    public bool IsInvoking(string methodName) => Engine.Scheduler.HasCall(this, methodName);

    /// <summary>
    /// Starts the routine method named <paramref name="methodName"/>: it runs at once up to its first
    /// yield; each yielded value is the number of seconds of scaled time to wait (0: the next frame).
    /// </summary>
    public Routine StartRoutine(string methodName) =>
        StartRoutine(methodName, (IEnumerator<float>)ResolveRoutine(methodName).Invoke(this, null)!);

    public Routine StartRoutine(string name, IEnumerator<float> body) => StartRoutine(name, body, null);

    /// <summary>
    /// As <see cref="StartRoutine(string, IEnumerator{float})"/>, in <paramref name="reuse"/> (a routine of
    /// this component that has ended) instead of a new one: a routine started often then makes no garbage.
    /// </summary>
    public Routine StartRoutine(string name, IEnumerator<float> body, Routine? reuse)
    {
        if (!SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"routine {name} cannot start on inactive '{Name}'");
        return Engine.Scheduler.StartRoutine(this, name, body, reuse);
    }

    /// <summary>Finds the method named <paramref name="methodName"/> for calls by name now (at load), so the first call in play looks nothing up.</summary>
    protected void PrepareInvoke(string methodName) => MethodNamed(methodName);

    /// <summary>Calls <paramref name="method"/> after <paramref name="seconds"/>, known by <paramref name="name"/> (for <see cref="CancelInvoke"/>): no lookup.</summary>
    public void Invoke(Action method, string name, float seconds) =>
        Engine.Scheduler.AddCall(this, name, method, seconds, -1f);

    public void StopRoutine(string name) => Engine.Scheduler.StopRoutines(this, name);
    public void StopAllRoutines() => Engine.Scheduler.StopRoutines(this, null);

    // ---- objects ----
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Instantiate(template, position, rotation, parent);

    public SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        Engine.Instantiate(template, parent);

    public void Destroy(SceneObject obj, float delaySeconds = 0f) => Engine.Destroy(obj, delaySeconds);
    public void Destroy(Component component) => Engine.Destroy(component);

    // ---- internals ----

    internal void StartSwitchedOff() => enabled = false;

    internal void Attach(SceneObject owner)
    {
        if (sceneObject != null) throw new InvalidOperationException($"{GetType().Name} is already on '{sceneObject.Name}'");
        sceneObject = owner;
        hooks = HookInfo.For(GetType());
        executionOrder = HookInfo.OrderOf(GetType());
    }

    internal void EnsureCreated()
    {
        if (created || IsDestroyed) return;
        created = true;
        CallCreated();
    }

    /// <summary>Runs the hooks needed to match the component's live, active and enabled state.</summary>
    internal void Refresh()
    {
        if (IsDestroyed || sceneObject == null) return;
        var obj = sceneObject;
        bool live = obj.Scene != null && !obj.IsDestroyed && obj.ActiveInHierarchy;
        if (live) EnsureCreated();
        bool shouldBeOn = live && enabled && created && !IsDestroyed;
        if (shouldBeOn == on) return;
        var engine = obj.Scene?.Engine;
        if (shouldBeOn)
        {
            on = true;
            engine!.Register(this);
            CallEnabled();
        }
        else
        {
            on = false;
            engine?.Unregister(this);
            if (!obj.ActiveInHierarchy || obj.Scene == null) engine?.Scheduler.StopRoutines(this, null);
            CallDisabled();
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = BasesKept)]
    private MethodInfo FindMethod(string name)
    {
        for (var t = GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        throw new MissingMethodException(GetType().Name, name);
    }

    // Found once per type and name for the process and called through reflection: a call by name
    // then makes no garbage, not even the first of each run's new copy of the component.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo> methodsByName = new();

    private MethodInfo MethodNamed(string name)
    {
        var key = (GetType(), name);
        return methodsByName.TryGetValue(key, out var m) ? m : methodsByName.GetOrAdd(key, FindMethod(name));
    }

    private MethodInfo ResolveRoutine(string name)
    {
        var m = FindMethod(name);
        if (!typeof(IEnumerator<float>).IsAssignableFrom(m.ReturnType))
            throw new InvalidOperationException($"{GetType().Name}.{name} is not a routine (it must return IEnumerator<float>)");
        return m;
    }

    public override string ToString() => $"{GetType().Name}({sceneObject?.Name})";
}

[Flags]
internal enum HookMask { None = 0, Update = 1, PhysicsStep = 2, Start = 4 }

internal static class HookInfo
{
    private static readonly Dictionary<Type, HookMask> cache = new();
    private static readonly Dictionary<Type, int> orders = new();

    public static int OrderOf(Type type)
    {
        lock (orders)
        {
            if (orders.TryGetValue(type, out var o)) return o;
            o = type.GetCustomAttributes(typeof(ExecutionOrderAttribute), true) is [ExecutionOrderAttribute a, ..] ? a.Order : 0;
            orders[type] = o;
            return o;
        }
    }

    public static HookMask For([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var m)) return m;
            m = HookMask.None;
            if (Overrides(type, "OnUpdate")) m |= HookMask.Update;
            if (Overrides(type, "OnPhysicsStep")) m |= HookMask.PhysicsStep;
            if (Overrides(type, "OnStart")) m |= HookMask.Start;
            cache[type] = m;
            return m;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
