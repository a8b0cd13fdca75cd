/*
 * Plays clips through raylib for numbered voices and keeps the native memory behind them. Play
 * first stops whatever the voice number held, then fetches or loads the clip's data and starts
 * either a music stream (looping) or a free copy of the sound (one-shot). The voices table and
 * each clip's slot owners describe the same one-shots from two sides, so they have to change
 * together. Update must run regularly: it feeds the streams and forgets one-shots that have ended.
 * A small helper at the end silences the process's standard error while the audio device opens.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// Sound through raylib's audio device. One-shots play on aliases of one loaded sound per clip
/// (so a clip can overlap itself); looping voices stream the clip as music, which loops without a
/// gap. Without a device every call does nothing and one line says so.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Native data of one clip, kept from its first Play until Dispose. Aliases and AliasOwner run
    /// in parallel: the owner at index i is the voice using copy i, and 0 means nobody. Slot 0
    /// holds Sound itself, not an alias of it.
    /// </summary>
    private sealed class ClipData
    {
        public Sound Sound;
        public readonly List<Sound> Aliases = new();
        public readonly List<int> AliasOwner = new();
        public byte* Wav;
        public int WavLength;
    }

    /// <summary>
    /// IsMusic decides which fields count: Music for a looping voice, Alias (a slot in
    /// Clip.Aliases) for a one-shot.
    /// </summary>
    private struct Voice
    {
        public ClipData Clip;
        public bool IsMusic;
        public int Alias;
        public Music Music;
    }

    /// <summary>
    /// Keyed by object identity, so two clip objects with the same content are loaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipData> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    /// <summary>
    /// Kept between calls so that Update need not allocate a list each time.
    /// </summary>
    private readonly List<int> finished = new();
    private bool paused, disposed;

    /// <summary>Most copies of one clip heard at once; a further start takes over the oldest.</summary>
    public const int MaxOverlap = 8;

    public RaylibAudioBackend()
    {
        // Without a device the sound libraries below raylib print a page of complaints; the
        // game says it in one line instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (QuietStandardError.Begin()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        HasDevice = Raylib.IsAudioDeviceReady();
        if (!HasDevice) TumbleRun.Platform.Log.Info("no sound device: the game plays silently");
    }

    public bool HasDevice { get; }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool looping)
    {
        if (!HasDevice || disposed) return;
        // Must come before the new entry is stored: overwriting a looping voice would lose the
        // only handle to its stream.
        StopVoice(voice);
        var data = Data(clip);
        if (looping)
        {
            // The WAV bytes are made on the first looping start only; later loops of the clip open
            // their own stream over the same memory.
            if (data.Wav == null)
            {
                var wav = clip.ToWav();
                data.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
                wav.CopyTo(new Span<byte>(data.Wav, wav.Length));
                data.WavLength = wav.Length;
            }
            // The stream reads the clip from this memory while it plays, so it lives as long as the clip's data.
            Music music;
            fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data.Wav, data.WavLength);
            // No voice is recorded here, so a later StopVoice or SetVolume for this number does
            // nothing.
            if (!Raylib.IsMusicValid(music)) return;
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            // A voice started during a pause is held at once, and SetPaused(false) later resumes
            // it with the rest.
            if (paused) Raylib.PauseMusicStream(music);
            voices[voice] = new Voice { Clip = data, IsMusic = true, Music = music };
            return;
        }
        int slot = FreeAlias(data);
        if (slot < 0) return;
        data.AliasOwner[slot] = voice;
        var s = data.Aliases[slot];
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
        if (paused) Raylib.PauseSound(s);
        voices[voice] = new Voice { Clip = data, Alias = slot };
    }

    private ClipData Data(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var d)) return d;
        d = new ClipData();
        var pcm = clip.Pcm16;
        fixed (short* p = pcm)
        {
            // The clip is mono, so the array length is also the number of frames.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            d.Sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        // A clip raylib could not load is stored too: it is not tried again, and FreeAlias answers
        // −1 for it.
        clips[clip] = d;
        return d;
    }

    /// <summary>
    /// Prefers a copy that is not playing, then adds one while there are fewer than MaxOverlap.
    /// With 8 copies all playing, a ninth start stops slot 0 and returns 0.
    /// </summary>
    private int FreeAlias(ClipData d)
    {
        for (int i = 0; i < d.Aliases.Count; i++)
            if (!Raylib.IsSoundPlaying(d.Aliases[i])) { Release(d, i); return i; }
        if (!Raylib.IsSoundValid(d.Sound)) return -1;
        if (d.Aliases.Count < MaxOverlap)
        {
            d.Aliases.Add(d.Aliases.Count == 0 ? d.Sound : Raylib.LoadSoundAlias(d.Sound));
            d.AliasOwner.Add(0);
            return d.Aliases.Count - 1;
        }
        // Every copy is busy: restart the first.
        Raylib.StopSound(d.Aliases[0]);
        Release(d, 0);
        return 0;
    }

    private void Release(ClipData d, int slot)
    {
        int owner = d.AliasOwner[slot];
        // The voice is forgotten only if its entry still points at this very slot; its number may
        // since stand for another sound.
        if (owner != 0 && voices.TryGetValue(owner, out var v) && !v.IsMusic && v.Clip == d && v.Alias == slot) voices.Remove(owner);
        d.AliasOwner[slot] = 0;
    }

    public void StopVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            return;
        }
        // Silences the copy only while this voice still owns it, so a later sound in the same slot
        // plays on.
        if (v.Clip.AliasOwner[v.Alias] == voice)
        {
            Raylib.StopSound(v.Clip.Aliases[v.Alias]);
            v.Clip.AliasOwner[v.Alias] = 0;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Clip.Aliases[v.Alias], volume);
    }

    public void SetListenerPosition(Vector3 position) { } // volumes arrive with distance applied

    public void SetMasterMuted(bool muted)
    {
        // Only the master volume changes, so muted voices keep running and are heard further along
        // when unmuted.
        if (HasDevice) Raylib.SetMasterVolume(muted ? 0f : 1f);
    }

    public void SetPaused(bool paused)
    {
        if (this.paused == paused || !HasDevice) return;
        this.paused = paused;
        foreach (var v in voices.Values)
        {
            if (v.IsMusic) { if (paused) Raylib.PauseMusicStream(v.Music); else Raylib.ResumeMusicStream(v.Music); }
            else { var s = v.Clip.Aliases[v.Alias]; if (paused) Raylib.PauseSound(s); else Raylib.ResumeSound(s); }
        }
    }

    public void Update()
    {
        if (!HasDevice || disposed) return;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            // raylib reports a paused sound as not playing; without the check for paused, a pause
            // would drop the one-shots and they could not be resumed.
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!paused && !Raylib.IsSoundPlaying(v.Clip.Aliases[v.Alias])) finished.Add(id);
        }
        foreach (var id in finished)
        {
            var v = voices[id];
            if (v.Clip.AliasOwner[v.Alias] == id) v.Clip.AliasOwner[v.Alias] = 0;
            voices.Remove(id);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!HasDevice) return;
        // Streams go before the WAV memory they read, aliases before the sound whose samples they
        // share, and the device last.
        foreach (var v in voices.Values)
            if (v.IsMusic) { Raylib.StopMusicStream(v.Music); Raylib.UnloadMusicStream(v.Music); }
        voices.Clear();
        foreach (var d in clips.Values)
        {
            // Starts at 1 because slot 0 is d.Sound, unloaded on the next line.
            for (int i = 1; i < d.Aliases.Count; i++) Raylib.UnloadSoundAlias(d.Aliases[i]);
            Raylib.UnloadSound(d.Sound);
            if (d.Wav != null) NativeMemory.Free(d.Wav);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Points the process's standard error at /dev/null for a moment (Linux; elsewhere it does nothing).</summary>
internal static partial class QuietStandardError
{
    private const int StandardError = 2, WriteOnly = 1;

    [LibraryImport("libc", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc", EntryPoint = "dup2")] private static partial int Dup2(int from, int to);
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int Open(string path, int flags);
    [LibraryImport("libc", EntryPoint = "close")] private static partial int Close(int fd);

    /// <summary>
    /// Keeps a duplicate of descriptor 2, then points 2 at /dev/null until the scope is disposed.
    /// If dup gives 5 and open gives 6, 6 is copied onto 2 and closed, and Dispose copies 5 back
    /// and closes it. The change is process-wide, so other threads' error output is lost meanwhile
    /// too. On failure, standard error stays as it was.
    /// </summary>
    public static Scope Begin()
    {
        if (!OperatingSystem.IsLinux()) return default;
        try
        {
            // Text written earlier goes out to the real standard error before the switch.
            Console.Error.Flush();
            int saved = Dup(StandardError);
            int sink = Open("/dev/null", WriteOnly);
            if (saved < 0 || sink < 0 || Dup2(sink, StandardError) < 0)
            {
                if (saved >= 0) _ = Close(saved);
                if (sink >= 0) _ = Close(sink);
                return default;
            }
            _ = Close(sink);
            return new Scope(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return default;
        }
    }

    public readonly struct Scope(int saved) : IDisposable
    {
        public void Dispose()
        {
            // A default scope has 0 here, meaning nothing was redirected and nothing needs
            // restoring.
            if (saved <= 0) return;
            _ = Dup2(saved, StandardError);
            _ = Close(saved);
        }
    }
}
