namespace TumbleRun.Platform;

/// <summary>
/// The application's persistent data folder: saves, remote configuration, analytics, the log.
/// It is the explicit path when one is given (--data-dir), else $XDG_DATA_HOME/tumble-run, else
/// ~/.local/share/tumble-run; it is created when missing.
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "tumble-run";

    // Dot files are ordinary entries here; nothing is skipped and nothing recursed into by the listing itself.
    private static readonly EnumerationOptions Direct = new()
    {
        AttributesToSkip = 0,
        IgnoreInaccessible = false,
        RecurseSubdirectories = false,
        ReturnSpecialDirectories = false,
    };

    /// <summary>The folder, as a full path.</summary>
    public string Path { get; }

    /// <summary>Raised after <see cref="Wipe"/>, so holders of open files in the folder (the log) can reopen them.</summary>
    public event Action? Wiped;

    /// <summary>Whether the folder was named on the command line (a bad one is a usage error).</summary>
    public bool IsExplicit { get; }

    /// <summary>
    /// Finds the folder and makes sure it can be used, creating it when missing. A path that
    /// cannot serve (a file, a link to nothing or a loop, a path under a file, no home folder, a
    /// name too long) throws a <see cref="DataFolderException"/> whose message is one line naming
    /// the folder and the reason.
    /// </summary>
    public DataFolder(string? explicitPath = null)
    {
        IsExplicit = explicitPath is not null;
        try
        {
            Path = Resolve(explicitPath);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            throw new DataFolderException(explicitPath ?? "(default)", e.Message, IsExplicit);
        }
        Prepare();
    }

    private void Prepare()
    {
        if (TooLong(Path) is { } length) throw Refused(length);
        var kind = FileProbe.KindOf(Path);
        if (kind == FileKind.Link)
        {
            var target = FileProbe.KindOf(Path, followLinks: true);
            if (target == FileKind.Directory) return;
            throw Refused(target == FileKind.Missing
                ? "it is a symbolic link that leads nowhere (its target is missing, or the links form a loop)"
                : "it is a symbolic link to a file, not to a folder");
        }
        if (kind == FileKind.Directory) return;
        if (kind != FileKind.Missing) throw Refused(kind == FileKind.Regular ? "it is a file, not a folder" : $"it is a {Describe(kind)}, not a folder");
        try
        {
            Directory.CreateDirectory(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw Refused(UnderAFile(Path) is { } file ? $"{file} on its path is a file, not a folder" : $"it cannot be created ({e.Message})");
        }
    }

    private DataFolderException Refused(string reason) => new(Path, reason, IsExplicit);

    // Linux refuses a path over 4095 bytes and a name over 255; say so before asking it
    private static string? TooLong(string path)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(path) > 4095) return "the path is too long (over 4095 bytes)";
        foreach (var name in path.Split(System.IO.Path.DirectorySeparatorChar))
            if (System.Text.Encoding.UTF8.GetByteCount(name) > 255) return "a name on its path is too long (over 255 bytes)";
        return null;
    }

    private static string? UnderAFile(string path)
    {
        for (var p = System.IO.Path.GetDirectoryName(path); !string.IsNullOrEmpty(p); p = System.IO.Path.GetDirectoryName(p))
        {
            var kind = FileProbe.KindOf(p, followLinks: true);
            if (kind == FileKind.Missing) continue;
            return kind == FileKind.Directory ? null : p;
        }
        return null;
    }

    internal static string Describe(FileKind kind) => kind switch
    {
        FileKind.Fifo => "named pipe",
        FileKind.CharDevice or FileKind.BlockDevice => "device",
        FileKind.Socket => "socket",
        FileKind.Directory => "folder",
        FileKind.Link => "symbolic link",
        _ => "special file",
    };

    /// <summary>The lock file that tells a second game on the same folder that this one runs.</summary>
    public const string LockFileName = "tumble-run.lock";

    /// <summary>
    /// Takes the folder for this process: an advisory lock on <see cref="LockFileName"/>, which the
    /// system releases when the process ends, however it ends. A second running game on the same
    /// folder gets a <see cref="DataFolderException"/> saying so. Dispose the result to release it.
    /// </summary>
    public IDisposable Lock()
    {
        var path = PathOf(LockFileName);
        try
        {
            // FileShare.None takes an exclusive flock on Unix
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return stream;
        }
        catch (IOException e) when (IsInUse(e))
        {
            throw new DataFolderException(Path, "it is in use by another running game", IsExplicit, inUse: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(Path, $"its lock file {LockFileName} cannot be opened ({e.Message})", IsExplicit);
        }
    }

    /// <summary>The lock when the folder is free, or null while another running game holds it.</summary>
    public IDisposable? TryLock()
    {
        try
        {
            return Lock();
        }
        catch (DataFolderException e) when (e.InUse)
        {
            return null;
        }
    }

    // EWOULDBLOCK from flock, as .NET reports a file locked by another process
    private static bool IsInUse(IOException e) =>
        e.Message.Contains("used by another process", StringComparison.OrdinalIgnoreCase) || e.HResult == unchecked((int)0x80070020);

    /// <summary>Where the data folder is, without creating it.</summary>
    public static string Resolve(string? explicitPath) =>
        Resolve(explicitPath, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? explicitPath, Func<string, string?> environment, string home)
    {
        if (explicitPath is not null)
        {
            if (string.IsNullOrWhiteSpace(explicitPath)) throw new ArgumentException("the data folder path is empty", nameof(explicitPath));
            // Unexpanded "~/..." (as in --data-dir=~/x, which no shell expands) means the home folder.
            if (explicitPath == "~" || explicitPath.StartsWith("~/", StringComparison.Ordinal))
                explicitPath = System.IO.Path.Join(home, explicitPath.AsSpan(1));
            return System.IO.Path.GetFullPath(explicitPath);
        }
        // A relative XDG_DATA_HOME is invalid and is ignored, as the base-directory rules say.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.GetFullPath(System.IO.Path.Combine(xdg, AppFolderName));
        if (string.IsNullOrEmpty(home)) throw new IOException("no home folder to keep the data folder in; give one with --data-dir");
        return System.IO.Path.GetFullPath(System.IO.Path.Combine(home, ".local", "share", AppFolderName));
    }

    /// <summary>The full path of <paramref name="name"/> inside the folder.</summary>
    public string PathOf(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Full paths of the files directly inside the folder (symbolic links count as files), sorted.</summary>
    public IReadOnlyList<string> Files() => List(folders: false);

    /// <summary>Full paths of the real folders directly inside the folder (not links to folders), sorted.</summary>
    public IReadOnlyList<string> Folders() => List(folders: true);

    /// <summary>The names of the files the game itself keeps directly in the folder.</summary>
    public static bool IsGameFileName(string name) =>
        name is "progress.db" or "progress.db-journal" or "progress.db-wal" or "progress.db-shm"
            or "tumble-run.log" or "tumble-run.log.1" or LockFileName or "remote-config.json" or "analytics.jsonl"
        || name.StartsWith("progress.db.corrupt-", StringComparison.Ordinal)
        || name.StartsWith("progress.db-journal.corrupt-", StringComparison.Ordinal)
        || name.StartsWith("progress.db-wal.corrupt-", StringComparison.Ordinal)
        || name.StartsWith("progress.db-shm.corrupt-", StringComparison.Ordinal);

    /// <summary>
    /// Why the folder is not one to empty, or null when it is the game's: it must hold the
    /// game's store ("progress.db"), no file that the game does not write, and be no home
    /// folder or a folder above one.
    /// </summary>
    public string? WhyNotTheGames()
    {
        var full = System.IO.Path.TrimEndingDirectorySeparator(Path);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (full.Length <= 1) return "it is the root of the file system";
        if (!string.IsNullOrEmpty(home))
        {
            var h = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(home));
            if (h == full || h.StartsWith(full + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal)) return "it is a home folder or holds one";
        }
        if (FileProbe.KindOf(PathOf("progress.db")) != FileKind.Regular) return "it holds no save store of the game";
        foreach (var entry in Files())
        {
            var name = System.IO.Path.GetFileName(entry);
            if (!IsGameFileName(name)) return $"it holds {name}, which is not one of the game's files";
        }
        return null;
    }

    /// <summary>
    /// Deletes every file in the folder and every folder in it with all its contents; the folder
    /// itself and its lock stay. A symbolic link is removed as a link and never followed, and a
    /// folder on another file system (a mount inside, a bind mount included) is left whole, so
    /// nothing outside the folder is touched. A folder that is not the game's (see
    /// <see cref="WhyNotTheGames"/>) is refused with a warning and nothing is deleted. An entry
    /// that cannot be deleted is logged and the rest still go; returns whether everything went.
    /// </summary>
    public bool Wipe()
    {
        if (WhyNotTheGames() is { } why)
        {
            Log.Warning($"the data folder {Path} was not emptied: {why}");
            return false;
        }
        int failed = WipeInside(new DirectoryInfo(Path), top: true);
        Wiped?.Invoke();
        return failed == 0;
    }

    private List<string> List(bool folders)
    {
        var list = new List<string>();
        foreach (var entry in new DirectoryInfo(Path).GetFileSystemInfos("*", Direct))
            if ((entry is DirectoryInfo && !IsLink(entry)) == folders) list.Add(entry.FullName);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private static int WipeInside(DirectoryInfo folder, bool top = false)
    {
        int failed = 0;
        FileSystemInfo[] entries;
        try
        {
            entries = folder.GetFileSystemInfos("*", Direct);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not list {folder.FullName} to delete it: {e.Message}");
            return 1;
        }
        foreach (var entry in entries)
        {
            try
            {
                if (top && entry.Name == LockFileName) continue;
                if (IsLink(entry))
                {
                    DeleteLink(entry);
                }
                else if (entry is DirectoryInfo mounted && FileProbe.CrossesMount(folder.FullName, mounted.FullName))
                {
                    Log.Warning($"left {mounted.FullName} alone: it is on another file system (a mount)");
                    failed++;
                }
                else if (entry is DirectoryInfo sub)
                {
                    int inside = WipeInside(sub);
                    if (inside == 0) sub.Delete(recursive: false);
                    failed += inside;
                }
                else
                {
                    entry.Delete();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"could not delete {entry.FullName}: {e.Message}");
                failed++;
            }
        }
        return failed;
    }

    private static bool IsLink(FileSystemInfo entry) =>
        entry.LinkTarget is not null || (entry.Attributes & FileAttributes.ReparsePoint) != 0;

    private static void DeleteLink(FileSystemInfo link)
    {
        // Unlinking removes the link itself on Unix whatever it points to; on Windows a link to a
        // folder is removed as a (empty) folder entry, which again leaves the target alone.
        if (OperatingSystem.IsWindows() && link is DirectoryInfo) Directory.Delete(link.FullName, recursive: false);
        else File.Delete(link.FullName);
    }
}

/// <summary>A data folder that cannot be used: the message is one line naming the folder and the reason.</summary>
public sealed class DataFolderException(string folder, string reason, bool explicitPath, bool inUse = false)
    : IOException($"data folder {folder}: {reason}")
{
    public string Folder { get; } = folder;

    /// <summary>The folder was given on the command line (a usage error), not found by the game.</summary>
    public bool ExplicitPath { get; } = explicitPath;

    /// <summary>Another running game holds the folder.</summary>
    public bool InUse { get; } = inUse;
}
