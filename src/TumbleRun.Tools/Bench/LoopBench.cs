using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.App;

/// <summary>
/// Bytes a frame allocates over the whole loop of play, headless with sound on, after a first
/// pass: the runs, the finish, the results, the box and the shop the autoplayer opens (it takes the
/// offers), and the reloads between runs. A pass ends at the reload after a run whose menu showed
/// the box. The most one frame of the second pass allocated is given, the most outside the reloads
/// (the frame that builds the scene and the few after it that start its objects), and the most
/// outside the reloads and the frames that write the progress.
/// </summary>
internal static class LoopBench
{
    private const float FrameSeconds = 1f / 60f;
    private const int ReloadFrames = 3;
    private const int MaxFrames = 60 * 60 * 20;

    /// <summary>One frame of the loop: its pass (0 the first), what it allocated, and whether it (re)built the scene or wrote to the store.</summary>
    internal readonly record struct Frame(int Pass, long Bytes, bool Reload, bool Saved);

    public static IEnumerable<(string name, double value)> Run()
    {
        long all = 0, outside = 0, unsaved = 0;
        int frames = 0;
        bool whole = Play(f =>
        {
            if (f.Pass != 1) return;
            frames++;
            all = Math.Max(all, f.Bytes);
            if (!f.Reload) outside = Math.Max(outside, f.Bytes);
            if (!f.Reload && !f.Saved) unsaved = Math.Max(unsaved, f.Bytes);
        });
        if (!whole) yield break;
        yield return ("loop_frame_bytes_max", all);
        yield return ("loop_frame_bytes_max_outside_reloads", outside);
        yield return ("loop_frame_bytes_max_outside_reloads_and_saves", unsaved);
        yield return ("loop_frames", frames);
    }

    /// <summary>
    /// Plays the loop twice from a fresh store and hands over every frame; false when the second
    /// pass did not end within the frame limit.
    /// </summary>
    internal static bool Play(Action<Frame> each)
    {
        var store = new CountingStore(new MemorySaveStore());
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        PublicParam.Of(engine).Begin(store);
        engine.Audio.Backend = new SilentDevice();
        engine.InputSource = new Autoplayer(null, engine.Random) { TakeOffers = true };
        Game.Start(engine, new GameSettings { StartLevel = 0 });
        int pass = 0, sinceLoad = 0, loads = engine.Scenes.LoadCount;
        bool boxSeen = false;
        for (int i = 0; i < MaxFrames && pass < 2; i++)
        {
            int writes = store.Writes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(FrameSeconds);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool saved = store.Writes != writes;
            if (engine.Scenes.LoadCount != loads)
            {
                loads = engine.Scenes.LoadCount;
                sinceLoad = 0;
                if (boxSeen && engine.ActiveScene.Name == Game.PlaySceneName)
                {
                    pass++;
                    boxSeen = false;
                }
            }
            else sinceLoad++;
            if (engine.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>()?.MenuScript?.box is { ActiveInHierarchy: true }) boxSeen = true;
            if (pass < 2) each(new Frame(pass, bytes, sinceLoad < ReloadFrames, saved));
        }
        return pass == 2;
    }

    /// <summary>A sound device that plays nothing: the game makes and plays every sound as with a real one.</summary>
    private sealed class SilentDevice : IAudioBackend
    {
        public bool HasDevice => true;
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool looping) => _ = clip.Samples.Length;
        public void StopVoice(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetListenerPosition(Vector3 position) { }
        public void SetMasterMuted(bool muted) { }
        public void SetPaused(bool paused) { }
        public void Update() { }
    }

    /// <summary>A store that counts the writes it passes on, so the frames that save the progress can be told apart.</summary>
    private sealed class CountingStore(ISaveStore inner) : SaveStoreWrapper(inner)
    {
        public int Writes { get; private set; }

        protected override void Writing(string key) => Writes++;
        public override void Delete(string key) { Writes++; base.Delete(key); }
        public override void Group(Action writes) { Writes++; base.Group(writes); }
    }
}
