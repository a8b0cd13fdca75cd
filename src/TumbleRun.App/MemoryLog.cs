using System.Globalization;
using System.Runtime;
using TumbleRun.Platform;
using TumbleRun.Run;

namespace TumbleRun.App;

/// <summary>
/// The memory log a long soak reads (headless or in a window): a line when each run ends, with the
/// course it played, the process's resident memory, and the collector's own figures from its last
/// collection (heap, fragmentation, committed). Every <see cref="CompactVariable"/> runs it also
/// forces a full compacting collection first, so the heap figure is what is really alive.
/// </summary>
internal sealed class MemoryLog(string path, int compactEvery, Engine engine)
{
    public const string Variable = "TUMBLE_RUN_MEMORY_LOG";
    public const string CompactVariable = "TUMBLE_RUN_MEMORY_LOG_COMPACT";

    private readonly RunWatcher watcher = new(engine);
    private int runs;

    public static MemoryLog? FromEnvironment(Engine engine)
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } p) return null;
        int every = int.TryParse(Environment.GetEnvironmentVariable(CompactVariable), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
        File.WriteAllText(p, "runs template rss_kb heap_kb fragmented_kb committed_kb gen2 compacted\n");
        return new MemoryLog(p, every, engine);
    }

    public void AfterFrame()
    {
        if (watcher.AfterFrame() is not { } report) return;
        runs++;
        bool compact = compactEvery > 0 && runs % compactEvery == 0;
        if (compact)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        File.AppendAllText(path, string.Create(CultureInfo.InvariantCulture,
            $"{runs} {report.Template ?? "none"} {ResidentKb()} {info.HeapSizeBytes / 1024} {info.FragmentedBytes / 1024} {info.TotalCommittedBytes / 1024} {GC.CollectionCount(2)} {(compact ? 1 : 0)}\n"));
    }

    private static long ResidentKb()
    {
        // elsewhere there is no /proc: the runtime's own figure of the same
        if (!OperatingSystem.IsLinux()) return Environment.WorkingSet / 1024;
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        return 0;
    }
}
