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
    public const string FolderName = "cache";
    public const string FileName = "font-path";

    /// <summary>The content cache folder for this data folder.</summary>
    public static string Folder(DataFolder data)
    {
        if (data.IsExplicit) return data.PathOf(FolderName);
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, DataFolder.AppFolderName);
    }

    /// <summary>The cached path, when it was written by this version and still names a font file.</summary>
    public static string? Read(string folder)
    {
        var file = Path.Combine(folder, FileName);
        try
        {
            if (FileProbe.KindOf(file) != FileKind.Regular || FileProbe.SizeOf(file) > 4096) return null;
            var lines = File.ReadAllLines(file);
            if (lines.Length != 2 || lines[0] != AppSession.Version) return null;
            return TextDrawer.IsFontFile(lines[1]) ? lines[1] : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
            Directory.CreateDirectory(folder);
            // a link or anything but a file in the way is not written through
            if (FileProbe.KindOf(folder) != FileKind.Directory || FileProbe.KindOf(file) is not (FileKind.Missing or FileKind.Regular)) return;
            var temp = file + ".tmp";
            File.Delete(temp);
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(f))
                w.Write($"{AppSession.Version}\n{path}\n");
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{file}: the font's path could not be kept ({e.Message})");
        }
    }
}
