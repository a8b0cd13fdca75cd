using System.Text;
using System.Text.Json;
using TumbleRun.Platform;

namespace TumbleRun.Publisher;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>One analytics event as it was sent. Design events carry a float value, progression
/// events a status and an integer score (held in <see cref="Value"/>).</summary>
public readonly record struct AnalyticsEvent(DateTimeOffset Time, string Kind, string Name, double Value, ProgressionStatus? Status = null)
{
    public const string DesignKind = "design";
    public const string ProgressionKind = "progression";
}

/// <summary>
/// The desktop transport of the analytics: every event is kept in memory for the process and
/// appended as one JSON line to a file (when one is given). A file that cannot be written is
/// reported once and the game goes on; events are never worth a crash.
/// </summary>
public sealed class AnalyticsLog
{
    /// <summary>How many of the latest events the log keeps in memory (the file keeps them all).</summary>
    public const int Kept = 4096;

    private readonly List<AnalyticsEvent> events = new(Kept);
    private bool writeFailed;

    public AnalyticsLog(string? path) => FilePath = path;

    /// <summary>The JSON-lines file, or none to keep events in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The events sent in this process, oldest first: the latest <see cref="Kept"/> at most.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void Append(AnalyticsEvent e)
    {
        // a long session keeps its memory flat: the older half goes, in place
        if (events.Count == Kept) events.RemoveRange(0, Kept / 2);
        events.Add(e);
        if (FilePath is null || writeFailed) return;
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // a pipe in its place would hold the game until someone reads it, a link would write elsewhere
            SafeFile.CheckWritable(FilePath);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var line = ToJsonLine(e);
            stream.Write(Encoding.UTF8.GetBytes(line));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            writeFailed = true;
            Log.Warning($"analytics: cannot write {FilePath} ({ex.Message}); events of this session stay in memory");
        }
    }

    /// <summary>The event as one line: {"time":…,"kind":…,"name":…,"value":…} (+ "status" for progression), newline-terminated.</summary>
    public static string ToJsonLine(AnalyticsEvent e)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("kind", e.Kind);
            w.WriteString("name", e.Name);
            if (e.Status is { } status)
            {
                w.WriteNumber("value", (long)e.Value);
                w.WriteString("status", status.ToString());
            }
            else
            {
                w.WriteNumber("value", (float)e.Value);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Reads back a file written by <see cref="Append"/> (for tests and tools). Lines
    /// that do not parse are skipped.</summary>
    public static List<AnalyticsEvent> ReadFile(string path)
    {
        var list = new List<AnalyticsEvent>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadLines(path))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                ProgressionStatus? status = root.TryGetProperty("status", out var s) && Enum.TryParse<ProgressionStatus>(s.GetString(), out var st) ? st : null;
                list.Add(new AnalyticsEvent(
                    DateTimeOffset.Parse(root.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture),
                    root.GetProperty("kind").GetString()!,
                    root.GetProperty("name").GetString()!,
                    root.GetProperty("value").GetDouble(),
                    status));
            }
            catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                // a torn last line from a killed process is not an event
            }
        }
        return list;
    }
}
