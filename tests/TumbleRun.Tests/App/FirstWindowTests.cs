using TumbleRun.App;

namespace TumbleRun.Tests.App;

/// <summary>A short screen of its own (1366 × 768), whatever DISPLAY says.</summary>
public sealed class ShortDisplayFixture : DisplayFixture
{
    public ShortDisplayFixture() : base("1366x768x24") { }
}

public sealed class FirstWindowTests : IClassFixture<ShortDisplayFixture>, IDisposable
{
    private readonly ShortDisplayFixture display;
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-first-window-").FullName;

    public FirstWindowTests(ShortDisplayFixture display) => this.display = display;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    // a tall screen: the default size, centred
    [InlineData(0, 0, 1920, 1080, 0, 0, 0, 0, 540, 960, 690, 60)]
    // a short screen without a window manager: 9:16 in its whole height
    [InlineData(0, 0, 1366, 768, 0, 0, 0, 0, 432, 768, 467, 0)]
    // a panel at the top and a title bar: the window and its frame inside what is left
    [InlineData(0, 32, 1366, 736, 1, 24, 1, 4, 398, 708, 484, 56)]
    // the second monitor, to the right
    [InlineData(1920, 0, 1280, 720, 0, 0, 0, 0, 405, 720, 2357, 0)]
    public void The_first_window_fits_the_work_area_with_its_frame(int ax, int ay, int aw, int ah, int l, int t, int r, int b, int w, int h, int x, int y)
    {
        var place = FirstWindow.Fit(new MonitorArea(ax, ay, aw, ah), new WindowFrame(l, t, r, b), 0);
        Assert.Equal((w, h, x, y), (place.Width, place.Height, place.X, place.Y));
    }

    [Fact]
    public async Task On_a_short_screen_the_first_start_opens_a_window_that_shows_all_of_the_picture()
    {
        Assert.True(display.Problem == null, display.Problem);
        var shot = Path.Combine(dir, "first.png");
        var input = Path.Combine(dir, "look.txt");
        File.WriteAllText(input, $"at 2.5s shot {shot}\nat 3s quit\n");
        await display.RunApp(["--input", input, "--seed", "3", "--data-dir", Path.Combine(dir, "data")]);
        var image = PngImage.Read(shot);
        Assert.Equal((432, 768), (image.Width, image.Height));
    }
}
