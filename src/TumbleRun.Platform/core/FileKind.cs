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

    internal readonly record struct Status(FileKind Kind, long Size);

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
            return new Status(kind, size);
        }
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (info.LinkTarget is not null && !followLinks) return new Status(FileKind.Link, 0);
            if (followLinks && info.LinkTarget is not null && info.ResolveLinkTarget(true) is not { Exists: true }) return null;
            if (!info.Exists) return null;
            return info is DirectoryInfo ? new Status(FileKind.Directory, 0) : new Status(FileKind.Regular, ((FileInfo)info).Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // a plain import: the generated kind needs unsafe code, which only the App may hold; a byte
    // buffer and a UTF-8 path marshal without it
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Interoperability", "SYSLIB1054:Use LibraryImport", Justification = "LibraryImport needs unsafe code, kept out of the platform")]
    [DllImport("libc", EntryPoint = "statx", ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
