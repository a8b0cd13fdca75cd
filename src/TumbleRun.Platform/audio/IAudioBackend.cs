using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// What plays the sound. The audio system decides everything (which voices play, their final
/// volume after mute and distance, when a one-shot is over) and tells the backend; a backend only
/// makes noise. Voice ids are unique for the life of the audio system. A voice that was never
/// started, or already stopped, may be stopped again: backends ignore it.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no sound device: the game runs the same, silently.</summary>
    bool HasDevice { get; }

    /// <summary>Starts <paramref name="clip"/> from its samples on a new voice; a looping voice plays until stopped.</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch, bool looping);

    void StopVoice(int voice);

    /// <summary>The voice's volume, 0…1 (mute and distance already applied).</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Where the listening point is (the volumes given already account for it).</summary>
    void SetListenerPosition(Vector3 position);

    /// <summary>Silences everything without stopping it.</summary>
    void SetMasterMuted(bool muted);

    /// <summary>Holds every voice where it is (the game is paused) or lets them go on.</summary>
    void SetPaused(bool paused);

    /// <summary>Once a frame, after the system's own work (for backends that keep voices going).</summary>
    void Update();
}

/// <summary>No device: every call succeeds and nothing is heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool HasDevice => false;
    public void Play(int voice, AudioClip clip, float volume, float pitch, bool looping) { }
    public void StopVoice(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetListenerPosition(Vector3 position) { }
    public void SetMasterMuted(bool muted) { }
    public void SetPaused(bool paused) { }
    public void Update() { }
}

/// <summary>One voice start seen by a <see cref="RecordingAudioBackend"/>.</summary>
public sealed record PlayedSound(int Voice, AudioClip Clip, float Volume, float Pitch, bool Loop)
{
    public string ClipName => Clip.Name;

    /// <summary>The voice's latest volume (changed by <see cref="IAudioBackend.SetVolume"/>).</summary>
    public float CurrentVolume { get; internal set; } = Volume;

    public bool Stopped { get; internal set; }
}

/// <summary>Records what the game plays, for tests; nothing is heard.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, PlayedSound> byVoice = new();

    public bool HasDevice => true;

    /// <summary>Every voice started, in order.</summary>
    public List<PlayedSound> Played { get; } = new();

    public Vector3 ListenerPosition { get; private set; }
    public bool MasterMuted { get; private set; }
    public bool Paused { get; private set; }

    /// <summary>The voices started and not yet stopped.</summary>
    public IEnumerable<PlayedSound> Playing => Played.Where(p => !p.Stopped);

    public bool IsPlaying(string clipName) => Played.Any(p => !p.Stopped && p.ClipName == clipName);

    public int CountPlayed(string clipName) => Played.Count(p => p.ClipName == clipName);

    public void Clear()
    {
        Played.Clear();
        byVoice.Clear();
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool looping)
    {
        var p = new PlayedSound(voice, clip, volume, pitch, looping);
        Played.Add(p);
        byVoice[voice] = p;
    }

    public void StopVoice(int voice)
    {
        if (byVoice.Remove(voice, out var p)) p.Stopped = true;
    }

    public void SetVolume(int voice, float volume)
    {
        if (byVoice.TryGetValue(voice, out var p)) p.CurrentVolume = volume;
    }

    public void SetListenerPosition(Vector3 position) => ListenerPosition = position;
    public void SetMasterMuted(bool muted) => MasterMuted = muted;
    public void SetPaused(bool paused) => Paused = paused;
    public void Update() { }
}
