using TumbleRun.App;

namespace TumbleRun.Tests.App;

public class DesktopEntryTests
{
    [Theory]
    [InlineData("/opt/tumble-run/tumble-run", "\"/opt/tumble-run/tumble-run\"")]
    [InlineData("/home/a b/games/tumble-run", "\"/home/a b/games/tumble-run\"")]
    // signs a launcher would otherwise read as code or field codes stay part of the path
    [InlineData("/tmp/$(rm -rf ~)/`x`/tumble-run", "\"/tmp/\\\\$(rm -rf ~)/\\\\`x\\\\`/tumble-run\"")]
    [InlineData("/tmp/100%/a\"b\\c", "\"/tmp/100%%/a\\\\\"b\\\\\\\\c\"")]
    public void The_program_path_is_one_quoted_argument_of_the_exec_line(string program, string exec)
    {
        Assert.Equal(exec, DesktopEntry.ExecQuote(program));
        Assert.Contains($"\nExec={exec}\n", DesktopEntry.Text(program, "/i.png"));
        Assert.Throws<ArgumentException>(() => DesktopEntry.Text("/a\nExec=evil", "/i.png"));
    }

    [Fact]
    public void The_entry_and_icon_go_under_the_players_own_data_home_only()
    {
        var root = Path.Combine(Path.GetTempPath(), "tr-desktop-" + Guid.NewGuid().ToString("N"));
        try
        {
            var xdg = Path.Combine(root, "xdg");
            var (entry, icon) = DesktopEntry.Install(k => k == "XDG_DATA_HOME" ? xdg : null, Path.Combine(root, "home"), "/opt/tr/tumble-run",
                p => { File.WriteAllBytes(p, [1]); return true; });
            Assert.Equal(Path.Combine(xdg, "applications", "tumble-run.desktop"), entry);
            Assert.Equal(Path.Combine(xdg, "icons", "hicolor", "256x256", "apps", "tumble-run.png"), icon);
            var text = File.ReadAllText(entry);
            Assert.StartsWith("[Desktop Entry]\n", text);
            Assert.Contains("Name=Tumble Run\n", text);
            Assert.Contains($"Icon={icon}\n", text);
            Assert.False(Directory.Exists(Path.Combine(root, "home")));

            // a relative XDG_DATA_HOME does not count: the home folder's
            (entry, _) = DesktopEntry.Install(k => k == "XDG_DATA_HOME" ? "rel/xdg" : null, Path.Combine(root, "home"), "/opt/tr/tumble-run", p => true);
            Assert.Equal(Path.Combine(root, "home", ".local", "share", "applications", "tumble-run.desktop"), entry);
            Assert.Throws<IOException>(() => DesktopEntry.Install(_ => null, Path.Combine(root, "h2"), "/x", p => false));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

public class HelpTextTests
{
    [Fact]
    public void Help_lists_the_desktop_entry_and_leaves_the_developers_tools_out()
    {
        var output = new StringWriter();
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
