using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Course;

/// <summary>
/// A call wired to an animation: the operation <see cref="Method"/> on every component of the object
/// at <see cref="Path"/> below the caller ("" for the caller's own object, "Puff" for a child,
/// "Arm/Tip" deeper). Named by path rather than held as a reference, so that every copy of a piece
/// calls its own objects.
/// </summary>
public sealed record WiredCall(string Path, string Method);

/// <summary>Operations that a piece's clips call at set frames: its wired calls and its sounds.</summary>
public sealed class AnimationEvents : GameComponent
{
    public const string PushBackSound = "push_back";
    public const string HitSound = "hit";

    public AudioSource? aSource;
    public AudioClip? push_back_sound;
    public AudioClip? hit_sound;
    public List<WiredCall> OtherFunctions = [];

    // The wired calls bound to this copy's components, made on the first event.
    [RuntimeState] private Action[]? bound;

    /// <summary>Runs the wired calls in their order.</summary>
    public void PlayEvent()
    {
        bound ??= Bind();
        for (int i = 0; i < bound.Length; i++) bound[i]();
    }

    public void PlaySound(string s_name)
    {
        var clip = s_name switch
        {
            PushBackSound => push_back_sound,
            HitSound => hit_sound,
            _ => null,
        };
        if (clip == null || aSource == null || !PublicParam.fx_on) return;
        aSource.PlayOneShot(clip);
    }

    private Action[] Bind()
    {
        var list = new List<Action>();
        foreach (var call in OtherFunctions)
        {
            var target = call.Path.Length == 0 ? Transform : Find(call.Path);
            if (target == null)
            {
                Log.Warning($"'{Name}' has a wired call to '{call.Path}', which is not below it");
                continue;
            }
            int before = list.Count;
            foreach (var c in target.SceneObject.Components)
            {
                if (c.IsDestroyed) continue;
                var m = c.GetType().GetMethod(call.Method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
                if (m != null && m.ReturnType == typeof(void)) list.Add(m.CreateDelegate<Action>(c));
            }
            if (list.Count == before) Log.Warning($"'{Name}' has a wired call to {call.Method} on '{call.Path}', which has no such operation");
        }
        return list.ToArray();
    }

    private Transform? Find(string path)
    {
        Transform? t = Transform;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }
}
