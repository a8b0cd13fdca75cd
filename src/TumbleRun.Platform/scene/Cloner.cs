/*
 * Copies a scene object tree in two passes, because a field may refer to an object that comes
 * later in the tree. CopyTree first builds the objects with newly constructed components and
 * records each original with its copy in a map. Clone then walks both trees in step through Pairs
 * and fills the component fields that FieldsOf lists, sending each value through Remap, which
 * looks references up in the finished map.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TumbleRun.Platform;

/// <summary>
/// Deep copy of an object tree with its components and their field values. References to objects,
/// transforms or components inside the copied tree point at the copies; references outside it are
/// kept; arrays and lists are copied (their elements remapped the same way); other reference values
/// (meshes, clips, materials) are shared. Fields marked [RuntimeState] are runtime state and start
/// fresh in the copy.
/// </summary>
public static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Clone(SceneObject source)
    {
        // Keys compare by identity, so a type with its own Equals cannot merge two originals into
        // one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        foreach (var (from, to) in Pairs(source, copy))
        {
            var fc = from.Components;
            for (int i = 0; i < fc.Count; i++)
            {
                if (fc[i].IsDestroyed) continue;
                var target = (Component)map[fc[i]];
                foreach (var f in FieldsOf(fc[i].GetType()))
                    f.SetValue(target, Remap(f.GetValue(fc[i]), map));
                // Set by hand because FieldsOf stops short of Component's own fields, and only
                // once this component's other fields are filled.
                target.Enabled = fc[i].Enabled;
            }
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        // Done before components are attached, so they join an object that is already inactive.
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var t = dst.Transform;
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        if (parent != null) t.SetParent(parent, false);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            // Running the constructor and field initialisers gives the skipped fields their fresh
            // values: Canvas.listIndex starts at -1 whatever the source holds. A component type
            // therefore needs a parameterless constructor, public or not.
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map[c] = nc;
            nc.Attach(dst);
            dst.AttachCloned(nc);
        }
        foreach (var child in src.Transform.Children)
            if (!child.SceneObject.IsDestroyed) CopyTree(child.SceneObject, t, map);
        return dst;
    }

    private static IEnumerable<(SceneObject, SceneObject)> Pairs(SceneObject a, SceneObject b)
    {
        yield return (a, b);
        // Counts live children only, since CopyTree leaves out destroyed ones: with children A,
        // destroyed B and C, the copy holds two, so C at i = 2 pairs with j = 1.
        int j = 0;
        for (int i = 0; i < a.Transform.ChildCount; i++)
        {
            var ca = a.Transform.GetChild(i).SceneObject;
            if (ca.IsDestroyed) continue;
            foreach (var p in Pairs(ca, b.Transform.GetChild(j++).SceneObject)) yield return p;
        }
    }

    // a list field's copy is made by its type's constructor that takes a capacity
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<T> keeps its constructors (the dependency above)")]
    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or Transform or Component:
                // Destroyed components were never mapped, so a reference to one stays as it is,
                // like a reference outside the tree.
                return map.TryGetValue(value, out var m) ? m : value;
            case string: return value;
            case Array arr:
            {
                // The clone is shallow, so reference elements are then remapped one by one, nested
                // arrays and lists included.
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            // Matches List<T> itself; a class derived from it, or a dictionary, falls to the
            // default and stays shared with the source.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default: return value;
        }
    }

    /// <summary>
    /// The returned array is the cached one, shared by all callers, so it must not be altered.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Component.BasesKept)]
    internal static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is asked for its own. Delegate fields are left out, so the copy does not take
            // over the source's subscribers.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.IsDefined(typeof(RuntimeStateAttribute), false) && !typeof(Delegate).IsAssignableFrom(fi.FieldType)) list.Add(fi);
            f = list.ToArray();
            fieldCache[type] = f;
            return f;
        }
    }
}

/// <summary>Marks a component field as runtime state: a copied component starts with it fresh.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute { }
