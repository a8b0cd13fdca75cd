using System.Reflection;

namespace TumbleRun.Platform;

/// <summary>A named state of an animator: a clip (or none, which holds the pose) and its own speed.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip, float speed)
{
    public string Name { get; } = name;
    public AnimationClip? Clip { get; } = clip;
    public float Speed { get; } = speed;
}

/// <summary>
/// Plays clips of keyframed local transforms on its object and the objects below it. It plays one
/// state at a time, chosen by name (the default state when it is first enabled), and advances after
/// the frame hooks on scaled time × <see cref="Speed"/> × the state's speed. Events of the clip call
/// named operations on the components of this object, each once per pass over its time, also when
/// one frame steps over several.
/// </summary>
public sealed class Animator : Component
{
    // A frame that steps over more passes of a short looping clip than this skips their events.
    private const int MaxEventPasses = 16;

    private readonly List<AnimatorState> states = new();
    private float speed = 1f;

    [RuntimeState] private AnimatorState? current;
    [RuntimeState] private float time;
    [RuntimeState] private int passes;
    [RuntimeState] private bool finished;
    [RuntimeState] private int generation;
    [RuntimeState] private Engine? listedIn;
    [RuntimeState] private readonly Dictionary<AnimationClip, Transform?[]> bindings = new();
    [RuntimeState] private readonly Dictionary<AnimationEvent, Receiver[]> receivers = new();
    [RuntimeState] private int receiverComponentCount = -1;

    /// <summary>The state played from the first frame unless another was asked for; the first state added when unset.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Playback speed (0 or more) on top of each state's own.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool UnscaledTime { get; set; }

    public IReadOnlyList<AnimatorState> States => states;
    public AnimatorState? CurrentState => current;
    public string? CurrentStateName => current?.Name;

    /// <summary>Seconds into the current pass of the clip.</summary>
    public float StateTime => time;

    /// <summary>Progress through the clip counting passes: 1.5 is halfway through the second pass of a loop; a once clip stops at 1.</summary>
    public float NormalizedTime => current?.Clip is { } c ? passes + time / c.Length : 0f;

    /// <summary>A once clip reached its end (and holds its last pose).</summary>
    public bool IsFinished => finished;

