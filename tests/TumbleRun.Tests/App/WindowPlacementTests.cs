using TumbleRun.App;

namespace TumbleRun.Tests.App;

/// <summary>The window as the player left it: kept in the data folder's settings file and fitted to the monitors there are.</summary>
public class WindowPlacementTests
{
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    // on its monitor: kept as it was
    [InlineData(800, 600, 100, 50, 0, 800, 600, 100, 50, 0)]
    [InlineData(540, 960, 2100, 20, 1, 540, 960, 2100, 20, 1)]
    // hanging over the edge: moved onto its monitor whole
    [InlineData(800, 600, 1500, 700, 0, 800, 600, 1120, 480, 0)]
    // its monitor is gone: the first one, centred
    [InlineData(540, 960, 2100, 20, 2, 540, 960, 690, 60, 0)]
    // bigger than its monitor: held to it
    [InlineData(3000, 2000, 1920, 0, 1, 1280, 1024, 1920, 0, 1)]
    // off every screen: centred on its monitor; too small: the least window
    [InlineData(10, 10, -5000, -5000, 0, 90, 90, 915, 495, 0)]
    public void A_saved_place_is_fitted_to_the_monitors_that_are_there(int w, int h, int x, int y, int m, int ew, int eh, int ex, int ey, int em)
    {
        var fitted = new WindowPlacement(w, h, x, y, m, true).ClampTo(TwoMonitors);
        Assert.Equal(new WindowPlacement(ew, eh, ex, ey, em, true), fitted);
    }

    [Fact]
    public void The_place_round_trips_through_the_settings_file_beside_its_other_settings_and_a_bad_file_gives_the_defaults()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tr-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var data = new DataFolder(dir);
            var path = data.PathOf(WindowPlacement.SettingsFileName);
            Assert.Null(WindowPlacement.Load(data));

            File.WriteAllText(path, """{ "other": 7 }""");
            var place = new WindowPlacement(700, 900, 30, 40, 1, true);
            Assert.True(place.Save(data));
            Assert.Equal(place, WindowPlacement.Load(data));
            Assert.Contains("\"other\": 7", File.ReadAllText(path));
            Assert.False(File.Exists(path + ".tmp"));

            foreach (var bad in new[] { "{ not json", """{ "window": { "width": "wide" } }""", """{ "window": 3 }""", "" })
            {
                File.WriteAllText(path, bad);
                Assert.Null(WindowPlacement.Load(data));
            }
            // a broken file is replaced by a good one on the next quit
            File.WriteAllText(path, "{ not json");
            Assert.True(place.Save(data));
            Assert.Equal(place, WindowPlacement.Load(data));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(new string[0], true, 700, 900)]
    [InlineData(new[] { "--window", "800x600" }, false, 800, 600)]
    [InlineData(new[] { "--fullscreen" }, false, 540, 960)]
    [InlineData(new[] { "--screenshot", "x.png" }, false, 540, 960)]
    public void Window_and_fullscreen_choose_for_one_start_and_such_a_start_saves_nothing(string[] args, bool keeps, int w, int h)
    {
        AppOptions? seen = null;
        Assert.Equal(0, TumbleRun.App.Cli.Run(args, o => { seen = o; return 0; }, new StringWriter()));
        var saved = new WindowPlacement(700, 900, 0, 0, 0, false);
        Assert.Equal(keeps, WindowKeeper.Keeps(seen!));
        Assert.Equal((w, h), WindowKeeper.OpeningSize(seen!, saved));
    }
}
