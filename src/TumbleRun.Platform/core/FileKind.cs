using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace TumbleRun.Platform;

public enum FileKind { Missing, Regular, Directory, Link, Fifo, CharDevice, BlockDevice, Socket, Other }

/// <summary>
/// What a path is, looked at without opening it: opening a FIFO blocks until someone writes to
/// it and reading a device may never end, so every file the game reads or writes is looked at
/// first. On Linux this asks the kernel (statx, whose layout is the same on every architecture);
/// elsewhere it falls back to what .NET can tell (files, folders and links only).
/// </summary>
public static class FileProbe
{
    /// <summary>The kind of <paramref name="path"/>; a symbolic link is <see cref="FileKind.Link"/> unless <paramref name="followLinks"/>.</summary>
    public static FileKind KindOf(string path, bool followLinks = false) => Stat(path, followLinks)?.Kind ?? FileKind.Missing;

    /// <summary>The file's size in bytes, or -1 when it cannot be looked at.</summary>
    public static long SizeOf(string path, bool followLinks = true) => Stat(path, followLinks)?.Size ?? -1;

    /// <summary>Whether <paramref name="path"/> is on another file system than <paramref name="parent"/>, or is a mount point itself (a bind mount of the same disk included).</summary>
    public static bool CrossesMount(string parent, string path)
    {
        var a = Stat(parent, followLinks: true);
        var b = Stat(path, followLinks: false);
        if (a is null || b is null) return false;
        return a.Value.Device != b.Value.Device || b.Value.MountRoot || MountPoints().Contains(Path.GetFullPath(path).TrimEnd('/'));
    }

    internal readonly record struct Status(FileKind Kind, long Size, ulong Device, bool MountRoot);

    internal static Status? Stat(string path, bool followLinks)
    {
        if (OperatingSystem.IsLinux())
        {
            var buffer = new byte[256];
            const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
            const uint BasicStats = 0x7ff;
            if (statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, BasicStats, buffer) != 0) return null;
            int mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(28));
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(buffer.AsSpan(40));
            ulong attributes = BinaryPrimitives.ReadUInt64LittleEndian(buffer.AsSpan(8));
            ulong device = ((ulong)BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(136)) << 32) | BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(140));
            const ulong MountRootAttribute = 0x2000;
            var kind = (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                0xA000 => FileKind.Link,
                0x1000 => FileKind.Fifo,
                0x2000 => FileKind.CharDevice,
                0x6000 => FileKind.BlockDevice,
                0xC000 => FileKind.Socket,
                _ => FileKind.Other,
            };
            return new Status(kind, size, device, (attributes & MountRootAttribute) != 0);
        }
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (info.LinkTarget is not null && !followLinks) return new Status(FileKind.Link, 0, 0, false);
            if (followLinks && info.LinkTarget is not null && info.ResolveLinkTarget(true) is not { Exists: true }) return null;
            if (!info.Exists) return null;
            return info is DirectoryInfo ? new Status(FileKind.Directory, 0, 0, false) : new Status(FileKind.Regular, ((FileInfo)info).Length, 0, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The mount points of this process's view of the file systems (none off Linux).</summary>
    internal static HashSet<string> MountPoints()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (!OperatingSystem.IsLinux()) return set;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/mountinfo"))
            {
                var fields = line.Split(' ');
                if (fields.Length > 4) set.Add(Unescape(fields[4]).TrimEnd('/'));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return set;
    }

    // mountinfo writes space, tab, newline and backslash as three octal digits after a backslash
    private static string Unescape(string s)
    {
        if (!s.Contains('\\', StringComparison.Ordinal)) return s;
        var b = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && IsOctal(s, i + 1))
            {
                b.Append((char)Convert.ToInt32(s.Substring(i + 1, 3), 8));
                i += 3;
            }
            else b.Append(s[i]);
        }
        return b.ToString();
    }

    private static bool IsOctal(string s, int at) =>
        at + 3 <= s.Length && s[at] is >= '0' and <= '7' && s[at + 1] is >= '0' and <= '7' && s[at + 2] is >= '0' and <= '7';

    // a plain import: the generated kind needs unsafe code, which only the App may hold; a byte
    // buffer and a UTF-8 path marshal without it
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Interoperability", "SYSLIB1054:Use LibraryImport", Justification = "LibraryImport needs unsafe code, kept out of the platform")]
    [DllImport("libc", EntryPoint = "statx", ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
