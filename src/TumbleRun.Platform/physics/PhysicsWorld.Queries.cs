using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace TumbleRun.Platform;

/// <summary>What a ray cast hit. <see cref="RigidBody"/> is null for a static collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider, RigidBody? RigidBody)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}

public sealed partial class PhysicsWorld
{
    // ------------------------------------------------------------------ queries

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length) up to
    /// <paramref name="maxDistance"/> world units (infinity for no limit) against the colliders on the
    /// layers of <paramref name="layerMask"/>; the nearest hit wins. A ray starting inside a shape hits it
    /// at distance 0. Triggers are skipped unless <paramref name="hitTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (disposed || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        Sync();
        var dir = direction / len;
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        var tree = world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir.ToJ(), rayFilter, null, out var proxy, out var normal, out var lambda)
            : tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        hit = new RaycastHit(origin + dir * lambda, normal.ToN(), lambda, c, c.attached?.Component);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);

    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        if (c.builtTrigger && !rayTriggers) return false;
        if (raySurfaces && !RayAcceptsSurface(s)) return false;
        return (rayMask & (1 << c.SceneObject.Layer)) != 0;
    }
}
