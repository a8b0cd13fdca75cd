using System.Text;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// The game in the desktop's menus: applications/tumble-run.desktop and the emblem as
/// icons/hicolor/NxN/apps/tumble-run.png at each of <see cref="IconSizes"/>, under a share folder.
/// --install-desktop-entry writes them under the player's own ($XDG_DATA_HOME, else ~/.local/share)
/// and --uninstall-desktop-entry removes exactly those files; a package writes the same files under
/// its usr/share through <see cref="Install"/>. Every file goes through <see cref="SafeFile"/>
/// (never through a link), nothing is written elsewhere and nothing is run.
/// </summary>
public static class DesktopEntry
{
    public const string Name = "tumble-run";

    /// <summary>The icon sizes the desktop's themes look for, in pixels.</summary>
    public static readonly IReadOnlyList<int> IconSizes = [48, 64, 128, 256, 512];

    /// <summary>The window's class as the window system sees it: the window library names it after the title.</summary>
    public const string WindowClass = WindowHost.Title;

    /// <summary>The first line of every entry the game writes, so the uninstall knows its own.</summary>
    public const string Mark = "# Written by tumble-run --install-desktop-entry; --uninstall-desktop-entry removes it.";

    public static int Run(TextWriter output, TextWriter error)
    {
        var program = ProgramPath();
        if (program == null)
        {
            error.WriteLine($"tumble-run: --install-desktop-entry: no '{Name}' program beside {AppContext.BaseDirectory}; run it from the published folder");
            return 1;
        }
        try
        {
            foreach (var file in Install(DataHome(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)), program, EmblemPng))
                output.WriteLine($"wrote {file}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"tumble-run: --install-desktop-entry: {e.Message}");
            return 1;
        }
    }

    public static int RunUninstall(TextWriter output, TextWriter error)
    {
        try
        {
            var (removed, left) = Uninstall(DataHome(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));
            foreach (var file in removed) output.WriteLine($"removed {file}");
            foreach (var why in left) error.WriteLine($"tumble-run: --uninstall-desktop-entry: left {why}");
            if (removed.Count == 0 && left.Count == 0) output.WriteLine("no desktop entry of the game to remove");
            return left.Count == 0 ? 0 : 1;
        }
        catch (IOException e)
        {
            error.WriteLine($"tumble-run: --uninstall-desktop-entry: {e.Message}");
            return 1;
        }
    }

