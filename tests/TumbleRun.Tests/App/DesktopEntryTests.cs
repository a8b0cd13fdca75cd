/*
 * Tests the desktop entry from both ends: quoting and text by direct calls to DesktopEntry,
 * installing and uninstalling by running the real game as a child process. Game points the child's
 * home and XDG folders under root, and Share is the same data folder seen from the test, so a test
 * plants files there, runs the option and reads the folder back. HelpTextTests stands apart and
 * calls the two command lines in process.
 */
using System.Diagnostics;
using TumbleRun.App;

namespace TumbleRun.Tests.App;

public sealed class DesktopEntryTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tumble-desktop-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Has to match XDG_DATA_HOME in GameProcess.HomeIn, or the tests would plant and look for
    /// files where the game does not.
    /// </summary>
    private string Share => Path.Combine(root, "home", ".local", "share");

    private (int Code, string Output, string Error) Game(string option) => GameProcess.Run([option], GameProcess.HomeIn(root));

    /// <summary>
    /// Sorted because the file system gives entries in no fixed order. Folders are listed too, so
    /// one left behind by an uninstall shows up; file contents are not compared.
    /// </summary>
    private List<string> Tree() => [.. Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];

    /// <summary>
    /// The path is escaped twice: once inside the quotes, where a sign such as $ gets a backslash,
    /// and once as an entry value, which doubles each backslash. So $ ends up behind two
    /// backslashes, one backslash becomes four, and % is doubled because a single one starts a
    /// field code.
    /// </summary>
    [Theory]
    [InlineData("/opt/tumble-run/tumble-run", "\"/opt/tumble-run/tumble-run\"")]
    [InlineData("/home/a b/games/tumble-run", "\"/home/a b/games/tumble-run\"")]
    // signs a launcher would otherwise read as code or field codes stay part of the path
    [InlineData("/tmp/$(rm -rf ~)/`x`/tumble-run", "\"/tmp/\\\\$(rm -rf ~)/\\\\`x\\\\`/tumble-run\"")]
    [InlineData("/tmp/100%/a\"b\\c", "\"/tmp/100%%/a\\\\\"b\\\\\\\\c\"")]
    public void The_program_path_is_one_quoted_argument_of_the_exec_line(string program, string exec)
    {
        Assert.Equal(exec, DesktopEntry.ExecQuote(program));
        Assert.Contains($"\nExec={exec}\n", DesktopEntry.Text(program, []));
        // A line break in the path would start a second Exec line, so it is an error rather than
        // something to escape.
        Assert.Throws<ArgumentException>(() => DesktopEntry.Text("/a\nExec=evil", []));
    }

    [Fact]
    public void Install_writes_a_valid_entry_with_every_icon_size_and_uninstall_leaves_the_folders_as_they_were()
    {
        // the player's own applications folder, with an entry of another program in it
        var apps = Directory.CreateDirectory(Path.Combine(Share, "applications")).FullName;
        File.WriteAllText(Path.Combine(apps, "other.desktop"), "[Desktop Entry]\n");
        var before = Tree();

        var (code, output, error) = Game("--install-desktop-entry");
        Assert.True(code == 0, error);
        var entry = Path.Combine(apps, "tumble-run.desktop");
        Assert.Contains($"wrote {entry}", output);
        var text = File.ReadAllText(entry);
        Assert.Contains("\nVersion=1.4\n", text);
        Assert.Contains("\nIcon=tumble-run\n", text);
        Assert.Contains("\nCategories=Game;ArcadeGame;\n", text);
        Assert.Contains($"\nStartupWMClass={WindowHost.Title}\n", text);
        foreach (var size in DesktopEntry.IconSizes)
        {
            var png = PngImage.Read(Path.Combine(Share, "icons", "hicolor", $"{size}x{size}", "apps", "tumble-run.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
        }
        // Without the validator on the machine this check is skipped and the assertions above
        // stand alone.
        if (Validator() is { } validate) Assert.True(validate(entry) is null, validate(entry));

        (code, output, error) = Game("--uninstall-desktop-entry");
        Assert.True(code == 0, error);
        Assert.Contains($"removed {entry}", output);
        Assert.Equal(before, Tree());
    }

    [Fact]
    public void Links_in_the_entrys_place_or_an_icons_are_refused_in_one_line_and_what_they_lead_to_is_untouched()
    {
        var outside = Path.Combine(root, "outside.txt");
        File.WriteAllText(outside, "mine");
        var apps = Directory.CreateDirectory(Path.Combine(Share, "applications")).FullName;
        // the temporary name earlier versions used, and the icon's own place
        File.CreateSymbolicLink(Path.Combine(apps, "tumble-run.desktop.tmp"), outside);
        var icon = Path.Combine(Share, "icons", "hicolor", "48x48", "apps", "tumble-run.png");
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        File.CreateSymbolicLink(icon, outside);

        var (code, _, error) = Game("--install-desktop-entry");
        Assert.Equal(1, code);
        var line = Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains("symbolic link", line);
        Assert.Equal("mine", File.ReadAllText(outside));

        // with the icon's link gone the install goes through; the planted temporary link still leads nowhere new
        File.Delete(icon);
        // The temporary link is still there, so this shows that the install neither stops at it
        // nor writes through it.
        Assert.Equal(0, Game("--install-desktop-entry").Code);
        Assert.Equal("mine", File.ReadAllText(outside));
    }

    [Fact]
    public void Uninstall_leaves_an_entry_the_game_did_not_write()
    {
        // Same file name as the game's own entry, so the refusal has to rest on what the file
        // holds.
        var entry = Path.Combine(Directory.CreateDirectory(Path.Combine(Share, "applications")).FullName, "tumble-run.desktop");
        File.WriteAllText(entry, "[Desktop Entry]\nName=Someone else's\n");
        var (code, _, error) = Game("--uninstall-desktop-entry");
        Assert.Equal(1, code);
        Assert.Contains("not written by the game", error);
        Assert.True(File.Exists(entry));
    }

    /// <summary>desktop-file-validate when the machine has it (.ci/run installs it): null when an entry passes, else what it said.</summary>
    private static Func<string, string?>? Validator()
    {
        var tool = ReplayCapture.FindOnPath("desktop-file-validate");
        if (tool is null) return null;
        return path =>
        {
            using var p = Process.Start(new ProcessStartInfo(tool, [path]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            // Warnings count as failures: anything printed fails the entry even with exit code 0.
            return p.ExitCode == 0 && said.Trim().Length == 0 ? null : said;
        };
    }
}

public class HelpTextTests
{
    [Fact]
    public void Help_lists_the_desktop_entry_and_leaves_the_developers_tools_out()
    {
        var output = new StringWriter();
        // The callback returns 1, so a 0 here shows that help was answered without using its
        // result.
        Assert.Equal(0, TumbleRun.App.Cli.Run(["--help"], _ => 1, new StringWriter(), output));
        var text = output.ToString();
        Assert.Contains("--install-desktop-entry", text);
        Assert.DoesNotContain("--showcase", text);
        Assert.DoesNotContain("--balance", text);

        output = new StringWriter();
        Assert.Equal(0, TumbleRun.Tools.ToolsCli.Run(["showcase", "--help"], (_, _) => 1, new StringWriter(), output));
        Assert.Contains("[<NAME>]", output.ToString());
    }
}
