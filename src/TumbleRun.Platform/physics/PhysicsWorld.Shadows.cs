using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JMotion = Jitter2.Dynamics.MotionType;

namespace TumbleRun.Platform;

/// <summary>
/// A soft shadow on a surface: an ellipse around <paramref name="Point"/> on the plane of
/// <paramref name="Normal"/>, with half axes <paramref name="Major"/> and <paramref name="Minor"/>
/// (world vectors along that plane) and a darkness of <paramref name="Strength"/> (0…1) at its middle.
/// </summary>
public readonly record struct GroundShadow(Vector3 Point, Vector3 Normal, Vector3 Major, Vector3 Minor, float Strength);

public sealed partial class PhysicsWorld
{
    /// <summary>How far below a body its shadow still falls (world units); it fades out and grows on the way.</summary>
    public const float ShadowReach = 8f;

    /// <summary>How dark a shadow is right under a body that touches the surface.</summary>
    public const float ShadowStrength = 0.45f;

    private JBody? raySelf;
    private bool raySurfaces;

    /// <summary>
    /// A shadow for every moving body (dynamic or kinematic, with a solid shape) over a surface
    /// within <see cref="ShadowReach"/> straight below it: the runners' parts, loose parts, the car,
    /// moving hazards. Surfaces are static shapes and other kinematic bodies, never a dynamic body
    /// (a limb's shadow does not land on another limb). A higher body's shadow is larger and fainter,
    /// so a player reads heights and landings from it.
    /// </summary>
    public void CollectShadows(List<GroundShadow> into)
    {
        into.Clear();
        if (disposed) return;
        Sync();
        for (int i = 0; i < bodies.Count; i++)
        {
            var st = bodies[i].state;
            if (st == null || !SolidBounds(st, out var min, out var max)) continue;
            var body = st.Body;
            var turn = body.Orientation.ToN();
            var centre = body.Position.ToN() + Vector3.Transform((min + max) * 0.5f, turn);
            var half = (max - min) * 0.5f;
            // the body's three half axes in the world
            var ax = Vector3.Transform(new Vector3(half.X, 0, 0), turn);
            var ay = Vector3.Transform(new Vector3(0, half.Y, 0), turn);
            var az = Vector3.Transform(new Vector3(0, 0, half.Z), turn);
            float below = MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y);
            if (!SurfaceBelow(body, centre, below + ShadowReach, out var hit)) continue;
            float gap = MathF.Max(0f, hit.Distance - below);
            float fade = 1f - gap / ShadowReach;
            var (major, minor) = Footprint(hit.Normal, ax, ay, az);
            float grow = 1.15f * (1f + gap * 0.12f);
            into.Add(new GroundShadow(hit.Point, hit.Normal, major * grow, minor * grow, ShadowStrength * fade * fade));
        }
    }

    /// <summary>The half axes of an ellipse near a box's outline seen along <paramref name="normal"/> (at least a few centimetres each).</summary>
    private static (Vector3 major, Vector3 minor) Footprint(Vector3 normal, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = normal.LengthSquared() > 1e-6f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var pa = a - n * Vector3.Dot(a, n);
        var pb = b - n * Vector3.Dot(b, n);
        var pc = c - n * Vector3.Dot(c, n);
        var major = pa;
        if (pb.LengthSquared() > major.LengthSquared()) major = pb;
        if (pc.LengthSquared() > major.LengthSquared()) major = pc;
        Vector3 dir = major.LengthSquared() > 1e-8f ? Vector3.Normalize(major) : Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
        var side = Vector3.Normalize(Vector3.Cross(n, dir));
        // the outline's reach along each direction: the sum of the axes' shares
        float along = MathF.Abs(Vector3.Dot(pa, dir)) + MathF.Abs(Vector3.Dot(pb, dir)) + MathF.Abs(Vector3.Dot(pc, dir));
        float across = MathF.Abs(Vector3.Dot(pa, side)) + MathF.Abs(Vector3.Dot(pb, side)) + MathF.Abs(Vector3.Dot(pc, side));
        const float least = 0.08f;
        return (dir * MathF.Max(least, along * 0.8f), side * MathF.Max(least, across * 0.8f));
    }

    /// <summary>The box, in the body's own axes, of its solid (not trigger) shapes; false when it has none.</summary>
    private bool SolidBounds(BodyState st, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        bool any = false;
        var shapes = st.Body.Shapes;
        for (int s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            if (!shapeOwners.TryGetValue(shape.ShapeId, out var c) || c.builtTrigger) continue;
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out JBoundingBox box);
            min = Vector3.Min(min, box.Min.ToN());
            max = Vector3.Max(max, box.Max.ToN());
            any = true;
        }
        return any && float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z);
    }

    /// <summary>The nearest surface straight below <paramref name="origin"/>, past <paramref name="self"/> and every dynamic body.</summary>
    private bool SurfaceBelow(JBody self, Vector3 origin, float maxDistance, out RaycastHit hit)
    {
        raySelf = self;
        raySurfaces = true;
        try
        {
            return Raycast(origin, -Vector3.UnitY, maxDistance, DefaultRaycastLayers, out hit);
        }
        finally
        {
            raySurfaces = false;
            raySelf = null;
        }
    }

    private bool RayAcceptsSurface(Jitter2.Collision.Shapes.RigidBodyShape s)
    {
        var b = s.RigidBody;
        return b != raySelf && b.MotionType != JMotion.Dynamic;
    }
}
