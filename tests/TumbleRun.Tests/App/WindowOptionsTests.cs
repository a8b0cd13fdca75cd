/*
 * Checks the arithmetic that fits a 9:16 picture into a window and maps points between the two,
 * and then the command line's window options. The geometry tests call WindowView.Fit directly. The
 * option tests go through Parse, which runs Cli with a callback that records the options it is
 * handed instead of playing a game.
 */
using TumbleRun.App;

namespace TumbleRun.Tests.App;

public class WindowOptionsTests
{
    /// <summary>
    /// In 900 × 600 the height limits: 600 × 9 / 16 = 337.5, expected as 338, which leaves (900 −
    /// 338) / 2 = 281 at the left. In 540 × 1200 the width limits, so 1200 − 960 = 240 is split
    /// into 120 above and below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(900, 600, 281, 0, 338, 600)]    // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars above and below
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_picture_keeps_9_to_16_centred_in_any_window(int ww, int wh, int x, int y, int w, int h)
    {
        var l = WindowView.Fit(ww, wh);
        Assert.Equal((x, y, w, h), (l.X, l.Y, l.Width, l.Height));
    }

    [Fact]
    public void Window_points_map_into_the_picture_with_y_up_from_its_bottom()
    {
        // Window y runs down and picture y runs up, so window y 0 must give picture y 600; x only
        // loses the 281 of the left bar.
        var l = WindowView.Fit(900, 600); // picture at x 281…619, full height
        Assert.Equal(new Vector2(0, 600), l.WindowToPicture(new Vector2(281, 0)));
        Assert.Equal(new Vector2(338, 0), l.WindowToPicture(new Vector2(619, 600)));
        Assert.Equal(new Vector2(169, 300), l.WindowToPicture(new Vector2(450, 300)));
        Assert.True(l.WindowToPicture(new Vector2(100, 300)).X < 0); // on the bar
        Assert.False(l.Contains(new Vector2(100, 300)));
        Assert.True(l.Contains(new Vector2(450, 300)));
        var p = new Vector2(12.5f, 77f);
        Assert.Equal(p, l.WindowToPicture(l.PictureToWindow(p)));
        Assert.Equal(0, l.GlBottom);
        Assert.Equal(120, WindowView.Fit(540, 1200).GlBottom);
    }

    /// <summary>
    /// The callback returns 0, so a non-zero code comes from Cli itself, and a null seen means the
    /// callback was never reached.
    /// </summary>
    private static (int code, string error, AppOptions? seen) Parse(params string[] args)
    {
        AppOptions? seen = null;
        var err = new StringWriter();
        var code = TumbleRun.App.Cli.Run(args, o => { seen = o; return 0; }, err);
        return (code, err.ToString(), seen);
    }

    [Fact]
    public void Window_options_reach_the_game()
    {
        var (code, _, seen) = Parse("--window", "800x1000", "--fullscreen", "--screenshot", "shot.png", "--frames", "5");
        Assert.Equal(0, code);
        Assert.Equal((800, 1000, true, "shot.png", 5),
            (seen!.WindowWidth, seen.WindowHeight, seen.Fullscreen, seen.Screenshot, seen.Frames));
        var (_, _, plain) = Parse();
        Assert.Equal((540, 960, false, null, (string?)null), (plain!.WindowWidth, plain.WindowHeight, plain.Fullscreen, plain.Screenshot, plain.Showcase));
    }

    [Theory]
    [InlineData("--window", "800")]
    [InlineData("--window", "800x")]
    [InlineData("--window", "-5x100")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "99999x100")]
    [InlineData("--window", "wide")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--screenshot", " ")]
    public void Bad_window_options_print_one_line_and_exit_2(params string[] args)
    {
        var (code, error, seen) = Parse(args);
        Assert.Equal(2, code);
        Assert.Null(seen);
        Assert.Single(error.TrimEnd().Split('\n'));
    }
}
