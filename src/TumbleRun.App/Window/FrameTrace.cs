using System.Diagnostics;
using System.Globalization;
using System.Text;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// A line per window frame, for finding what makes a frame slow: its parts (the game's frame,
/// drawing, the swap), the uploads, the collections, the methods compiled and the bytes allocated
/// in it, and the scene. Written when <see cref="Variable"/> names a file (benchmark analysis only).
/// </summary>
internal sealed class FrameTrace
{
    public const string Variable = "TUMBLE_RUN_FRAME_TRACE";

    private readonly StringBuilder text = new();
    private readonly string path;
    private long start, updated, drawn;
    private int frame, gc0, gc1, gc2, meshUploads, textureUploads;
    private long jitCount, bytes;
    private TimeSpan jitTime;
    private string scene = "";
    private bool begun;
    private (int antiAliasing, int scale) quality;

    private FrameTrace(string path)
    {
        this.path = path;
        text.Append("frame since_ms total_ms update_ms draw_ms swap_ms mesh_up tex_up gc0 gc1 gc2 jit_methods jit_ms alloc_kb scene play_s shown quality\n");
    }

    public static FrameTrace? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } p ? new FrameTrace(p) : null;

    public void Before(Engine engine, GpuCache gpu)
    {
        start = Stopwatch.GetTimestamp();
        meshUploads = gpu.MeshUploads;
        textureUploads = gpu.TextureUploads;
        scene = engine.ActiveScene.Name;
        gc0 = GC.CollectionCount(0);
        gc1 = GC.CollectionCount(1);
        gc2 = GC.CollectionCount(2);
        jitCount = System.Runtime.JitInfo.GetCompiledMethodCount();
        jitTime = System.Runtime.JitInfo.GetCompilationTime();
        bytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Updated() => updated = Stopwatch.GetTimestamp();

    public void Drawn(GpuCache gpu, (int antiAliasing, int scale) quality)
    {
        drawn = Stopwatch.GetTimestamp();
        this.quality = quality;
        meshUploads = gpu.MeshUploads - meshUploads;
        textureUploads = gpu.TextureUploads - textureUploads;
    }

    public void After(bool inPlay, double playSeconds, bool shown)
    {
        long end = Stopwatch.GetTimestamp();
        if (start == 0) start = updated = drawn = end; // a picture painted before the game's frames began
        frame++;
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"{frame} {StartTimeline.SinceStartMs():0.0} {Ms(start, end):0.0} {Ms(start, updated):0.0} {Ms(updated, drawn):0.0} {Ms(drawn, end):0.0} ");
        text.Append(c, $"{meshUploads} {textureUploads} {GC.CollectionCount(0) - gc0} {GC.CollectionCount(1) - gc1} {GC.CollectionCount(2) - gc2} ");
        text.Append(c, $"{System.Runtime.JitInfo.GetCompiledMethodCount() - jitCount} {(System.Runtime.JitInfo.GetCompilationTime() - jitTime).TotalMilliseconds:0.0} ");
        text.Append(c, $"{(GC.GetAllocatedBytesForCurrentThread() - bytes) / 1024.0:0.0} {scene} {(inPlay ? playSeconds : 0):0.00} {(shown ? 1 : 0)} {quality.antiAliasing}x{quality.scale}\n");
        if (frame % 60 == 0 || frame < 5) Save();
    }

    /// <summary>Appends the lines since the last save (a long run's trace is not rewritten whole every second); the start's moments go first, and again at the end.</summary>
    public void Save()
    {
        if (!begun) File.WriteAllText(path, $"# start {StartTimeline.Describe()}\n");
        begun = true;
        File.AppendAllText(path, text.ToString());
        text.Clear();
    }

    /// <summary>The window closes: the last lines, and the start's moments with every mark made since.</summary>
    public void Close()
    {
        Save();
        File.AppendAllText(path, $"# start {StartTimeline.Describe()}\n");
    }

    private static double Ms(long a, long b) => Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;
}

/// <summary>Moments of the start-up, in milliseconds since the process began (for the frame trace).</summary>
internal static class StartTimeline
{
    private static readonly bool enabled = Environment.GetEnvironmentVariable(FrameTrace.Variable) is { Length: > 0 };
    private static readonly List<(string name, long at)> marks = new();

    public static double SinceStartMs() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static void Mark(string name)
    {
        if (!enabled) return;
        lock (marks) marks.Add((name, Stopwatch.GetTimestamp()));
    }

    public static string Describe()
    {
        double now = SinceStartMs();
        long ticks = Stopwatch.GetTimestamp();
        lock (marks)
            return string.Join(' ', marks.Select(m => $"{m.name}={(now - Stopwatch.GetElapsedTime(m.at, ticks).TotalMilliseconds).ToString("0.0", CultureInfo.InvariantCulture)}"));
    }
}
