using TumbleRun.App;
using TumbleRun.Platform;

namespace TumbleRun.Tests.Perf;

/// <summary>Steady play makes no garbage: after a warm-up, a frame of a run allocates nothing.</summary>
[Collection("Serial")]
public sealed class FrameAllocationTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-alloc-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // A long course of moving, harmless pieces: the runners tumble over turning, rising and rolling
    // things for the whole window without reaching the finish.
    private const string MovingCourse = """
        {
          "about": "moving pieces, nothing that hurts",
          "finish": [0, 0.0, 150.0],
          "pieces": [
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

    private static float HeroZ(Engine engine) => TumbleRun.Course.RunnerNames.FindHero(engine)?.bodyHero?.Position.Z ?? float.NaN;

    [Fact]
    public void TenSecondsOfAutoplayedRunAfterTheWarmUpAllocateNothing()
    {
        var courses = Directory.CreateDirectory(Path.Combine(dir, "courses")).FullName;
        File.WriteAllText(Path.Combine(courses, "0.json"), MovingCourse);
        const int warmUp = 480, window = 600;
        var options = new AppOptions
        {
            Headless = true, Autoplay = true, Seed = 5, DataDir = Path.Combine(dir, "data"),
            Courses = courses, Course = "0", Frames = 2000,
        };
        int loads = -1;
        long sinceLoad = 0, before = 0, bytes = 0, measured = 0;
        var worst = new List<(long frame, long bytes)>();
        string? scene = null;
        float startZ = 0f, endZ = 0f;
        HeadlessHost.Run(options, TextWriter.Null, TextWriter.Null, engine =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (sinceLoad == warmUp + 1) startZ = HeroZ(engine);
            if (sinceLoad == warmUp + window) endZ = HeroZ(engine);
            if (sinceLoad > warmUp && sinceLoad <= warmUp + window)
            {
                measured++;
                if (now - before > 0) { bytes += now - before; worst.Add((sinceLoad, now - before)); }
            }
            if (engine.Scenes.LoadCount != loads) { loads = engine.Scenes.LoadCount; sinceLoad = 0; scene = engine.ActiveScene.Name; }
            sinceLoad++;
            before = GC.GetAllocatedBytesForCurrentThread();
            return false;
        });
        Assert.Equal(Game.PlaySceneName, scene);
        Assert.Equal(window, measured);
        Assert.True(endZ - startZ > 5f, $"the hero did not run through the window ({startZ} to {endZ})");
        Assert.True(bytes == 0, $"{bytes} bytes in {worst.Count} frames: " + string.Join(", ", worst.Take(10).Select(w => $"frame {w.frame}: {w.bytes}")));
    }
}
