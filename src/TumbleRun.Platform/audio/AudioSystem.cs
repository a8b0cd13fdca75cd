using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// The game's sound: the voices that audio sources play, the listening point and the backend that
/// makes the noise. Voices are timed here on real (unscaled) game time, so a one-shot is over after
/// its clip's length whether or not a device plays it, and the game behaves the same without one.
/// Updated once a frame after the tweens.
/// </summary>
public sealed class AudioSystem
{
    private struct Voice
    {
        public int Id;
        public AudioSource Source;
        public AudioClip Clip;
        public float Scale;
        public float Pitch;
        public bool Loop;
        public double EndsAt;
        public float Gain;
    }

    private readonly Engine engine;
    // sized for a busy course, so a crowd of one-shots does not grow it mid-run
    private readonly List<Voice> voices = new(64);
    private readonly List<AudioListener> listeners = new();
    private IAudioBackend backend = new SilentAudioBackend();
    private Vector3 manualListener;
    private Vector3 sentListener;
    private bool muted, paused;
    private int nextId;

    internal AudioSystem(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>
    /// The device side; silent by default. Swapping it moves the looping voices (music, ambience)
    /// over to the new backend; one-shots already under way finish unheard.
    /// </summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            var next = value ?? new SilentAudioBackend();
            if (next == backend) return;
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(voices);
            for (int i = 0; i < span.Length; i++) backend.StopVoice(span[i].Id);
            backend = next;
            backend.SetMasterMuted(muted);
            backend.SetPaused(paused);
            backend.SetListenerPosition(sentListener);
            for (int i = 0; i < span.Length; i++)
                if (span[i].Loop) backend.Play(span[i].Id, span[i].Clip, span[i].Gain, span[i].Pitch, true);
        }
    }

    public bool HasDevice => backend.HasDevice;

    /// <summary>Silences all sound without stopping it (the window lost focus).</summary>
    public bool Muted
    {
        get => muted;
        set
        {
            if (muted == value) return;
            muted = value;
            backend.SetMasterMuted(value);
        }
    }

    /// <summary>Holds all voices where they are while the game is paused.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            backend.SetPaused(value);
        }
    }

    /// <summary>The enabled listener that came last, if any.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>Where sound is heard from: the listener's object, or this value when there is no listener.</summary>
    public Vector3 ListenerPosition
    {
        get => Listener is { } l ? l.Transform.Position : manualListener;
        set => manualListener = value;
    }

    /// <summary>Voices playing now (looping ones, and one-shots not yet over).</summary>
    public int VoiceCount => voices.Count;

    // ---------------------------------------------------------------- for sources

    internal int Play(AudioSource source, AudioClip clip, float scale, bool loop)
    {
        float pitch = source.Pitch;
        var v = new Voice
        {
            Id = ++nextId,
            Source = source,
            Clip = clip,
            Scale = scale,
            Pitch = pitch,
            Loop = loop,
            // without a device nothing hears it: a clip not yet made stays unmade (a first hit mid-run would synthesise in the frame)
            EndsAt = engine.Time.UnscaledTime + (clip.IsMade || backend.HasDevice ? clip.Length / pitch : 0f),
        };
        v.Gain = GainOf(source, scale, ListenerPosition);
        voices.Add(v);
        source.voiceCount++;
        backend.Play(v.Id, clip, v.Gain, pitch, loop);
        return v.Id;
    }

    internal bool IsPlaying(int voice)
    {
        if (voice == 0) return false;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(voices);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Id == voice) return true;
        return false;
    }

    internal void Stop(int voice)
    {
        if (voice == 0) return;
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Id == voice) { End(i); return; }
    }

    internal void StopAll(AudioSource source)
    {
        if (source.voiceCount == 0) return;
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source) End(i);
    }

    /// <summary>The source's volume or mute changed: send its voices their new volume.</summary>
    internal void Refresh(AudioSource source)
    {
        if (source.voiceCount == 0) return;
        var at = ListenerPosition;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(voices);
        for (int i = 0; i < span.Length; i++)
        {
            ref var v = ref span[i];
            if (v.Source != source) continue;
            v.Gain = GainOf(source, v.Scale, at);
            backend.SetVolume(v.Id, v.Gain);
        }
    }

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    // ---------------------------------------------------------------- frame

    internal void Update()
    {
        var at = ListenerPosition;
        if (at != sentListener)
        {
            sentListener = at;
            backend.SetListenerPosition(at);
        }

        double now = engine.Time.UnscaledTime;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!v.Loop && now + 1e-9 >= v.EndsAt)
            {
                End(i);
                continue;
            }
            if (!v.Source.Spatial) continue;
            float gain = GainOf(v.Source, v.Scale, at);
            if (MathF.Abs(gain - v.Gain) < 1e-3f) continue;
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(voices)[i].Gain = gain;
            backend.SetVolume(v.Id, gain);
        }
        backend.Update();
    }

    private void End(int index)
    {
        var v = voices[index];
        int last = voices.Count - 1;
        voices[index] = voices[last];
        voices.RemoveAt(last);
        v.Source.voiceCount--;
        if (v.Source.mainVoice == v.Id) v.Source.mainVoice = 0;
        backend.StopVoice(v.Id);
    }

    internal void StopEverything()
    {
        for (int i = voices.Count - 1; i >= 0; i--) End(i);
    }

    private float masterVolume = 1f, musicVolume = 1f, effectsVolume = 1f;

    /// <summary>The player's volumes, 0…1 each (music for sources marked <see cref="AudioSource.Music"/>, effects for the rest), heard at once.</summary>
    public void SetVolumes(float master, float music, float effects)
    {
        (masterVolume, musicVolume, effectsVolume) = (Clamp01(master), Clamp01(music), Clamp01(effects));
        var at = ListenerPosition;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(voices);
        for (int i = 0; i < span.Length; i++)
        {
            ref var v = ref span[i];
            v.Gain = GainOf(v.Source, v.Scale, at);
            backend.SetVolume(v.Id, v.Gain);
        }

        static float Clamp01(float x) => float.IsFinite(x) ? Math.Clamp(x, 0f, 1f) : 1f;
    }

    /// <summary>The channel volume × the source's volume × one-shot scale, silenced by mute, fading linearly from the near to the far distance when spatial.</summary>
    private float GainOf(AudioSource s, float scale, Vector3 listener)
    {
        if (s.Mute) return 0f;
        float g = masterVolume * (s.Music ? musicVolume : effectsVolume) * s.Volume * scale;
        if (s.Spatial)
        {
            float d = Vector3.Distance(s.Transform.Position, listener);
            float near = s.MinDistance, far = Math.Max(s.MaxDistance, near + 1e-3f);
            if (d > near) g *= Math.Clamp(1f - (d - near) / (far - near), 0f, 1f);
        }
        return Math.Clamp(g, 0f, 1f);
    }
}
