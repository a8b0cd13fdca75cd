using System.Text;

namespace TumbleRun.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The process log. Lines go to standard error (when enabled) and to an optional file;
/// tests capture the lines logged on their own flow with <see cref="Capture"/>.
/// <para>
/// Logging never throws: the file sits on a disk that can be read-only or full, and losing a log
/// line must never end the game. A file that cannot be opened or written is reported once on
/// standard error and dropped. The file is bounded: past <see cref="MaxFileBytes"/> it is moved to
/// "NAME.1" (the one old file kept) and a new one begins.
/// </para>
/// </summary>
public static class Log
{
    /// <summary>Size at which the log file starts over, keeping the previous one beside it.</summary>
    public const long MaxFileBytes = 1 << 20;

    private static readonly AsyncLocal<List<string>?> captured = new();
    private static readonly object fileLock = new();
    private static StreamWriter? file;
    private static string? filePath;
    private static long fileBytes;
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Echo lines to standard error (the App turns this on).</summary>
    public static bool ToStandardError { get; set; }

    /// <summary>Where standard-error lines go (tests point it at a writer of their own).</summary>
    public static TextWriter? StandardError { get; set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// A line for the log file only, never on standard error: the game's own trace lines and the
    /// start-up record, which would otherwise land among a command's output.
    /// </summary>
    public static void Record(string message) => Emit(Escape(message), toStandardError: false);

    public static void Write(LogLevel level, string message)
    {
        var text = Escape(message);
        Emit(level == LogLevel.Info ? text : $"{(level == LogLevel.Warning ? "warning" : "error")}: {text}", ToStandardError);
    }

    private static void Emit(string line, bool toStandardError)
    {
        captured.Value?.Add(line);
        if (toStandardError) TryStandardError(line);
        WriteFile(line);
    }

    /// <summary>
    /// A number for the log file only, written without making a string, so a trace line in play
    /// (the slow-motion clock on every hit) costs the frame nothing.
    /// </summary>
    public static void Record(float value)
    {
        Span<char> text = stackalloc char[32];
        if (!value.TryFormat(text, out int length, provider: System.Globalization.CultureInfo.InvariantCulture)) return;
        if (captured.Value is { } lines) lines.Add(new string(text[..length]));
        WriteFile(text[..length]);
    }

    private static void WriteFile(ReadOnlySpan<char> line)
    {
        lock (fileLock)
        {
            if (file is null) return;
            try
            {
                Span<char> stamp = stackalloc char[24];
                DateTime.Now.TryFormat(stamp, out int length, "yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture);
                long bytes = utf8.GetByteCount(stamp[..length]) + utf8.GetByteCount(line) + 1;
                if (fileBytes > 0 && fileBytes + bytes > MaxFileBytes) Rotate();
                file?.Write(stamp[..length]);
                file?.WriteLine(line);
                fileBytes += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                DropFile($"could not write the log file {filePath} ({e.Message}); logging goes on without it");
            }
        }
    }

    /// <summary>Also append every line to this file (the data folder's log). Never throws; returns whether the file is open.</summary>
    public static bool OpenFile(string path)
    {
        lock (fileLock)
        {
            CloseFileLocked();
            filePath = path;
            try
            {
                // a FIFO or a device named as the log would block or swallow the game's writes, and a
                // link would append to a file that is not the game's
                SafeFile.CheckWritable(path);
                if (System.IO.Path.GetDirectoryName(path) is { Length: > 0 } folder) SafeFile.MakeFolder(folder);
                if (FileProbe.SizeOf(path) >= MaxFileBytes) MoveToOld(path);
                OpenLocked(path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                DropFile($"could not open the log file {path} ({SafeFile.Why(e)}); logging goes on without it");
                return false;
            }
        }
    }

    public static void CloseFile()
    {
        lock (fileLock)
        {
            CloseFileLocked();
            filePath = null;
        }
    }

    /// <summary>
    /// Makes a line safe for one line of a text file: control characters (newlines included) and
    /// halves of surrogate pairs become \uXXXX, so a hostile value can neither split a line nor
    /// break the encoder. Well-formed text, pairs included, stays as it is.
    /// </summary>
    public static string Escape(string? message)
    {
        if (string.IsNullOrEmpty(message)) return message ?? "";
        int i = 0;
        for (; i < message.Length; i++)
        {
            if (NeedsEscape(message, i, out bool whole)) break;
            if (whole) i++;
        }
        if (i == message.Length) return message;
        var b = new StringBuilder(message.Length + 16);
        b.Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            if (NeedsEscape(message, i, out bool pair))
            {
                b.Append("\\u").Append(((int)message[i]).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                continue;
            }
            b.Append(message[i]);
            if (pair) b.Append(message[++i]);
        }
        return b.ToString();
    }

    /// <summary>
    /// At most the first <paramref name="max"/> characters of <paramref name="text"/>, escaped as
    /// <see cref="Escape"/> does, with "..." when cut: what a message may quote of outside input.
    /// </summary>
    public static string Clip(string? text, int max = 40)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // escaped first, so a run of control characters (six letters each escaped) is held to the bound too
        var escaped = Escape(text.Length > max ? text[..(max + 1)] : text);
        if (escaped.Length <= max && text.Length <= max) return escaped;
        int cut = Math.Min(max, escaped.Length);
        // never cut an escape (\uXXXX) or a pair in two
        int slash = escaped.LastIndexOf('\\', cut - 1, Math.Min(cut, 6));
        if (slash >= 0 && slash + 6 > cut) cut = slash;
        if (cut > 0 && char.IsHighSurrogate(escaped[cut - 1])) cut--;
        return escaped[..cut] + "...";
    }

    private static bool NeedsEscape(string s, int i, out bool pair)
    {
        pair = false;
        char c = s[i];
        if (char.IsHighSurrogate(c))
        {
            pair = i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
            return !pair;
        }
        if (char.IsLowSurrogate(c)) return true;
        return char.IsControl(c) && c != '\t';
    }

    private static void TryStandardError(string line)
    {
        try
        {
            (StandardError ?? Console.Error).WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
    }

    private static void OpenLocked(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = stream.Length;
        file = new StreamWriter(stream, utf8) { AutoFlush = true };
    }

    private static void Rotate()
    {
        var path = filePath!;
        CloseFileLocked();
        MoveToOld(path);
        OpenLocked(path);
    }

    private static void MoveToOld(string path) => File.Move(path, path + ".1", overwrite: true);

    private static void DropFile(string reason)
    {
        try { file?.Dispose(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        file = null;
        fileBytes = 0;
        TryStandardError($"tumble-run: {Escape(reason)}");
        captured.Value?.Add($"warning: {Escape(reason)}");
    }

    private static void CloseFileLocked()
    {
        try { file?.Dispose(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        file = null;
        fileBytes = 0;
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
