namespace TumbleRun.Platform;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, optionally looping, reported
/// by <see cref="IsPlaying"/>) and any number of overlapping one-shots. Disabling the source, or
/// deactivating or destroying its object, stops everything it plays; a source that is off plays
/// nothing. Sound runs on real time: slow motion does not slow it.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private bool mute;
    private float minDistance = 1f, maxDistance = 50f;

    [RuntimeState] internal int mainVoice;
    [RuntimeState] internal int voiceCount;
    [RuntimeState] private AudioSystem? system;

    public AudioClip? Clip { get; set; }

    /// <summary>The main clip starts again from the beginning when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the main clip each time the source becomes enabled and active.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>0…1; changes apply at once to everything the source plays.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            system?.Refresh(this);
        }
    }

    /// <summary>Playback rate, 0.1…4 (1 is as recorded); taken when a clip starts.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 4f) : 1f;
    }

    /// <summary>Silences the source; what it plays goes on unheard.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            system?.Refresh(this);
        }
    }

    /// <summary>Plays on the music channel (the player's music volume), not the effects'.</summary>
    public bool Music { get; set; }

    /// <summary>Fades with distance from the listening point (full up to <see cref="MinDistance"/>, silent from <see cref="MaxDistance"/>).</summary>
    public bool Spatial { get; set; }

    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? Math.Max(0f, value) : 50f;
    }

    /// <summary>The main clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => mainVoice != 0;

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main clip if it was playing.</summary>
    public void Play()
    {
        if (!CanPlay) return;
        var s = Engine.Audio;
        system = s;
        s.Stop(mainVoice);
        mainVoice = 0;
        if (Clip != null) mainVoice = s.Play(this, Clip, 1f, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once at the source's volume × <paramref name="volumeScale"/>, over whatever else it plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay) return;
        system = Engine.Audio;
        system.Play(this, clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f, false);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        system?.StopAll(this);
        mainVoice = 0;
    }

    // Enabled on a live, active object (also while its own enable hook is still to come).
    private bool CanPlay => Enabled && !IsDestroyed && SceneObject.Scene != null && !SceneObject.IsDestroyed && SceneObject.ActiveInHierarchy;

    protected override void OnEnabled()
    {
        if (PlayOnEnable && !IsPlaying) Play();
    }

    protected override void OnDisabled() => Stop();
}
