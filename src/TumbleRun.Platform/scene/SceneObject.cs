using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// A named object of a scene with a transform, a tag, a layer, an active flag and components.
/// An object that belongs to no scene is a template: its components exist but none of their hooks
/// run until a copy (or the object itself) is placed into a scene.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;
    internal Scene? ownerScene;
    internal bool destroyPending;
    internal bool persistent;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>Creates an object directly inside a live scene, under an optional parent.</summary>
    public SceneObject(string name, Scene scene, Transform? parent = null) : this(name)
    {
        if (parent != null) Transform.SetParent(parent, false);
        else scene.Add(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }

    /// <summary>Layer 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0 to 31");
            if (layer == value) return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    internal event Action<SceneObject>? LayerChanged;

    public bool CompareTag(string tag) => Tag == tag;

    public Scene? Scene => ownerScene;
    public Engine? Engine => ownerScene?.Engine;
    public bool IsTemplate => ownerScene == null;
    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshTree();
    }

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component switched off (<paramref name="enabled"/> false): none of its hooks but creation run until it is switched on.</summary>
    public T AddComponent<T>(bool enabled) where T : Component, new()
    {
        var c = new T();
        if (!enabled) c.StartSwitchedOff();
        return (T)AddComponent(c);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.Attach(this);
        components.Add(component);
        component.Refresh();
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>Adds a copied component without running any hook (the copy is a template until placed).</summary>
    internal void AttachCloned(Component component) => components.Add(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in Transform.childList)
        {
            if (!includeInactive && !c.SceneObject.activeSelf) continue;
            var found = c.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into <paramref name="results"/> (cleared first), making no new list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(list);
        foreach (var c in Transform.childList) c.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Sets this object's layer and the layer of everything below it.</summary>
    public void SetLayerRecursively(int value)
    {
        Layer = value;
        foreach (var c in Transform.childList) c.SceneObject.SetLayerRecursively(value);
    }

    internal void ParentChanged()
    {
        var p = Transform.Parent;
        if (p != null)
        {
            ownerScene?.RemoveRoot(this);
            if (p.SceneObject.ownerScene != ownerScene) SetSceneRecursive(p.SceneObject.ownerScene);
        }
        else ownerScene?.AddRoot(this);
        RefreshTree();
    }

    internal void SetSceneRecursive(Scene? value)
    {
        ownerScene = value;
        if (value != null)
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.reserved || c.IsDestroyed) continue;
                c.reserved = true;
                c.CallReserve();
            }
        foreach (var c in Transform.childList) c.SceneObject.SetSceneRecursive(value);
    }

    /// <summary>Brings every component below this object in line with its live/active state.</summary>
    internal void RefreshTree()
    {
        // Two passes, so that every component of a tree is created before any is enabled.
        CreatePass();
        EnablePass();
    }

    private void CreatePass()
    {
        if (ownerScene == null || IsDestroyed || !ActiveInHierarchy) return;
        for (int i = 0; i < components.Count; i++) components[i].EnsureCreated();
        for (int i = 0; i < Transform.childList.Count; i++) Transform.childList[i].SceneObject.CreatePass();
    }

    private void EnablePass()
    {
        for (int i = 0; i < components.Count; i++) components[i].Refresh();
        for (int i = 0; i < Transform.childList.Count; i++) Transform.childList[i].SceneObject.EnablePass();
    }

    public override string ToString() => $"SceneObject({Name})";

    // Convenience forms used all over the game code.
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}
