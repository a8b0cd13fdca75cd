using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// The system font's path as fontconfig chose it, kept in the content cache, so a start asks
/// fc-match (a child process) only when the cache is empty, from another version of the game, or
/// names a font that is gone. The cache is $XDG_CACHE_HOME/tumble-run (else ~/.cache/tumble-run);
/// with --data-dir, its "cache" folder. Safe to delete.
/// </summary>
internal static class FontPathCache
{
    public const string FileName = "font-path";

    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "each writer registers its file names before any wipe can ask")]
    internal static void RegisterFiles() => GameFiles.Register(new GameFile(FileHome.Cache, FileName));

    /// <summary>The content cache folder for this data folder; none inside a read-only one (the session said so once).</summary>
    public static string? Folder(DataFolder data) => data.IsExplicit && data.IsReadOnly ? null : data.FolderOf(FileHome.Cache);

    /// <summary>The cached path, when it was written by this version and still names a font file.</summary>
    public static string? Read(string folder)
    {
        try
        {
            var lines = SafeFile.ReadText(Path.Combine(folder, FileName), 4096).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (lines.Length != 2 || lines[0] != AppSession.Version) return null;
            return TextDrawer.IsFontFile(lines[1]) ? lines[1] : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Keeps <paramref name="path"/> for the next start; a cache that cannot be written is left as it is.</summary>
    public static void Write(string folder, string path)
    {
        var file = Path.Combine(folder, FileName);
        try
        {
            SafeFile.MakeFolder(folder);
            SafeFile.WriteText(file, $"{AppSession.Version}\n{path}\n");
        }
        catch (IOException e)
        {
            Log.Warning($"{file}: the font's path could not be kept ({e.Message})");
        }
    }
}
