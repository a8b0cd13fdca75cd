namespace TumbleRun.Platform;

/// <summary>
/// Where the desktop keeps each kind of file, by the base-directory rules: settings under
/// $XDG_CONFIG_HOME (~/.config), the log under $XDG_STATE_HOME (~/.local/state), photos in the
/// user's Pictures folder as user-dirs.dirs names it (~/Pictures without one), each in a
/// tumble-run folder. A relative XDG path is invalid and ignored, as the rules say.
/// </summary>
public static class DesktopFolders
{
    public const string AppFolderName = DataFolder.AppFolderName;

    /// <summary>With --data-dir photos stay in the one folder too, in this folder inside it.</summary>
    public const string PortablePhotos = "photos";

    /// <summary>With --data-dir the cache is this folder inside it.</summary>
    public const string PortableCache = "cache";

    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "each writer registers its file names before any wipe can ask")]
    internal static void RegisterFiles()
    {
        GameFiles.Register(new GameFile(FileHome.Pictures, PortablePhotos, Folder: true));
        GameFiles.Register(new GameFile(FileHome.Cache, PortableCache, Folder: true));
    }

    /// <summary>The folder of <paramref name="home"/> for this process's environment.</summary>
    public static string Of(FileHome home) => Of(home, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Of(FileHome home, Func<string, string?> environment, string userHome) => home switch
    {
        FileHome.Data => DataFolder.Resolve(null, environment, userHome),
        FileHome.Config => Base(environment, userHome, "XDG_CONFIG_HOME", ".config"),
        FileHome.State => Base(environment, userHome, "XDG_STATE_HOME", Path.Combine(".local", "state")),
        FileHome.Cache => Base(environment, userHome, "XDG_CACHE_HOME", ".cache"),
        _ => Path.Combine(Pictures(environment, userHome), AppFolderName),
    };

    private static string Base(Func<string, string?> environment, string userHome, string variable, string fallback)
    {
        var xdg = environment(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.GetFullPath(Path.Combine(xdg, AppFolderName));
        if (string.IsNullOrEmpty(userHome)) throw new IOException($"no home folder and no {variable}; give a folder with --data-dir");
        return Path.GetFullPath(Path.Combine(userHome, fallback, AppFolderName));
    }

    /// <summary>
    /// The user's Pictures folder: $XDG_PICTURES_DIR when set, else the XDG_PICTURES_DIR line of
    /// user-dirs.dirs (in $XDG_CONFIG_HOME, else ~/.config), else ~/Pictures.
    /// </summary>
    public static string Pictures(Func<string, string?> environment, string userHome)
    {
        var home = environment("HOME") is { Length: > 0 } h ? h : userHome;
        var named = environment("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(named) && Path.IsPathFullyQualified(named)) return named;
        var config = environment("XDG_CONFIG_HOME") is { } c && Path.IsPathFullyQualified(c) ? c : Path.Combine(home, ".config");
        if (UserDir(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR", home) is { } listed) return listed;
        return Path.Combine(home, "Pictures");
    }

    /// <summary>
    /// One folder of a user-dirs.dirs file: lines KEY="$HOME/rest" or KEY="/absolute"; any other
    /// form (or a file that cannot be read) names nothing. A folder that is the home itself means
    /// the user turned it off, so nothing either.
    /// </summary>
    public static string? UserDir(string file, string key, string home)
    {
        string text;
        try { text = SafeFile.ReadText(file, 64 << 10); }
        catch (IOException) { return null; }
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith(key + "=\"", StringComparison.Ordinal) || !line.EndsWith('"') || line.Length < key.Length + 3) continue;
            var value = line[(key.Length + 2)..^1].Replace("\\\"", "\"", StringComparison.Ordinal);
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value[5..];
            else if (!value.StartsWith('/')) continue;
            found = value;
        }
        if (found is null || Path.TrimEndingDirectorySeparator(found) == Path.TrimEndingDirectorySeparator(home)) return null;
        return found;
    }
}
