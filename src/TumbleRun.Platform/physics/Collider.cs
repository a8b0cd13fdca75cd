using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TumbleRun.Platform;

/// <summary>
/// A collision shape on a scene object; a trigger reports overlaps instead of colliding.
/// The shape belongs to the nearest enabled <see cref="RigidBody"/> on its object or above it;
/// with none, it is static (moving its transform moves it). Switching it off removes the shape.
/// Its layer is its object's layer.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;

    [RuntimeState] internal PhysicsWorld? world;
    [RuntimeState] internal int id;
    [RuntimeState] internal BodyState? attached;
    [RuntimeState] internal readonly List<RigidBodyShape> shapes = new();
    [RuntimeState] internal bool dirty, builtTrigger;
    [RuntimeState] internal int version, builtVersion = -1;
    [RuntimeState] internal Matrix4x4 builtMatrix;
    [RuntimeState] internal Vector3 builtPosition;
    [RuntimeState] internal Quaternion builtRotation;
    [RuntimeState] internal Action<Transform>? onMoved;
    // Shapes made ahead for a prepared body, used when the collider joins it in that same frame.
    [RuntimeState] internal List<RigidBodyShape>? preparedShapes;
    [RuntimeState] internal int preparedVersion;
    [RuntimeState] internal bool preparedTrigger;
    [RuntimeState] internal RigidBody? preparedFor;
    [RuntimeState] internal Matrix4x4 preparedMatrix;
    // The shapes of the body the collider last left, kept to join it again as made ahead.
    [RuntimeState] internal readonly List<RigidBodyShape> kept = new(1);
    [RuntimeState] internal BodyState? keptStatic;
    // A placing of the one plain shape, made when it first joins a body, for when it must be placed
    // after all (the body scaled in play): a refit then makes nothing.
    [RuntimeState] internal TransformedShape? spare;

    private protected Collider() { }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Changed();
        }
    }

    /// <summary>The rigid body this collider is part of; null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => attached?.Component;

    protected sealed override void OnEnabled() => (world = Engine.Physics).ColliderOn(this);
    protected sealed override void OnDisabled() => world?.ColliderOff(this);
    protected sealed override void OnDestroyed() => world?.ColliderOff(this);

    /// <summary>The shape's geometry changed: rebuild it before the next step or query.</summary>
    private protected void Changed()
    {
        version++;
        if (world != null && IsActiveAndEnabled) world.MarkDirty(this);
    }

    internal void OnTransformMoved(Transform _) => world?.MarkDirty(this);

    /// <summary>Whether the shapes carry volume (and so mass).</summary>
    internal virtual bool HasVolume => true;

    /// <summary>
    /// Sets shapes made ahead by <see cref="CreateShapes"/> to what it would make now for <paramref name="m"/>
    /// (the body's pose has changed since): false when they cannot be, and new ones are needed.
    /// </summary>
    internal virtual bool Refit(in Matrix4x4 m, List<RigidBodyShape> shapes) => false;

    /// <summary>As <see cref="Place"/>, on one shape made ahead (plain, or placed by an earlier map).</summary>
    private protected bool RefitPlaced(List<RigidBodyShape> shapes, Vector3 center, in Matrix4x4 pre, in Matrix4x4 m)
    {
        if (shapes.Count != 1) return false;
        var linear = pre * m;
        linear.Translation = Vector3.Zero;
        if (MathF.Abs(JitterMath.Determinant3(linear)) < 1e-12f) return false;
        var t = Vector3.Transform(center, m);
        if (JitterMath.IsIdentityLinear(linear) && t.LengthSquared() < 1e-12f)
        {
            if (shapes[0] is TransformedShape placed)
            {
                shapes[0] = placed.OriginalShape;
                spare = placed;
            }
            return true;
        }
        if (shapes[0] is not TransformedShape moved)
        {
            if (spare is not { } wrap || wrap.OriginalShape != shapes[0]) return false;
            spare = null;
            shapes[0] = moved = wrap;
        }
        moved.Translation = t.ToJ();
        moved.Transformation = JitterMath.ToJLinear(linear);
        return true;
    }

    /// <summary>Makes the shapes, mapped by <paramref name="m"/> from this object's space into the body's frame.</summary>
    internal abstract void CreateShapes(in Matrix4x4 m, List<RigidBodyShape> into);

    private protected const float MinExtent = 1e-3f;

    /// <summary>Places a shape made around the origin at <paramref name="center"/>, turned by <paramref name="pre"/>, then mapped by <paramref name="m"/>.</summary>
    private protected static void Place(RigidBodyShape shape, Vector3 center, in Matrix4x4 pre, in Matrix4x4 m, List<RigidBodyShape> into)
    {
        var linear = pre * m;
        linear.Translation = Vector3.Zero;
        if (MathF.Abs(JitterMath.Determinant3(linear)) < 1e-12f) return; // squashed flat: nothing to collide with
        var t = Vector3.Transform(center, m);
        if (JitterMath.IsIdentityLinear(linear) && t.LengthSquared() < 1e-12f) into.Add(shape);
        else into.Add(new TransformedShape(shape, t.ToJ(), JitterMath.ToJLinear(linear)));
    }
}