    /// <summary>The program a launcher starts: this executable, or the one beside this assembly when run through the dotnet host.</summary>
    private static string? ProgramPath()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, Name);
        if (File.Exists(beside)) return Path.GetFullPath(beside);
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileName(self) == Name ? self : null;
    }

    /// <summary>The entry's path under a share folder.</summary>
    public static string EntryPath(string share) => Path.Combine(share, "applications", Name + ".desktop");

    /// <summary>The icon's path at <paramref name="size"/> pixels under a share folder.</summary>
    public static string IconPath(string share, int size) => Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", Name + ".png");

    /// <summary>
    /// Writes the icons and then the entry under <paramref name="share"/> (a share folder: the
    /// player's ~/.local/share, or a package's usr/share); returns the files written.
    /// <paramref name="program"/> is what the entry starts (a full path, or a name on the PATH);
    /// <paramref name="icon"/> gives the PNG at a size.
    /// </summary>
    public static IReadOnlyList<string> Install(string share, string program, Func<int, byte[]> icon)
    {
        Text(program, []); // a program that cannot go into an entry is refused before anything is written
        share = Path.GetFullPath(share);
        var written = new List<string>();
        // the folders made here are named in the entry, so the uninstall takes them too (when empty)
        var made = Folders(share).Where(f => FileProbe.KindOf(f, followLinks: true) == FileKind.Missing).Select(f => Path.GetRelativePath(share, f)).ToList();
        foreach (var size in IconSizes)
        {
            var path = IconPath(share, size);
            SafeFile.MakeFolder(Path.GetDirectoryName(path)!);
            SafeFile.Write(path, icon(size));
            written.Add(path);
        }
        var entry = EntryPath(share);
        SafeFile.MakeFolder(Path.GetDirectoryName(entry)!);
        SafeFile.WriteText(entry, Text(program, made));
        written.Add(entry);
        return written;
    }

    /// <summary>Every folder the entry and icons sit in under <paramref name="share"/>, deepest first.</summary>
    private static List<string> Folders(string share)
    {
        var list = new List<string>();
        foreach (var file in IconSizes.Select(s => IconPath(share, s)).Append(EntryPath(share)))
            for (var f = Path.GetDirectoryName(file)!; f.Length > share.Length; f = Path.GetDirectoryName(f)!)
                if (!list.Contains(f)) list.Add(f);
        return [.. list.OrderByDescending(f => f.Length)];
    }

    private const string MadeLine = "# Folders it made: ";

    /// <summary>
    /// Removes what <see cref="Install"/> wrote under <paramref name="share"/>: the entry when it is
    /// the game's (it starts with <see cref="Mark"/>) and the icons beside it, as files, never a
    /// link's target and never a folder. Returns what went and what was left, with why.
    /// </summary>
    public static (List<string> Removed, List<string> Left) Uninstall(string share)
    {
        List<string> removed = [], left = [];
        share = Path.GetFullPath(share);
        var entry = EntryPath(share);
        List<string> made = [];
        switch (FileProbe.KindOf(entry))
        {
            case FileKind.Missing:
                break;
            case FileKind.Regular:
                string[] lines;
                try { lines = SafeFile.ReadText(entry, 64 << 10).Split('\n'); }
                catch (IOException) { lines = [""]; }
                if (lines[0] != Mark)
                {
                    left.Add($"{entry}: it was not written by the game");
                    return (removed, left); // nor are the icons beside it, then
                }
                Remove(entry, removed, left);
                made = lines.Length > 1 && lines[1].StartsWith(MadeLine, StringComparison.Ordinal) ? [.. lines[1][MadeLine.Length..].Split(';')] : [];
                break;
            default:
                left.Add($"{entry}: it is not a file the game wrote");
                return (removed, left);
        }
        foreach (var size in IconSizes)
        {
            var icon = IconPath(share, size);
            var kind = FileProbe.KindOf(icon);
            if (kind == FileKind.Regular) Remove(icon, removed, left);
            else if (kind != FileKind.Missing) left.Add($"{icon}: it is not a file the game wrote");
        }
        // only folders of the entry's own layout, and only when nothing else was put in them
        foreach (var folder in Folders(share).Where(f => made.Contains(Path.GetRelativePath(share, f))))
        {
            if (FileProbe.KindOf(folder) != FileKind.Directory || Directory.EnumerateFileSystemEntries(folder).Any()) continue;
            try { Directory.Delete(folder); }
            catch (IOException) { }
        }
        return (removed, left);

        static void Remove(string path, List<string> removed, List<string> left)
        {
            try
            {
                File.Delete(path);
                removed.Add(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                left.Add($"{path}: {e.Message}");
            }
        }
    }

    /// <summary>$XDG_DATA_HOME when it is an absolute path (a relative one is ignored, as the base-directory rules say), else ~/.local/share.</summary>
    public static string DataHome(Func<string, string?> environment, string home)
    {
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(xdg);
        if (string.IsNullOrEmpty(home)) throw new IOException("no home folder and no XDG_DATA_HOME to put the entry in");
        return Path.Combine(home, ".local", "share");
    }

    /// <summary>
    /// The entry's text (version 1.4 of the entry format). The program's path is quoted as the
    /// format asks, so spaces and signs in it stay one path; the icon is found by name in the theme.
    /// </summary>
    public static string Text(string program, IReadOnlyList<string> madeFolders)
    {
        if (program.AsSpan().ContainsAny('\n', '\r', '\0') || string.IsNullOrWhiteSpace(program))
            throw new ArgumentException("a program path that is empty or holds a line break cannot go into a desktop entry");
        return Mark + "\n" +
               (madeFolders.Count > 0 ? MadeLine + string.Join(';', madeFolders) + "\n" : "") +
               "[Desktop Entry]\n" +
               "Type=Application\n" +
               "Version=1.4\n" +
               "Name=Tumble Run\n" +
               "GenericName=Ragdoll racer\n" +
               "Comment=A ragdoll obstacle-course racer\n" +
               $"Exec={ExecQuote(program)}\n" +
               $"Icon={Name}\n" +
               "Terminal=false\n" +
               "Categories=Game;ArcadeGame;\n" +
               "Keywords=ragdoll;obstacle;race;dummy;\n" +
               $"StartupWMClass={WindowClass}\n";
    }

    /// <summary>One argument of an Exec line: in double quotes, with " ` $ \ escaped inside them and % doubled; then escaped as a string value.</summary>
    public static string ExecQuote(string argument)
    {
        var quoted = new StringBuilder("\"");
        foreach (char c in argument)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            if (c == '%') quoted.Append('%');
            quoted.Append(c);
        }
        quoted.Append('"');
        return StringValue(quoted.ToString());
    }

    /// <summary>A value of the string type: backslashes doubled (line breaks are refused before).</summary>
    private static string StringValue(string value) => value.Replace("\\", "\\\\", StringComparison.Ordinal);

    /// <summary>The emblem's PNG, painted at <paramref name="size"/> pixels.</summary>
    public static byte[] EmblemPng(int size) => WindowIcon.Png(TumbleRun.Scenes.Emblem.Paint(size));
}
