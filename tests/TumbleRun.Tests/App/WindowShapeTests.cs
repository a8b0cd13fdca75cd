namespace TumbleRun.Tests.App;

/// <summary>A 16:9 screen of our own, for full-screen pictures.</summary>
public sealed class WideDisplayFixture() : DisplayFixture("1600x900x24");

/// <summary>The game's play scene in full screen on a screen of another shape than its portrait one.</summary>
public sealed class WindowShapeTests(WideDisplayFixture display) : IClassFixture<WideDisplayFixture>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-window-shape-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static bool Gold((byte r, byte g, byte b) c) => c.r > 140 && c.g > 100 && c.b < 70;
    private static bool White((byte r, byte g, byte b) c) => c.r > 220 && c.g > 220 && c.b > 220;
    private static bool Pale((byte r, byte g, byte b) c) => c.r > 150 && c.g > 150 && c.b > 150;

    private static int Count(PngImage img, int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(img[x, y])) n++;
        return n;
    }

    [Fact]
    public async Task Full_screen_at_16_to_9_fills_the_screen_and_the_HUD_keeps_to_its_corners()
    {
        Assert.True(display.Problem == null, display.Problem);
        var png = Path.Combine(dir, "full.png");
        await display.RunApp(["--fullscreen", "--seed", "3", "--screenshot", png, "--frames", "60", "--data-dir", Path.Combine(dir, "data")]);
        var img = PngImage.Read(png);
        Assert.Equal((1600, 900), (img.Width, img.Height));

        // no bar at either side: the outer columns show the world (the old portrait picture left 547 black columns each side)
        for (int y = 0; y < img.Height; y += 9)
            foreach (var x in new[] { 0, 3, 1596, 1599 })
            {
                var c = img[x, y];
                Assert.True(c.r + c.g + c.b > 60, $"edge pixel ({x}, {y}) is {c}: a bar beside the picture");
            }

        // the coin counter at the top left corner, the armour counter (pale figures and cross) at the top right,
        // the tap prompt's white words at the bottom, under the middle
        int coin = Count(img, 0, 0, 120, 80, Gold);
        Assert.True(coin > 300, $"only {coin} gold pixels in the top left corner: the coin counter is not there");
        int armour = Count(img, 1480, 0, 1600, 80, Pale);
        Assert.True(armour > 80, $"only {armour} pale pixels in the top right corner: the armour counter is not there");
        int prompt = Count(img, 600, 740, 1000, 820, White);
        Assert.True(prompt > 800, $"only {prompt} white pixels at the bottom: the tap prompt is not there");
    }

    /// <summary>Plays <paramref name="script"/> in a plain start on the data folder until <paramref name="saved"/> holds of the settings file, then kills the game.</summary>
    private void PlayAndKill(string data, string script, Func<string, bool> saved)
    {
        var file = Path.Combine(dir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, script);
        var settings = Path.Combine(data, "settings.json");
        using var game = new GameProcess(["--data-dir", data, "--input", file], new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (wait.Elapsed < TimeSpan.FromSeconds(60) && !(File.Exists(settings) && saved(File.ReadAllText(settings))))
            Thread.Sleep(100);
        // no quit: the window's place is never saved on the way out
        System.Diagnostics.Process.GetProcessById(game.Id).Kill();
        // the folder is the killed game's until it has gone: the next start must not find it in use
        game.Wait();
    }

    /// <summary>The width of the picture a plain start on the data folder shows.</summary>
    private async Task<int> OpenedWidth(string data)
    {
        var png = Path.Combine(dir, $"opened-{Guid.NewGuid():N}.png");
        var script = Path.Combine(dir, $"shot-{Guid.NewGuid():N}.txt");
        File.WriteAllText(script, $"at 1s shot {png}\nat 1.2s quit\n");
        await display.RunApp(["--data-dir", data, "--input", script]);
        return PngImage.Read(png).Width;
    }

    [Fact]
    public async Task Full_screen_pressed_is_kept_by_a_game_killed_afterwards()
    {
        Assert.True(display.Problem == null, display.Problem);
        var data = Path.Combine(dir, "data");
        Assert.True(await OpenedWidth(data) < 1600, "the first start opens in a window");

        // F11 in play, then the process is killed: the next start opens in full screen
        PlayAndKill(data, "at 2s key f11\n", text => text.Contains("\"fullscreen\": true", StringComparison.Ordinal));
        Assert.Equal(1600, await OpenedWidth(data));

        // and back to a window the same way
        PlayAndKill(data, "at 2s key f11\n", text => text.Contains("\"fullscreen\": false", StringComparison.Ordinal));
        Assert.True(await OpenedWidth(data) < 1600, "full screen left by F11 stays left after a kill");
    }
}
