using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Course.Pieces;

/// <summary>
/// Builds each course piece as a template: its model, colliders or trigger volumes, animation
/// clip and sounds, wired the way its component expects. Every builder returns a root object
/// standing at the local origin (the caller places and turns it). Animated solids follow the
/// animated pose through the physics (<see cref="KinematicFollow"/>), so they shove and carry
/// runners rather than teleport through them.
/// </summary>
public static class PieceKit
{
    public const string GroundTag = "Ground";
    public const string StuffTag = "Stuff";

    /// <summary>Half the width of a path: hazards beside it stand beyond this x.</summary>
    public const float PathHalfWidth = 3.5f;

    /// <summary>The layer of loose bits (shards) that no runner's ground ray should land on.</summary>
    public const int LooseLayer = PhysicsWorld.IgnoreRaycastLayer;

    // ---------------------------------------------------------------- helpers

    internal static SceneObject Root(string name) => new(name);

    internal static SceneObject Child(SceneObject parent, string name, Vector3 at = default, Vector3 angles = default)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = angles;
        return o;
    }

    internal static MeshRenderer Draw(SceneObject o, Mesh mesh, Material? material = null)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material ?? PieceModels.Solid;
        return r;
    }

    internal static SceneObject Drawn(SceneObject parent, string name, Mesh mesh, Vector3 at = default, Vector3 angles = default, Material? material = null)
    {
        var o = Child(parent, name, at, angles);
        Draw(o, mesh, material);
        return o;
    }

    internal static RigidBody Kinematic(SceneObject o)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.Mass = 200f;
        rb.Friction = 0.6f;
        rb.CanSleep = false;
        return rb;
    }

    /// <summary>A kinematic body that follows <paramref name="pose"/>, starting where the pose starts.</summary>
    internal static SceneObject Follower(SceneObject root, string name, SceneObject pose)
    {
        var o = Child(root, name, pose.Transform.LocalPosition, pose.Transform.LocalEulerAngles);
        Kinematic(o);
        o.AddComponent<KinematicFollow>().target = pose.Transform;
        return o;
    }

    internal static SceneObject PoseAt(SceneObject root, AnimationClip clip, Vector3 offset = default)
    {
        var (p, a) = PieceClips.StartPose(clip, PieceClips.Pose);
        return Child(root, PieceClips.Pose, p + offset, a);
    }

    internal static Animator Animate(SceneObject o, AnimationClip clip)
    {
        var a = o.AddComponent<Animator>();
        a.AddState(clip.Name, clip);
        return a;
    }

    internal static AudioSource Source(SceneObject o, float reach = 30f)
    {
        var s = o.AddComponent<AudioSource>();
        s.Spatial = true;
        s.MinDistance = 4f;
        s.MaxDistance = reach;
        return s;
    }

    /// <summary>An ambient loop on its own source, started with the piece when sound effects are on.</summary>
    internal static void Ambient(SceneObject o, AudioClip clip, float volume, float reach = 18f)
    {
        var hum = Child(o, "Ambient");
        var s = Source(hum, reach);
        s.Clip = clip;
        s.Volume = volume;
        hum.AddComponent<FxAutoplay>()._audioSource = s;
    }

    internal static BoxCollider Box(SceneObject o, Vector3 size, Vector3 center = default, bool trigger = false)
    {
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.Center = center;
        b.IsTrigger = trigger;
        return b;
    }

    /// <summary>A puff of dust that a clip's wired call plays (its "Play" operation).</summary>
    internal static SceneObject Dust(SceneObject parent, Vector3 at, Color colour)
    {
        var o = new SceneObject("Dust");
        var burst = o.AddComponent<ParticleBurst>();
        burst.Preset = ParticlePreset.Debris;
        burst.PlayOnEnable = false;
        burst.StartColor = colour;
        burst.Count = 14;
        burst.SpeedMax = 4f;
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>A damage source with its hit sound on the collider's own object.</summary>
    internal static void Harmful(SceneObject o, AudioClip sound)
    {
        var d = o.AddComponent<TriggerDamageSimple>();
        d.aSource = Source(o);
        d.hit_sound = sound;
    }

    // ---------------------------------------------------------------- saw

    // ---------------------------------------------------------------- laser

    // ---------------------------------------------------------------- hammers

    // ---------------------------------------------------------------- gun

    // ---------------------------------------------------------------- glass

    // ---------------------------------------------------------------- turning pieces

    // ---------------------------------------------------------------- moving platforms

    // ---------------------------------------------------------------- blades and balls

    // ---------------------------------------------------------------- tubes and portals

    // ---------------------------------------------------------------- finish field and triggers

}
