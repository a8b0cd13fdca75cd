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

    public DataFolder(string? explicitPath = null)
    {
        Path = Resolve(explicitPath);
        if (File.Exists(Path)) throw new IOException($"the data folder {Path} is a file, not a folder");
        Directory.CreateDirectory(Path);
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

    /// <summary>The full path of <paramref name="name"/> inside the folder.</summary>
    public string PathOf(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Full paths of the files directly inside the folder (symbolic links count as files), sorted.</summary>
    public IReadOnlyList<string> Files() => List(folders: false);

    /// <summary>Full paths of the real folders directly inside the folder (not links to folders), sorted.</summary>
    public IReadOnlyList<string> Folders() => List(folders: true);

    /// <summary>
    /// Deletes every file in the folder and every folder in it with all its contents; the folder
    /// itself stays. A symbolic link is removed as a link and never followed, so nothing outside
    /// the folder is touched. An entry that cannot be deleted is logged and the rest still go;
    /// returns whether everything went.
    /// </summary>
    public bool Wipe()
    {
        Directory.CreateDirectory(Path);
        int failed = WipeInside(new DirectoryInfo(Path));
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

    private static int WipeInside(DirectoryInfo folder)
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
                if (IsLink(entry))
                {
                    DeleteLink(entry);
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
