namespace TumbleRun.Tests.App;

/// <summary>Where the game's files go on a desktop, as a first start finds the folders: the real game with a home of the test's own.</summary>
public sealed class DesktopFoldersTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tumble-desktop-folders-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Home(params string[] parts) => Path.Combine([root, "home", .. parts]);

    [Fact]
    public void Settings_of_an_earlier_version_move_to_the_config_folder_and_the_log_goes_to_the_state_folder()
    {
        var data = Directory.CreateDirectory(Home(".local", "share", "tumble-run")).FullName;
        const string settings = "{ \"window\": { \"width\": 700, \"height\": 900, \"x\": 5, \"y\": 6 } }";
        File.WriteAllText(Path.Combine(data, "settings.json"), settings);

        var (code, _, error) = GameProcess.Run(["--headless", "--frames", "5"], GameProcess.HomeIn(root));
        Assert.True(code == 0, error);
        Assert.Equal(settings, File.ReadAllText(Home(".config", "tumble-run", "settings.json")));
        Assert.False(File.Exists(Path.Combine(data, "settings.json")));
        Assert.True(File.Exists(Path.Combine(data, "progress.db")));
        Assert.Contains("start: tumble-run", File.ReadAllText(Home(".local", "state", "tumble-run", "tumble-run.log")));
        Assert.False(File.Exists(Path.Combine(data, "tumble-run.log")));

        // the next start finds them where they are now, and moves nothing back
        File.WriteAllText(Path.Combine(data, "settings.json"), "{}");
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "5"], GameProcess.HomeIn(root)).Code);
        Assert.Equal(settings, File.ReadAllText(Home(".config", "tumble-run", "settings.json")));
    }
}
