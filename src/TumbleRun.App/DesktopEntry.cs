using System.Text;

namespace TumbleRun.App;

/// <summary>
/// --install-desktop-entry: a launcher for the desktop's menus, in the player's own data folders
/// only ($XDG_DATA_HOME, else ~/.local/share): applications/tumble-run.desktop and the emblem as
/// icons/hicolor/256x256/apps/tumble-run.png. Nothing is written elsewhere and nothing is run.
/// </summary>
public static class DesktopEntry
{
    public const string Name = "tumble-run";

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
            var (entry, icon) = Install(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), program, WindowIcon.WritePng);
            output.WriteLine($"wrote {entry}");
            output.WriteLine($"wrote {icon}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"tumble-run: --install-desktop-entry: {e.Message}");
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

    /// <summary>Writes the entry and the icon under the player's data folder; returns their paths.</summary>
    public static (string entry, string icon) Install(Func<string, string?> environment, string home, string program, Func<string, bool> writeIcon)
    {
        var root = DataHome(environment, home);
        var icons = Path.Combine(root, "icons", "hicolor", "256x256", "apps");
        var apps = Path.Combine(root, "applications");
        Directory.CreateDirectory(icons);
        Directory.CreateDirectory(apps);
        var icon = Path.Combine(icons, Name + ".png");
        if (!writeIcon(icon)) throw new IOException($"could not write the icon {icon}");
        var entry = Path.Combine(apps, Name + ".desktop");
        var temp = entry + ".tmp";
        File.WriteAllText(temp, Text(program, icon), new UTF8Encoding(false));
        File.Move(temp, entry, overwrite: true);
        return (entry, icon);
    }

    /// <summary>$XDG_DATA_HOME when it is an absolute path (a relative one is ignored, as the base-directory rules say), else ~/.local/share.</summary>
    public static string DataHome(Func<string, string?> environment, string home)
    {
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(xdg);
        if (string.IsNullOrEmpty(home)) throw new IOException("no home folder and no XDG_DATA_HOME to put the entry in");
        return Path.Combine(home, ".local", "share");
    }

    /// <summary>The entry's text. The program's path is quoted as the entry format asks, so spaces and signs in it stay one path.</summary>
    public static string Text(string program, string icon)
    {
        if (program.IndexOfAny(['\n', '\r', '\0']) >= 0 || icon.IndexOfAny(['\n', '\r', '\0']) >= 0)
            throw new ArgumentException("a path with a line break cannot go into a desktop entry");
        return "[Desktop Entry]\n" +
               "Type=Application\n" +
               "Version=1.5\n" +
               "Name=Tumble Run\n" +
               "Comment=A ragdoll obstacle-course racer\n" +
               $"Exec={ExecQuote(program)}\n" +
               $"Icon={StringValue(icon)}\n" +
               "Terminal=false\n" +
               "Categories=Game;ArcadeGame;\n";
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
}
