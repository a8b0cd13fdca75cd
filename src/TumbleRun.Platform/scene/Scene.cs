namespace TumbleRun.Platform;

/// <summary>A loaded scene: its root objects. Objects kept across loads live in the engine's persistent scene.</summary>
public sealed class Scene
{
    // Room from the start for a course, the run's pooled copies and the pieces play throws off, so a
    // root added in play does not grow the list.
    internal readonly List<SceneObject> rootList = new(256);

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public Engine Engine { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Roots => rootList;

    /// <summary>Places a (template or detached) object tree into this scene as a root; its components come alive.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"'{obj.Name}' is destroyed");
        // Comes before the same-scene check, so a child already in this scene is still detached
        // from its parent.
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null);
        if (obj.Scene == this) return obj;
        obj.Scene?.RemoveRoot(obj);
        // The scene must be set before RefreshTree: a component counts as live only when its
        // object has a scene, and its hooks reach the engine through it.
        obj.SetSceneRecursive(this);
        AddRoot(obj);
        obj.RefreshTree();
        return obj;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!rootList.Contains(obj)) rootList.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => rootList.Remove(obj);

    public SceneObject? Find(string name, bool includeInactive = false)
    {
        foreach (var r in rootList)
        {
            var f = FindIn(r, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name, bool includeInactive)
    {
        // ActiveSelf is enough here, since the walk starts at a root and never gets below an
        // inactive ancestor.
        if (!includeInactive && !o.ActiveSelf) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.childList)
        {
            var f = FindIn(c.SceneObject, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    internal void CollectWithTag(string tag, List<SceneObject> into)
    {
        foreach (var r in rootList) CollectTag(r, tag, into);
    }

    /// <summary>
    /// Appends to the caller's list without clearing it.
    /// </summary>
    private static void CollectTag(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.ActiveSelf) return;
        if (o.Tag == tag) into.Add(o);
        foreach (var c in o.Transform.childList) CollectTag(c.SceneObject, tag, into);
    }

    /// <summary>Visits every object of the scene, depth first.</summary>
    public void ForEach(Action<SceneObject> visit, bool includeInactive = true)
    {
        // Indexing with a fresh Count lets the visitor add objects, where a foreach would throw.
        // Removal shifts the rest: if visiting root 0 removes it, the old root 1 moves to index 0
        // and the loop goes on at 1, passing it by.
        for (int i = 0; i < rootList.Count; i++) Visit(rootList[i], visit, includeInactive);
    }

    private static void Visit(SceneObject o, Action<SceneObject> visit, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveSelf) return;
        visit(o);
        for (int i = 0; i < o.Transform.childList.Count; i++) Visit(o.Transform.childList[i].SceneObject, visit, includeInactive);
    }

    public override string ToString() => $"Scene({Name})";
}
