using TumbleRun.App;
using TumbleRun.Platform;

namespace TumbleRun.Tests.Perf;

/// <summary>Steady play makes no garbage: after a warm-up, a frame of a run allocates nothing.</summary>
public sealed class FrameAllocationTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-alloc-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // A long course of moving, harmless pieces: the runners tumble over turning, rising and rolling
    // things for the whole window without reaching the finish.
    private const string MovingCourse = """
        {
          "about": "moving pieces, nothing that hurts",
          "sky": {"top": [0.35, 0.6, 1, 1], "bottom": [1, 0.93, 0.82, 1]},
          "fog": [0.85, 0.88, 0.95, 1],
          "finish": [0, 0.0, 150.0],
          "pieces": [
            {"type": "restart", "position": [0, -9.0, 0]},
            {"type": "platform", "position": [0, -0.5, 75.0], "size": [7.0, 1, 160]},
            {"type": "sweeper", "position": [0, 0.0, 14.0], "length": 6.6, "speed": 1.2, "arms": 1, "harmful": false, "clockwise": true, "height": 0.5},
            {"type": "drum", "position": [0, 0.65, 20.0], "radius": 0.6, "length": 6.4, "speed": 1.5, "forward": true, "height": 0.65},
            {"type": "pushup", "position": [0, 0.02, 26.0], "size": [3.2, 0.3, 2.2], "rise": 1.2, "speed": 1.0, "phase": 0.0},
            {"type": "turntable", "position": [0, 0.05, 33.0], "size": 5.8, "speed": 1.0},
            {"type": "sweeper", "position": [0, 0.0, 40.0], "length": 6.6, "speed": 1.0, "arms": 2, "harmful": false, "clockwise": false, "height": 0.5},
            {"type": "elevator", "position": [0, 0.0, 48.0], "size": [6.6, 0.5, 3.9], "rise": 0.8, "move_up": true, "speed": 1.0, "phase": 0.0},
            {"type": "drum", "position": [0, 0.65, 56.0], "radius": 0.6, "length": 6.4, "speed": 1.5, "forward": true, "height": 0.65},
            {"type": "turntable", "position": [0, 0.05, 64.0], "size": 5.8, "speed": 1.0}
          ]
        }
        """;

    // Hazards that hit: guns firing across the track, panes to break through, hammers, blades and
    // spikes, so parts come off, panes shatter and bullets fly all through the measured window.
    private const string HazardCourse = """
        {
          "about": "hazards that hit",
          "sky": {"top": [0.35, 0.6, 1, 1], "bottom": [1, 0.93, 0.82, 1]},
          "fog": [0.85, 0.88, 0.95, 1],
          "finish": [0, 0.0, 190.0],
          "pieces": [
            {"type": "restart", "position": [0, -9.0, 0]},
            {"type": "platform", "position": [0, -0.5, 95.0], "size": [7.0, 1, 200]},
            {"type": "gun", "position": [-4.3, 0.0, 12.0], "rotation": [0, 90, 0], "fireSpeed": 0.7, "delay": 0.0, "firePower": 25},
            {"type": "gun", "position": [4.3, 0.0, 18.0], "rotation": [0, -90, 0], "fireSpeed": 0.7, "delay": 0.3, "firePower": 25},
            {"type": "gun", "position": [4.3, 0.0, 24.0], "rotation": [0, -90, 0], "fireSpeed": 0.6, "delay": 0.1, "firePower": 25},
            {"type": "gun", "position": [-4.3, 0.0, 29.0], "rotation": [0, 90, 0], "fireSpeed": 0.6, "delay": 0.3, "firePower": 25},
            {"type": "gun", "position": [4.3, 0.0, 33.0], "rotation": [0, -90, 0], "fireSpeed": 0.6, "delay": 0.2, "firePower": 25},
            {"type": "gun", "position": [-4.3, 0.0, 38.0], "rotation": [0, 90, 0], "fireSpeed": 0.6, "delay": 0.0, "firePower": 25},
            {"type": "gun", "position": [4.3, 0.0, 41.0], "rotation": [0, -90, 0], "fireSpeed": 0.6, "delay": 0.4, "firePower": 25},
            {"type": "glass", "position": [0, 1.0, 22.0], "rotation": [0, 180, 0], "size": [6.4, 2.6, 0.1]},
            {"type": "hammer", "position": [-3.4, 0.4, 27.0], "style": "smash", "rotation": [0, 0, 0], "length": 3.4, "speed": 1.1, "phase": 0.0},
            {"type": "gun", "position": [-4.3, 0.0, 31.0], "rotation": [0, 90, 0], "fireSpeed": 0.7, "delay": 0.5, "firePower": 25},
            {"type": "glass", "position": [0, 1.0, 35.0], "rotation": [0, 180, 0], "size": [6.4, 2.6, 0.1]},
            {"type": "saw", "position": [0.0, 0.0, 40.0], "travel": 2.5, "radius": 0.9, "speed": 1.0, "phase": 0.0},
            {"type": "gun", "position": [4.3, 0.0, 44.0], "rotation": [0, -90, 0], "fireSpeed": 0.7, "delay": 0.1, "firePower": 25},
            {"type": "glass", "position": [0, 1.0, 48.0], "rotation": [0, 180, 0], "size": [6.4, 2.6, 0.1]},
            {"type": "gun", "position": [-4.3, 0.0, 52.0], "rotation": [0, 90, 0], "fireSpeed": 0.7, "delay": 0.2, "firePower": 25},
            {"type": "glass", "position": [0, 1.0, 58.0], "rotation": [0, 180, 0], "size": [6.4, 2.6, 0.1]},
            {"type": "gun", "position": [4.3, 0.0, 62.0], "rotation": [0, -90, 0], "fireSpeed": 0.7, "delay": 0.4, "firePower": 25},
            {"type": "glass", "position": [0, 1.0, 68.0], "rotation": [0, 180, 0], "size": [6.4, 2.6, 0.1]},
            {"type": "gun", "position": [-4.3, 0.0, 72.0], "rotation": [0, 90, 0], "fireSpeed": 0.7, "delay": 0.0, "firePower": 25},
            {"type": "glass", "position": [0, 1.0, 78.0], "rotation": [0, 180, 0], "size": [6.4, 2.6, 0.1]},
            {"type": "gun", "position": [4.3, 0.0, 82.0], "rotation": [0, -90, 0], "fireSpeed": 0.7, "delay": 0.2, "firePower": 25},
            {"type": "glass", "position": [0, 1.0, 88.0], "rotation": [0, 180, 0], "size": [6.4, 2.6, 0.1]}
          ]
        }
        """;

    /// <summary>The hazard course moved <paramref name="metres"/> down a longer track, after a plain run-up.</summary>
    private static string Later(string course, float metres)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(course)!.AsObject();
        root["finish"]![2] = root["finish"]![2]!.GetValue<float>() + metres;
        foreach (var piece in root["pieces"]!.AsArray())
        {
            var type = piece!["type"]!.GetValue<string>();
            var at = piece["position"]!.AsArray();
            if (type == "platform")
            {
                at[2] = at[2]!.GetValue<float>() + metres / 2;
                piece["size"]![2] = piece["size"]![2]!.GetValue<float>() + metres;
            }
            else if (type != "restart") at[2] = at[2]!.GetValue<float>() + metres;
        }
        return root.ToJsonString();
    }

    private static float HeroZ(Engine engine) => TumbleRun.Course.RunnerNames.FindHero(engine)?.bodyHero?.Position.Z ?? float.NaN;

    /// <summary>Counts what the game plays, as a device would take it, without allocating.</summary>
    private sealed class CountingAudioBackend : IAudioBackend
    {
        private readonly HashSet<string> names = new(64, StringComparer.Ordinal);
        private readonly string[] watched;
        public readonly int[] Counts;
        public float Sink;

        public CountingAudioBackend(params string[] watched)
        {
            this.watched = watched;
            Counts = new int[watched.Length];
        }

        public bool HasDevice => true;

        public void Play(int voice, AudioClip clip, float volume, float pitch, bool looping)
        {
            var samples = clip.Samples; // a device reads them
            Sink += samples.Length > 0 ? samples[samples.Length / 2] : 0f;
            names.Add(clip.Name);
            for (int i = 0; i < watched.Length; i++)
                if (clip.Name.StartsWith(watched[i], StringComparison.Ordinal)) Counts[i]++;
        }

        public void StopVoice(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetListenerPosition(System.Numerics.Vector3 position) { }
        public void SetMasterMuted(bool muted) { }
        public void SetPaused(bool paused) { }
        public void Update() { }
    }

    private sealed record Measured(string? Scene, long Frames, long Bytes, string Worst, float HeroRan, int[] Played, int PanesBroken, int PartsOff, string Errors, int PartsOffBefore);

    private static int PanesBroken(Engine engine)
    {
        int n = 0;
        foreach (var root in engine.ActiveScene.Roots)
            foreach (var glass in root.GetComponentsInChildren<TumbleRun.Course.Glass>(includeInactive: true))
                if (glass.hitGlass) n++;
        return n;
    }

    private static int PartsOff(Engine engine) => TumbleRun.Course.RunnerNames.FindHero(engine)?.damage_count ?? 0;

    /// <summary>
    /// Autoplays <paramref name="course"/> headless with a sound device and measures the frames after the warm-up.
    /// The course's name is its place in the levels order: past the first, hits cost armour.
    /// </summary>
    private Measured Play(string course, string name, int warmUp, int window, params string[] watched)
    {
        var courses = Directory.CreateDirectory(Path.Combine(dir, "courses")).FullName;
        File.WriteAllText(Path.Combine(courses, name + ".json"), course);
        var options = new AppOptions
        {
            Headless = true, Autoplay = true, Seed = 5, DataDir = Path.Combine(dir, "data"),
            Courses = courses, Course = name, Frames = warmUp + window + 400,
        };
        var errors = new StringWriter();
        int panesAtStart = 0, panesAtEnd = 0, partsAtStart = 0, partsAtEnd = 0;
        // The counting device comes in after the loading screen; a load that finds a device makes
        // every sound then, so they are made here as it would make them.
        foreach (var effect in TumbleRun.Scenes.Sounds.EffectNames) _ = TumbleRun.Scenes.Sounds.Get(effect).Frames;
        foreach (var clip in TumbleRun.Course.Pieces.PieceKinds.Sounds()) _ = clip.Frames;
        foreach (var clip in TumbleRun.Hero.RunnerSounds.Jumps.Concat(TumbleRun.Hero.RunnerSounds.Grounds).Concat(TumbleRun.Hero.RunnerSounds.Hits)) _ = clip.Frames;
        var audio = new CountingAudioBackend(watched);
        var atStart = new int[watched.Length];
        int loads = -1;
        long sinceLoad = 0, before = 0, bytes = 0, measured = 0;
        var worst = new List<(long frame, long bytes)>(window);
        string? scene = null;
        float startZ = 0f, endZ = 0f;
        HeadlessHost.Run(options, TextWriter.Null, errors, engine =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (engine.Audio.Backend != audio) engine.Audio.Backend = audio;
            if (sinceLoad == warmUp + 1)
            {
                startZ = HeroZ(engine);
                audio.Counts.CopyTo(atStart, 0);
                panesAtStart = PanesBroken(engine);
                partsAtStart = PartsOff(engine);
            }
            if (sinceLoad == warmUp + window)
            {
                endZ = HeroZ(engine);
                panesAtEnd = PanesBroken(engine);
                partsAtEnd = PartsOff(engine);
            }
            if (sinceLoad > warmUp && sinceLoad <= warmUp + window)
            {
                measured++;
                if (now - before > 0) { bytes += now - before; worst.Add((sinceLoad, now - before)); }
            }
            if (engine.Scenes.LoadCount != loads) { loads = engine.Scenes.LoadCount; sinceLoad = 0; scene = engine.ActiveScene.Name; }
            sinceLoad++;
            before = GC.GetAllocatedBytesForCurrentThread();
            return sinceLoad > warmUp + window;
        });
        var played = audio.Counts.Select((c, i) => c - atStart[i]).ToArray();
        return new Measured(scene, measured, bytes, string.Join(", ", worst.Take(10).Select(w => $"frame {w.frame}: {w.bytes}")), endZ - startZ, played,
            panesAtEnd - panesAtStart, partsAtEnd - partsAtStart, errors.ToString(), partsAtStart);
    }

    // The warm-up is 15 s: the physics library's working sets grow to their high-water mark on a
    // new course in the first seconds (one 432 B frame at 9.5 s here), then stay.
    [Fact]
    public void TenSecondsOfAutoplayedRunAfterTheWarmUpAllocateNothing()
    {
        var m = Play(MovingCourse, "0", warmUp: 900, window: 600);
        Assert.DoesNotContain("error", m.Errors, StringComparison.Ordinal); // the course was played, not refused
        Assert.Equal(Game.PlaySceneName, m.Scene);
        Assert.Equal(600, m.Frames);
        Assert.True(m.HeroRan > 5f, $"the hero did not run through the window ({m.HeroRan} m)");
        Assert.True(m.Bytes == 0, $"{m.Bytes} bytes: {m.Worst}");
    }

    // A pane breaking switches on shard bodies made at load, a part knocked off the hero one made
    // when the hero first ran; bullets, sounds, the armour counter and its flying shields reuse
    // what they made before. The course sits second in the levels order, where a hit costs armour.
    [Fact]
    public void HitsShatteringAndBulletsWithSoundOnAllocateNothingAfterTheWarmUp()
    {
        var m = Play(HazardCourse, "1", warmUp: 900, window: 600, "gun_shot", "glass_shatter", "bullet_hit", "hit_");
        Assert.DoesNotContain("error", m.Errors, StringComparison.Ordinal);
        Assert.Equal(Game.PlaySceneName, m.Scene);
        Assert.Equal(600, m.Frames);
        // the window saw shots, a pane breaking, bullets striking runners and hits on the hero
        Assert.True(m.Played.All(n => n > 0), "played in the window (shots, shatters, bullet hits, hero hits): " + string.Join(", ", m.Played));
        Assert.True(m.PanesBroken > 0, $"no pane broke in the window ({m.PanesBroken})");
        Assert.True(m.PartsOff > 0, $"nothing came off the hero in the window ({m.PartsOff})");
        Assert.True(m.Bytes == 0, $"{m.Bytes} bytes: {m.Worst}");
    }

    // The first hits of a run, with nothing hit in the warm-up: what a hit needs is made when the
    // run starts (the armour counter's numbers, the bursts' room, the shields and their tweens).
    [Fact]
    public void TheFirstHitsOfARunAllocateNothing()
    {
        var m = Play(Later(HazardCourse, 25f), "1", warmUp: 900, window: 600, "gun_shot", "hit_");
        Assert.DoesNotContain("error", m.Errors, StringComparison.Ordinal);
        Assert.Equal(Game.PlaySceneName, m.Scene);
        Assert.Equal(600, m.Frames);
        Assert.Equal(0, m.PartsOffBefore);
        Assert.True(m.PartsOff > 0, $"nothing came off the hero in the window ({m.PartsOff})");
        Assert.True(m.Bytes == 0, $"{m.Bytes} bytes: {m.Worst}");
    }
}
