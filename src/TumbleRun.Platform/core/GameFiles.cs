namespace TumbleRun.Platform;

/// <summary>The desktop's folders a game file lives in (with --data-dir all of them are that one folder).</summary>
public enum FileHome
{
    /// <summary>Progress, analytics, the remote values: $XDG_DATA_HOME/tumble-run.</summary>
    Data,

    /// <summary>Settings: $XDG_CONFIG_HOME/tumble-run.</summary>
    Config,

    /// <summary>The log: $XDG_STATE_HOME/tumble-run.</summary>
    State,

    /// <summary>Photos: the user's Pictures folder, tumble-run/ inside it.</summary>
    Pictures,

    /// <summary>What the game can make again (the font's path): $XDG_CACHE_HOME/tumble-run, safe to delete.</summary>
    Cache,
}

/// <summary>
/// One name the game writes in one of its folders: a file, a family of files sharing a start
/// (the store's copies moved aside, the photos), or a folder the game makes.
/// </summary>
/// <param name="Progress">Erased by the wipe. Settings, the log and photos are not progress and stay.</param>
public sealed record GameFile(FileHome Home, string Name, bool Family = false, bool Folder = false, bool Progress = false)
{
    /// <summary>Whether <paramref name="name"/> is this file (or one of the family).</summary>
    public bool Matches(string name) => Family ? name.StartsWith(Name, StringComparison.Ordinal) && name.Length > Name.Length : name == Name;
}

/// <summary>
/// Every file name the game writes, in every folder. Each feature that writes a file registers it
/// where it is declared (see the module initialisers beside the writers); the wipe, the odd-file
/// check and the lock read the list, so a file cannot be written without the wipe knowing it.
/// </summary>
public static class GameFiles
{
    private static readonly List<GameFile> all = [];

    /// <summary>Adds a name; registering the same one twice keeps one.</summary>
    public static GameFile Register(GameFile file)
    {
        lock (all)
        {
            var known = all.Find(f => f == file);
            if (known != null) return known;
            all.Add(file);
            return file;
        }
    }

    /// <summary>Every name registered so far.</summary>
    public static IReadOnlyList<GameFile> All
    {
        get { lock (all) return [.. all]; }
    }

    /// <summary>
    /// The registered file or folder called <paramref name="name"/>, or null. A leftover of a write
    /// cut short (".NAME.XXXXXXXX.tmp", see <see cref="SafeFile.Write(string, ReadOnlySpan{byte})"/>) counts as its file.
    /// </summary>
    public static GameFile? Find(string name)
    {
        var real = SafeFile.TempOwner(name) ?? name;
        lock (all) return all.Find(f => f.Matches(real));
    }
}