    public AnimatorState AddState(string name, AnimationClip? clip = null, float stateSpeed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) != null) throw new InvalidOperationException($"animator on '{Name}' already has a state '{name}'");
        var s = new AnimatorState(name, clip, float.IsFinite(stateSpeed) && stateSpeed > 0f ? stateSpeed : 0f);
        states.Add(s);
        return s;
    }

    public bool HasState(string name) => FindState(name) != null;

    public bool IsInState(string name) => current?.Name == name;

    /// <summary>
    /// Switches to the state <paramref name="name"/> from its start; a state that is already playing
    /// (not finished) carries on. An unknown name logs a warning and changes nothing.
    /// </summary>
    public void Play(string name)
    {
        if (current != null && current.Name == name && !finished) return;
        Play(name, 0f);
    }

    /// <summary>Switches to the state <paramref name="name"/> at <paramref name="normalizedTime"/> (0…1) of its clip.</summary>
    public void Play(string name, float normalizedTime)
    {
        var s = FindState(name);
        if (s == null)
        {
            Log.Warning($"animator on '{SceneObject.Name}' has no state '{name}'");
            return;
        }
        Enter(s, float.IsFinite(normalizedTime) ? Math.Clamp(normalizedTime, 0f, 1f) : 0f);
    }

    protected override void OnEnabled()
    {
        listedIn = Engine;
        listedIn.AddAnimator(this);
    }

    protected override void OnDisabled()
    {
        listedIn?.RemoveAnimator(this);
        listedIn = null;
    }

    // Every state's clip bound and its events' receivers found when the animator joins the scene, so
    // the first play of a state in play (the finish's arm) makes no garbage. What is not found yet
    // is left to the first play, which says so.
    protected override void OnReserve()
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Clip is not { } clip) continue;
            if (clip.Tracks.Count > 0) Bind(clip, ahead: true);
            for (int e = 0; e < clip.Events.Count; e++) ReceiversOf(clip.Events[e], ahead: true);
        }
    }

    private AnimatorState? FindState(string name)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == name) return states[i];
        return null;
    }

    private void Enter(AnimatorState s, float normalizedTime)
    {
        current = s;
        generation++;
        passes = 0;
        finished = false;
        var clip = s.Clip;
        time = clip == null ? 0f : normalizedTime * clip.Length;
        if (clip != null)
        {
            if (!clip.Loop && normalizedTime >= 1f) finished = true;
            Sample(clip, time);
        }
    }

    /// <summary>One frame: move the playhead, write the pose, then call the events passed over.</summary>
    internal void Advance()
    {
        if (!IsActiveAndEnabled) return;
        if (current == null)
        {
            // The default state starts on the first frame, so a builder may add states after the component.
            if (states.Count == 0) return;
            Enter(DefaultState != null ? FindState(DefaultState) ?? states[0] : states[0], 0f);
        }
        if (current?.Clip is not { } clip || finished) return;
        var clock = Engine.Time;
        float step = (UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime) * speed * current!.Speed;
        if (!(step > 0f)) return;

        float len = clip.Length;
        float from = time;
        double to = from + (double)step;
        int wraps = 0;
        if (to >= len)
        {
            if (clip.Loop)
            {
                wraps = (int)Math.Floor(to / len);
                to -= wraps * (double)len;
                if (to >= len) to = 0; // rounding at the seam
            }
            else
            {
                to = len;
                finished = true;
            }
        }
        time = (float)to;
        passes += wraps;
        Sample(clip, time);

        int gen = generation;
        if (finished) Fire(clip, from, len, true, gen);
        else if (wraps == 0) Fire(clip, from, time, false, gen);
        else
        {
            if (!Fire(clip, from, len, true, gen)) return;
            int full = Math.Min(wraps - 1, MaxEventPasses);
            for (int i = 0; i < full; i++)
                if (!Fire(clip, 0f, len, true, gen)) return;
            Fire(clip, 0f, time, false, gen);
        }
    }

    private void Sample(AnimationClip clip, float at)
    {
        var tracks = clip.Tracks;
        if (tracks.Count == 0) return;
        var bound = Bind(clip);
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = bound[i];
            if (t == null || t.SceneObject.IsDestroyed) continue;
            tracks[i].Sample(at, t);
        }
    }

    private Transform?[] Bind(AnimationClip clip, bool ahead = false)
    {
        if (bindings.TryGetValue(clip, out var bound) && bound.Length == clip.Tracks.Count) return bound;
        bound = new Transform?[clip.Tracks.Count];
        for (int i = 0; i < bound.Length; i++)
        {
            var path = clip.Tracks[i].Path;
            bound[i] = Resolve(path);
            if (bound[i] != null) continue;
            if (ahead) return bound;
            Log.Warning($"clip '{clip.Name}' animates '{path}', which is not below '{SceneObject.Name}'");
        }
        bindings[clip] = bound;
        return bound;
    }

    private Transform? Resolve(string path)
    {
        Transform? t = Transform;
        if (path.Length == 0) return t;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    // ---------------------------------------------------------------- events

    /// <summary>Calls the events in [a, b) (or [a, b]); false when a call switched state or stopped this animator.</summary>
    private bool Fire(AnimationClip clip, float a, float b, bool includeEnd, int gen)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time < a) continue;
            if (e.Time > b || (!includeEnd && e.Time >= b)) break;
            Call(e);
            if (generation != gen || !IsActiveAndEnabled || IsDestroyed) return false;
        }
        return true;
    }

    private enum ArgKind { None, String, Float, Int }

    private readonly record struct Receiver(Component Target, Delegate Method, ArgKind Kind);

    private void Call(AnimationEvent e)
    {
        var list = ReceiversOf(e);
        for (int i = 0; i < list.Length; i++)
        {
            var r = list[i];
            if (r.Target.IsDestroyed) continue;
            switch (r.Kind)
            {
                case ArgKind.None: ((Action)r.Method)(); break;
                case ArgKind.String: ((Action<string>)r.Method)(e.StringParameter ?? ""); break;
                case ArgKind.Float: ((Action<float>)r.Method)(e.FloatParameter); break;
                default: ((Action<int>)r.Method)(e.IntParameter); break;
            }
        }
    }

    private Receiver[] ReceiversOf(AnimationEvent e, bool ahead = false)
    {
        var comps = SceneObject.Components;
        if (comps.Count != receiverComponentCount)
        {
            receivers.Clear();
            receiverComponentCount = comps.Count;
        }
        if (receivers.TryGetValue(e, out var found)) return found;

        var list = new List<Receiver>();
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var r = Resolve(c, e);
            if (r != null) list.Add(r.Value);
        }
        if (list.Count == 0)
        {
            if (ahead) return [];
            Log.Warning($"animation event {e.Function} on '{SceneObject.Name}' has no receiver");
        }
        found = list.ToArray();
        receivers[e] = found;
        return found;
    }

    /// <summary>The method of that name on the component, preferring the one that takes the event's value.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Component.BasesKept)]
    private static Receiver? Resolve(Component c, AnimationEvent e)
    {
        MethodInfo? best = null;
        ArgKind bestKind = ArgKind.None;
        int bestScore = -1;
        for (var type = c.GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != e.Function || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                ArgKind kind;
                if (ps.Length == 0) kind = ArgKind.None;
                else if (ps.Length != 1) continue;
                else if (ps[0].ParameterType == typeof(string)) kind = ArgKind.String;
                else if (ps[0].ParameterType == typeof(float)) kind = ArgKind.Float;
                else if (ps[0].ParameterType == typeof(int)) kind = ArgKind.Int;
                else continue;
                int score = Score(kind, e);
                if (score > bestScore) { best = m; bestKind = kind; bestScore = score; }
            }
            if (best != null) break; // the most derived declaration wins
        }
        if (best == null) return null;
        Delegate d = bestKind switch
        {
            ArgKind.None => best.CreateDelegate<Action>(c),
            ArgKind.String => best.CreateDelegate<Action<string>>(c),
            ArgKind.Float => best.CreateDelegate<Action<float>>(c),
            _ => best.CreateDelegate<Action<int>>(c),
        };
        return new Receiver(c, d, bestKind);
    }

    private static int Score(ArgKind kind, AnimationEvent e)
    {
        bool hasString = e.StringParameter != null, hasFloat = e.FloatParameter != 0f, hasInt = e.IntParameter != 0;
        return kind switch
        {
            ArgKind.String => hasString ? 3 : 0,
            ArgKind.Float => hasFloat ? 3 : 0,
            ArgKind.Int => hasInt ? 3 : 0,
            _ => hasString || hasFloat || hasInt ? 1 : 2,
        };
    }
}
