using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.App;

/// <summary>
/// Bytes a frame allocates over the whole loop of play, headless with sound on, after a first
/// pass: the runs, the finish, the results, the box and the shop the autoplayer opens (it takes the
/// offers), and the reloads between runs. A pass ends at the reload after a run whose menu showed
/// the box. The most one frame of the second pass allocated is given, and the most outside the
/// reloads (the frame that builds the scene and the few after it that start its objects).
/// </summary>
internal static class LoopBench
{
    private const float FrameSeconds = 1f / 60f;
    private const int ReloadFrames = 3;
    private const int MaxFrames = 60 * 60 * 20;

    public static IEnumerable<(string name, double value)> Run()
    {
        var (all, outside, frames) = Measure();
        if (frames == 0) yield break;
        yield return ("loop_frame_bytes_max", all);
        yield return ("loop_frame_bytes_max_outside_reloads", outside);
        yield return ("loop_frames", frames);
    }

    private static (long all, long outside, int frames) Measure()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        PublicParam.Of(engine).Begin(new MemorySaveStore());
        engine.Audio.Backend = new SilentDevice();
        engine.InputSource = new Autoplayer(null, engine.Random) { TakeOffers = true };
        Game.Start(engine, new GameSettings { StartLevel = 0 });
        int pass = 0, sinceLoad = 0, loads = engine.Scenes.LoadCount, frames = 0;
        bool boxSeen = false;
        long all = 0, outside = 0;
        for (int i = 0; i < MaxFrames && pass < 2; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(FrameSeconds);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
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
            if (pass != 1) continue;
            frames++;
            all = Math.Max(all, bytes);
            if (sinceLoad >= ReloadFrames) outside = Math.Max(outside, bytes);
        }
        return (all, outside, pass == 2 ? frames : 0);
    }

    /// <summary>A sound device that plays nothing: the game makes and plays every sound as with a real one.</summary>
    private sealed class SilentDevice : IAudioBackend
    {
        public bool HasDevice => true;
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool looping) => _ = clip.Samples.Length;
        public void StopVoice(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetListenerPosition(System.Numerics.Vector3 position) { }
        public void SetMasterMuted(bool muted) { }
        public void SetPaused(bool paused) { }
        public void Update() { }
    }
}
