using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the object tree.
/// Euler angles are in degrees, applied z first, then x, then y, and read back in 0…360.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    internal readonly List<Transform> childList = new();

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    // The handlers of Moved, in the order they came: two fields first, so that switching a body and
    // its collider on makes no delegate list.
    private Action<Transform>? moved0, moved1;
    private List<Action<Transform>>? movedMore;
    // Transforms in this subtree (this one included) with a Moved handler: a move walks only the
    // branches that hold one, so a script moving a big piece does not visit all its parts.
    private int watchers;

    /// <summary>Raised after the world pose of this transform was set from outside (a teleport).</summary>
    internal event Action<Transform>? Moved
    {
        add
        {
            if (value == null) return;
            bool had = moved0 != null;
            if (moved0 == null) moved0 = value;
            else if (moved1 == null) moved1 = value;
            else (movedMore ??= new List<Action<Transform>>(2)).Add(value);
            if (!had) AddWatchers(1);
        }
        remove
        {
            if (value == null || moved0 == null) return;
            // The last one added goes first, as with a delegate's -=.
            int i = movedMore?.LastIndexOf(value) ?? -1;
            if (i >= 0) movedMore!.RemoveAt(i);
            else if (moved1 != null && moved1.Equals(value)) moved1 = TakeFirstMore();
            else if (moved0.Equals(value)) { moved0 = moved1; moved1 = TakeFirstMore(); }
            else return;
            if (moved0 == null) AddWatchers(-1);
        }
    }

    private Action<Transform>? TakeFirstMore()
    {
        if (movedMore == null || movedMore.Count == 0) return null;
        var first = movedMore[0];
        movedMore.RemoveAt(0);
        return first;
    }

    private void AddWatchers(int n)
    {
        for (var t = this; t != null; t = t.parent) t.watchers += n;
    }

    public Transform? Parent => parent;
    public int ChildCount => childList.Count;
    public Transform GetChild(int index) => childList[index];
    public IReadOnlyList<Transform> Children => childList;
    public Transform Root => parent == null ? this : parent.Root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; NotifyMoved(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); NotifyMoved(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; NotifyMoved(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorldMatrix);
        set
        {
            localPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
            NotifyMoved();
        }
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set
        {
            localRotation = parent == null ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            NotifyMoved();
        }
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>The product of the scales up the tree (exact when no parent is rotated and skewed).</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Row-vector convention: a point p maps to world as Vector3.Transform(p, LocalToWorldMatrix).</summary>
    public Matrix4x4 LocalToWorldMatrix => parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Writes a world pose without raising <see cref="Moved"/>; the physics world uses it.</summary>
    internal void SetWorldPoseSilently(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = Vector3.Transform(position, parent.WorldToLocalMatrix);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
    }

    /// <summary>Writes a local pose without raising <see cref="Moved"/>; the physics world uses it.</summary>
    internal void SetLocalPoseSilently(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
    }

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Euler.ToQuaternion(eulerDegrees);
        // System.Numerics composes right to left: in a * b, b turns first.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Euler.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    /// <summary>Re-parents; by default the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant");
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        parent?.childList.Remove(this);
        parent?.AddWatchers(-watchers);
        parent = newParent;
        newParent?.childList.Add(this);
        newParent?.AddWatchers(watchers);
        if (worldPositionStays)
        {
            SetWorldPoseSilently(pos, rot);
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        SceneObject.ParentChanged();
        NotifyMoved();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Transform? Find(string childName)
    {
        foreach (var c in childList)
            if (c.SceneObject.Name == childName) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in childList)
        {
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public int SiblingIndex => parent?.childList.IndexOf(this) ?? 0;

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    private void NotifyMoved()
    {
        if (watchers == 0) return;
        var a = moved0;
        var b = moved1;
        a?.Invoke(this);
        b?.Invoke(this);
        if (movedMore != null)
            for (int i = 0; i < movedMore.Count; i++) movedMore[i](this);
        for (int i = 0; i < childList.Count; i++) childList[i].NotifyMoved();
    }
}