/// <summary>
/// A contact that began between two colliders, seen from one side. <see cref="Normal"/> points from the
/// other side towards this one (the way this side is pushed); <see cref="RelativeVelocity"/> is the other
/// side's velocity minus this side's at the point, at the moment of the hit (a box landing on the ground
/// sees the ground come up at it). <see cref="Point"/> lies on the surface that was hit.
/// </summary>
public readonly record struct Contact(Collider Collider, Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public SceneObject OtherObject => Other.SceneObject;

    /// <summary>The other side's rigid body, if it has one.</summary>
    public RigidBody? OtherRigidBody => Other.AttachedRigidBody;
}

public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Changed(); } }

    /// <summary>Full extents along the object's axes.</summary>
    public Vector3 Size { get => size; set { size = value; Changed(); } }

    internal override bool Refit(in Matrix4x4 m, List<RigidBodyShape> shapes) => RefitPlaced(shapes, center, Matrix4x4.Identity, m);

    internal override void CreateShapes(in Matrix4x4 m, List<RigidBodyShape> into)
    {
        var s = new BoxShape(Math.Max(MathF.Abs(size.X), MinExtent), Math.Max(MathF.Abs(size.Y), MinExtent), Math.Max(MathF.Abs(size.Z), MinExtent));
        Place(s, center, Matrix4x4.Identity, m, into);
    }
}

public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }

    internal override bool Refit(in Matrix4x4 m, List<RigidBodyShape> shapes) => RefitPlaced(shapes, center, Matrix4x4.Identity, m);

    internal override void CreateShapes(in Matrix4x4 m, List<RigidBodyShape> into) =>
        Place(new SphereShape(Math.Max(MathF.Abs(radius), MinExtent)), center, Matrix4x4.Identity, m, into);
}

public enum CapsuleDirection { X, Y, Z }

public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }

    /// <summary>Overall length including both rounded ends; never less than the diameter.</summary>
    public float Height { get => height; set { height = value; Changed(); } }

    public CapsuleDirection Direction { get => direction; set { direction = value; Changed(); } }

    // The library's capsule runs along y.
    private Matrix4x4 Pre => direction switch
    {
        CapsuleDirection.X => Matrix4x4.CreateRotationZ(-MathF.PI / 2),
        CapsuleDirection.Z => Matrix4x4.CreateRotationX(MathF.PI / 2),
        _ => Matrix4x4.Identity,
    };

    internal override bool Refit(in Matrix4x4 m, List<RigidBodyShape> shapes) => RefitPlaced(shapes, center, Pre, m);

    internal override void CreateShapes(in Matrix4x4 m, List<RigidBodyShape> into)
    {
        float r = Math.Max(MathF.Abs(radius), MinExtent);
        float length = Math.Max(0f, MathF.Abs(height) - 2f * r);
        Place(new CapsuleShape(r, length), center, Pre, m, into);
    }
}

/// <summary>
/// A triangle mesh for static geometry (ground, ramps). On a moving body it still collides but adds
/// no mass. Triangles are one-sided for ray casts (seen from the side their winding faces).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] indices = [];

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;

    /// <summary>Sets the mesh: three indices per triangle into <paramref name="vertexPositions"/>. The arrays are copied.</summary>
    public void SetMesh(Vector3[] vertexPositions, int[] triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(vertexPositions);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        if (triangleIndices.Length % 3 != 0)
            throw new ArgumentException($"a mesh needs three indices per triangle, got {triangleIndices.Length}", nameof(triangleIndices));
        for (int i = 0; i < triangleIndices.Length; i++)
            if ((uint)triangleIndices[i] >= (uint)vertexPositions.Length)
                throw new ArgumentOutOfRangeException(nameof(triangleIndices), $"index {triangleIndices[i]} at {i} is outside the {vertexPositions.Length} vertices");
        vertices = (Vector3[])vertexPositions.Clone();
        indices = (int[])triangleIndices.Clone();
        Changed();
    }

    internal override bool HasVolume => false;

    internal override void CreateShapes(in Matrix4x4 m, List<RigidBodyShape> into)
    {
        if (indices.Length == 0) return;
        var placed = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) placed[i] = Vector3.Transform(vertices[i], m);
        var mesh = TriangleMesh.Create<Vector3>(placed, indices, ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new TriangleShape(mesh, i));
    }
}
