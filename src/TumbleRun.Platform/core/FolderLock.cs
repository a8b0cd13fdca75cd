using System.Runtime.InteropServices;

namespace TumbleRun.Platform;

/// <summary>
/// An exclusive lock on a folder itself (flock on the folder, opened for reading), which the
/// system drops when the process ends, however it ends. A lock file could be deleted and made
/// anew by anyone, and a second game would then lock the new file; the folder cannot be swapped
/// under a running game, and a folder that is read-only can still be locked.
/// </summary>
internal sealed class FolderLock : IDisposable
{
    private int fd;

    private FolderLock(int fd) => this.fd = fd;

    /// <summary>The lock, or null when another process holds it; throws <see cref="IOException"/> when the folder cannot be opened.</summary>
    public static FolderLock? TryTake(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return new FolderLock(-1); // no folder locks to take there
        const int ReadOnly = 0, Directory = 0x10000, CloseOnExec = 0x80000; // Linux values
        int fd = open(folder, ReadOnly | (OperatingSystem.IsLinux() ? Directory | CloseOnExec : 0));
        if (fd < 0) throw new IOException($"it cannot be opened (error {Marshal.GetLastPInvokeError()})");
        const int Exclusive = 2, NoWait = 4, WouldBlock = 11;
        if (flock(fd, Exclusive | NoWait) == 0) return new FolderLock(fd);
        int error = Marshal.GetLastPInvokeError();
        _ = close(fd);
        if (error == WouldBlock || error == 35) return null; // EWOULDBLOCK on Linux, on macOS
        throw new IOException($"it cannot be locked (error {error})");
    }

    public void Dispose()
    {
        // Unlocked before it is closed: a program started on another thread holds a copy of the
        // descriptor from its fork until it runs, and closing ours alone would leave the folder
        // locked by that copy for as long. The unlock frees it for every copy at once.
        const int Unlock = 8;
        if (fd >= 0)
        {
            _ = flock(fd, Unlock);
            _ = close(fd);
        }
        fd = -1;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Interoperability", "SYSLIB1054:Use LibraryImport", Justification = "LibraryImport needs unsafe code, kept out of the platform")]
    [DllImport("libc", EntryPoint = "open", ExactSpelling = true, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Interoperability", "SYSLIB1054:Use LibraryImport", Justification = "LibraryImport needs unsafe code, kept out of the platform")]
    [DllImport("libc", EntryPoint = "flock", ExactSpelling = true, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int flock(int fd, int operation);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Interoperability", "SYSLIB1054:Use LibraryImport", Justification = "LibraryImport needs unsafe code, kept out of the platform")]
    [DllImport("libc", EntryPoint = "close", ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int close(int fd);
}
