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
        if (System.Text.Encoding.UTF8.GetByteCount(PathOf(StoreFileName)) > MaxStorePathBytes)
            throw Refused($"the path is too long for the save store (its store path would be over {MaxStorePathBytes} bytes)");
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
        FileKind.Regular => "file",
        FileKind.Fifo => "named pipe",
        FileKind.CharDevice or FileKind.BlockDevice => "device",
        FileKind.Socket => "socket",
        FileKind.Directory => "folder",
        FileKind.Link => "symbolic link",
        _ => "special file",
    };

    /// <summary>
    /// Takes the folder for this process: an exclusive lock on the folder itself (see
    /// <see cref="FolderLock"/>), which no file deleted or made in it can undo and which the system
    /// releases when the process ends, however it ends. A second running game on the same folder
    /// gets a <see cref="DataFolderException"/> saying so. Dispose the result to release it.
    /// </summary>
    public IDisposable Lock() => TryLock() ?? throw new DataFolderException(Path, "it is in use by another running game", IsExplicit, inUse: true);

    /// <summary>The lock when the folder is free, or null while another running game holds it.</summary>
    public IDisposable? TryLock()
    {
        try
        {
            return FolderLock.TryTake(Path);
        }
        catch (IOException e)
        {
            throw new DataFolderException(Path, e.Message, IsExplicit);
        }
    }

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

    /// <summary>
    /// The folder where files of <paramref name="home"/> go: with --data-dir this folder (photos in
    /// its "photos" folder, the cache in "cache"), else the desktop's own (<see cref="DesktopFolders"/>). Not created here.
    /// </summary>
    public string FolderOf(FileHome home) => home switch
    {
        FileHome.Data => Path,
        _ when IsExplicit => home switch
        {
            FileHome.Pictures => PathOf(DesktopFolders.PortablePhotos),
            FileHome.Cache => PathOf(DesktopFolders.PortableCache),
            _ => Path,
        },
        _ => DesktopFolders.Of(home),
    };

    /// <summary>
    /// Whether the folder refuses writes (a read-only disk or folder): the game then plays on
    /// without saving, reading what the folder holds. Found once, by making and dropping a file.
    /// </summary>
    public bool IsReadOnly => readOnly ??= !CanWrite();

    private bool? readOnly;

    private bool CanWrite()
    {
        var probe = PathOf($".{StoreFileName}.{Environment.ProcessId % 100_000_000:D8}.tmp");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a file of that name left by a probe cut short still says the folder takes writes
            return File.Exists(probe) && e is IOException && FileProbe.KindOf(probe) == FileKind.Regular && TryDelete(probe);
        }
    }

    private static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The full path of a registered file (see <see cref="FolderOf"/>).</summary>
    public string PathOf(GameFile file) => System.IO.Path.Combine(FolderOf(file.Home), file.Name);

    /// <summary>The full path of <paramref name="name"/> inside the folder.</summary>
    public string PathOf(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Why the folder is not one to empty, or null when it is the game's: it must hold the
    /// game's store ("progress.db") and nothing but what the game writes (<see cref="GameFiles"/>),
    /// no folder the game did not make, and be no home folder or a folder above one. The reason
    /// names the first entry that is not the game's.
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
        if (FileProbe.KindOf(PathOf(StoreFileName)) != FileKind.Regular) return "it holds no save store of the game";
        List<string> names;
        try
        {
            names = [.. Directory.EnumerateFileSystemEntries(Path, "*", Direct).Select(e => System.IO.Path.GetFileName(e))];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be listed ({e.Message})";
        }
        names.Sort(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var kind = FileProbe.KindOf(PathOf(name));
            var shown = Log.Clip(name);
            if (GameFiles.Find(name) is not { } file)
                return kind == FileKind.Directory ? $"it holds the folder {shown}, which the game did not make" : $"it holds {shown}, which is not one of the game's files";
            if (file.Folder != (kind == FileKind.Directory))
                return file.Folder ? $"it holds {shown}, which is not the game's folder of that name" : $"it holds the folder {shown}, where the game keeps a file";
            if (kind is not (FileKind.Regular or FileKind.Directory or FileKind.Link))
                return $"it holds {shown}, a {Describe(kind)} in the place of one of the game's files";
        }
        return null;
    }

    /// <summary>
    /// Erases the progress: deletes the game's progress files by name (the store and its
    /// companions, the analytics) and nothing else. Folders are never entered, a link is removed as
    /// a link and never followed, and settings, the log and photos stay. A folder that is not the
    /// game's (see <see cref="WhyNotTheGames"/>) is refused with one warning naming what is in the
    /// way, and nothing is deleted. A file that cannot be deleted is logged and the rest still go;
    /// returns whether everything went.
    /// </summary>
    public bool Wipe()
    {
        if (WhyNotTheGames() is { } why)
        {
            Log.Warning($"the data folder {Path} was not emptied: {why}");
            return false;
        }
        int failed = 0;
        foreach (var name in Directory.EnumerateFileSystemEntries(Path, "*", Direct).Select(e => System.IO.Path.GetFileName(e)).ToList())
        {
            if (GameFiles.Find(name) is not { Progress: true, Folder: false }) continue;
            try
            {
                // unlink: the entry itself, a link as a link
                File.Delete(PathOf(name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"could not delete {PathOf(name)}: {e.Message}");
                failed++;
            }
        }
        return failed == 0;
    }

    /// <summary>The store's file name, checked here for the store's own path limit.</summary>
    public const string StoreFileName = "progress.db";

    /// <summary>The longest store path SQLite opens (it makes "-journal" names within 512 bytes).</summary>
    public const int MaxStorePathBytes = 500;

    /// <summary>The lock file of earlier versions (the lock is now the folder's): known, so the wipe takes it.</summary>
    private const string OldLockFileName = "tumble-run.lock";

    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "each writer registers its file names before any wipe can ask")]
    internal static void RegisterFiles() => GameFiles.Register(new GameFile(FileHome.Data, OldLockFileName, Progress: true));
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
