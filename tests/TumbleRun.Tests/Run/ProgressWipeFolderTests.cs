/*
 * Runs the game as separate processes on one data folder and checks what the developer's wipe key
 * erases and what it leaves. PlayARun earns progress, PressO presses the key through an input
 * script and returns the error output, and Coins asks a fresh process for the saved balance. Each
 * test compares the folder before and after the key.
 */
using System.Text.Json;
using TumbleRun.Tests.App;

namespace TumbleRun.Tests.Run;

/// <summary>
/// Key O with --dev, as a player meets it: a real game on a real folder, progress played into it,
/// then the key through an input script. The wipe erases the game's progress files by name and
/// never touches a folder the game did not make.
/// </summary>
public sealed class ProgressWipeFolderTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture display;
    /// <summary>
    /// The input script is written here, beside the data folder and not in it, so it cannot be the
    /// foreign content that stops a wipe.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("tumble-wipe-folder-").FullName;
    private readonly string data;

    public ProgressWipeFolderTests(DisplayFixture display)
    {
        this.display = display;
        data = Path.Combine(root, "data");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The fixed seed makes the run repeatable, and a game that fails stops the test here.
    /// </summary>
    private void PlayARun() => Assert.Equal(0, GameProcess.Run(["--headless", "--autoplay", "--runs", "1", "--seed", "3", "--data-dir", data]).Code);

    /// <summary>
    /// Read by a process of its own, so the number comes from the disk and not from a game still
    /// running.
    /// </summary>
    private int Coins() => JsonDocument.Parse(GameProcess.Run(["--state", "--data-dir", data]).Output).RootElement.GetProperty("coins").GetInt32();

    private string PressO()
    {
        var script = Path.Combine(root, "o.txt");
        File.WriteAllText(script, "at 3s key o\n");
        var (code, _, error) = GameProcess.Run(["--headless", "--dev", "--input", script, "--data-dir", data]);
        Assert.Equal(0, code);
        return error;
    }

    [Fact]
    public void A_folder_the_game_did_not_make_stops_the_wipe_with_one_line_naming_it_and_nothing_goes()
    {
        PlayARun();
        int coins = Coins();
        // With no coins earned, an unchanged balance would prove nothing.
        Assert.True(coins > 0);
        Directory.CreateDirectory(Path.Combine(data, "holiday"));
        File.WriteAllText(Path.Combine(data, "holiday", "a.jpg"), "mine");

        var error = PressO();
        // Single demands exactly one such line, so a repeated message fails too.
        Assert.Single(error.Split('\n'), l => l.Contains("was not emptied: it holds the folder holiday, which the game did not make", StringComparison.Ordinal));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(data, "holiday", "a.jpg")));
        Assert.Equal(coins, Coins());
    }

    [Fact]
    public async Task After_a_window_session_the_wipe_erases_the_progress_and_keeps_the_settings_the_log_and_the_photos()
    {
        PlayARun();
        // A session with a window is needed because it writes the settings file that the wipe must
        // keep.
        await display.RunApp(["--data-dir", data, "--frames", "30"]);
        Assert.True(File.Exists(Path.Combine(data, "settings.json")), "the window keeps its place in the settings");
        Directory.CreateDirectory(Path.Combine(data, "photos"));
        File.WriteAllText(Path.Combine(data, "photos", "a.jpg"), "a photo");
        // Read just before the key, so the comparison covers the whole text and not only that the
        // file exists.
        var settings = File.ReadAllText(Path.Combine(data, "settings.json"));

        var error = PressO();
        Assert.DoesNotContain("not emptied", error);
        Assert.Equal(0, Coins());
        Assert.Equal(settings, File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal("a photo", File.ReadAllText(Path.Combine(data, "photos", "a.jpg")));
        Assert.True(File.Exists(Path.Combine(data, "tumble-run.log")));
    }
}
