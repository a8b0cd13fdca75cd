using System.Text;

namespace TumbleRun.Platform;

/// <summary>
/// How the game reads and writes its files, whatever a player's disk holds.
/// <para>
/// Reading: only a regular file (a link to one counts), looked at before it is opened, since
/// opening a named pipe waits for a writer and a device can be endless; at most a given number of
/// bytes, refused past it before anything is kept; text must be UTF-8.
/// </para>
/// <para>
/// Writing: never through a symbolic link (a link in the file's place is refused, not followed),
/// always to a fresh file made with exclusive create in the same folder, which then takes the
/// name by a rename, so a crash leaves the old file or the new, and a link planted at a fixed
/// temporary name redirects nothing.
/// </para>
/// Every refusal is a <see cref="FileRefusedException"/> (an <see cref="IOException"/>) whose
/// message is one short line.
/// </summary>
public static class SafeFile
{
    /// <summary>Why <paramref name="path"/> cannot be read as a file, or null when it can (a missing file is "it is missing").</summary>
    public static string? WhyNotReadable(string path)
    {
        var kind = FileProbe.KindOf(path, followLinks: true);
        return kind switch
        {
            FileKind.Regular => null,
            FileKind.Missing => FileProbe.KindOf(path) == FileKind.Link ? "it is a link that leads nowhere" : "it is missing",
            _ => $"it is a {DataFolder.Describe(kind)}, not a file",
        };
    }

    /// <summary>The file's bytes; refused when it is not a regular file or holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadBytes(string path, int maxBytes)
    {
        if (WhyNotReadable(path) is { } why) throw new FileRefusedException(path, why);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            // the size is known before anything is read; reading one byte past the limit catches a file that grew
            if (stream.Length > maxBytes) throw TooLarge(path, maxBytes);
            var buffer = new byte[Math.Min((long)maxBytes + 1, Math.Max(stream.Length + 1, 1))];
            int length = 0, read;
            while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
            if (length > maxBytes) throw TooLarge(path, maxBytes);
            return buffer.AsSpan(0, length).ToArray();
        }
        catch (Exception e) when (e is UnauthorizedAccessException or NotSupportedException or ArgumentException || (e is IOException && e is not FileRefusedException))
        {
            throw new FileRefusedException(path, $"it cannot be read ({Log.Clip(e.Message, 80)})");
        }
    }

    /// <summary>The file as UTF-8 text (a leading byte-order mark dropped); refused as <see cref="ReadBytes"/> does, and when it is not UTF-8.</summary>
    public static string ReadText(string path, int maxBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        try
        {
            var text = Strict.GetString(bytes);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (DecoderFallbackException)
        {
            throw new FileRefusedException(path, "it is not UTF-8 text");
        }
    }

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static FileRefusedException TooLarge(string path, int maxBytes) =>
        new(path, $"it is larger than {(maxBytes >= 1 << 20 ? $"{maxBytes >> 20} MiB" : $"{maxBytes >> 10} KiB")}");

    /// <summary>Writes <paramref name="text"/> as UTF-8 (see <see cref="Write(string, ReadOnlySpan{byte})"/>).</summary>
    public static void WriteText(string path, string text) => Write(path, Strict.GetBytes(text));

    /// <summary>
    /// Puts <paramref name="bytes"/> in <paramref name="path"/>: a fresh temporary file beside it,
    /// flushed to the disk, renamed over it. A link, folder or special file in its place is refused;
    /// a failed write leaves the old file as it was and no temporary file behind.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool replace = true)
    {
        var full = Path.GetFullPath(path);
        CheckWritable(full, replace);
        var temp = TempName(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // between the check and here a link may have been put in place: rename replaces the
            // link itself, never what it points to
            File.Move(temp, full, overwrite: replace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            if (e is FileRefusedException) throw;
            throw new FileRefusedException(full, $"it cannot be written ({Log.Clip(e.Message, 80)})");
        }
    }

    /// <summary>
    /// Refuses a path the game must not write or append to: a link (never followed), a folder or a
    /// special file; with <paramref name="replace"/> false, anything already there.
    /// </summary>
    public static void CheckWritable(string path, bool replace = true)
    {
        var kind = FileProbe.KindOf(path);
        if (kind == FileKind.Missing || (kind == FileKind.Regular && replace)) return;
        throw new FileRefusedException(path, kind switch
        {
            FileKind.Link => "it is a symbolic link, and the game never writes through one",
            FileKind.Regular => "it exists already",
            _ => $"it is a {DataFolder.Describe(kind)}, not a file",
        });
    }

    /// <summary>
    /// Makes <paramref name="folder"/> (and the folders above it) when missing; refused in one line
    /// when something else is in its place or on its path, or it cannot be made.
    /// </summary>
    public static void MakeFolder(string folder)
    {
        var kind = FileProbe.KindOf(folder, followLinks: true);
        if (kind == FileKind.Directory) return;
        if (kind != FileKind.Missing) throw new FileRefusedException(folder, $"it is a {DataFolder.Describe(kind)}, not a folder");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            for (var p = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
            {
                var above = FileProbe.KindOf(p, followLinks: true);
                if (above == FileKind.Missing) continue;
                if (above != FileKind.Directory) throw new FileRefusedException(folder, $"{p} on its path is a {DataFolder.Describe(above)}, not a folder");
                break;
            }
            throw new FileRefusedException(folder, $"it cannot be made ({Log.Clip(e.Message, 80)})");
        }
    }

    private const string TempEnd = ".tmp";
    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");

    private static string TempName(string full)
    {
        Span<byte> random = stackalloc byte[4];
        System.Security.Cryptography.RandomNumberGenerator.Fill(random);
        return Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Convert.ToHexStringLower(random)}{TempEnd}");
    }

    /// <summary>The file a leftover temporary file was made for (".NAME.1a2b3c4d.tmp" is NAME's), or null.</summary>
    public static string? TempOwner(string name)
    {
        const int Stamp = 1 + 8;
        if (name.Length <= 1 + Stamp + TempEnd.Length || name[0] != '.' || !name.EndsWith(TempEnd, StringComparison.Ordinal)) return null;
        var stem = name[1..^TempEnd.Length];
        var dot = stem.Length - Stamp;
        if (stem[dot] != '.' || stem.AsSpan(dot + 1).ContainsAnyExcept(HexDigits)) return null;
        return stem[..dot];
    }

    /// <summary>What to say of a failed read or write: a refusal's reason, else the system's message.</summary>
    public static string Why(Exception e) => e is FileRefusedException refused ? refused.Reason : e.Message;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>A file the game will not read or write as it is: the message is one line naming it and why.</summary>
public sealed class FileRefusedException(string path, string reason) : IOException($"{Log.Clip(path, 200)}: {reason}")
{
    public string FilePath { get; } = path;
    public string Reason { get; } = reason;
}
