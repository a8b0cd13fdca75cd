namespace TumbleRun.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The process log. Lines go to standard error (when enabled) and to an optional file;
/// tests capture the lines logged on their own flow with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<List<string>?> captured = new();
    private static readonly object fileLock = new();
    private static StreamWriter? file;

    /// <summary>Echo lines to standard error (the App turns this on).</summary>
    public static bool ToStandardError { get; set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var line = level == LogLevel.Info ? message : $"{(level == LogLevel.Warning ? "warning" : "error")}: {message}";
        captured.Value?.Add(line);
        if (ToStandardError) Console.Error.WriteLine(line);
        lock (fileLock) file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
    }

    /// <summary>Also append every line to this file (the data folder's log).</summary>
    public static void OpenFile(string path)
    {
        lock (fileLock)
        {
            file?.Dispose();
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (fileLock) { file?.Dispose(); file = null; }
    }

    /// <summary>Collects the lines logged on the calling flow until disposed.</summary>
    public static LogCapture Capture() => new(captured);

    public sealed class LogCapture : IDisposable
    {
        private readonly AsyncLocal<List<string>?> slot;
        private readonly List<string>? previous;
        public List<string> Lines { get; } = new();

        internal LogCapture(AsyncLocal<List<string>?> slot)
        {
            this.slot = slot;
            previous = slot.Value;
            slot.Value = Lines;
        }

        public void Dispose() => slot.Value = previous;
    }
}
