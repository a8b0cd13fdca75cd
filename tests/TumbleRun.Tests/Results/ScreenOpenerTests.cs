/*
 * Checks that a ScreenOpener component added to a running scene brings up the screen named by its
 * string, and that the command line's --screen option accepts the same four names and refuses
 * another.
 */
using TumbleRun.App;
using TumbleRun.Results;

namespace TumbleRun.Tests.Results;

public sealed class ScreenOpenerTests
{
    [Theory]
    [InlineData("results")]
    [InlineData("box")]
    [InlineData("defeat")]
    [InlineData("coins")]
    public void Each_screen_opens_over_its_run(string screen)
    {
        using var loop = new MenuLoop();
        var o = new SceneObject("screen opener");
        o.AddComponent<ScreenOpener>().screen = screen;
        loop.Engine.ActiveScene.Add(o);
        loop.Step(5);
        var menu = loop.Menu;
        Assert.Equal(screen == "defeat", loop.Ui.wasted_menu!.ActiveSelf);
        // "coins" expects two objects active at once, the final screen and the popup, so it
        // satisfies this check and the popup check below.
        Assert.Equal(screen is "results" or "coins", menu.finalScreen!.ActiveSelf);
        Assert.Equal(screen == "box", menu.box!.ActiveSelf);
        Assert.Equal(screen == "coins", menu.getCoinsPopup!.ActiveSelf);
        if (screen != "defeat") Assert.True(loop.Final.Calculated);
    }

    [Fact]
    public void The_screen_option_takes_only_its_names()
    {
        AppOptions? seen = null;
        Assert.Equal(0, TumbleRun.App.Cli.Run(["--screen", "box"], o => { seen = o; return 0; }, TextWriter.Null));
        Assert.Equal("box", seen!.Screen);
        var err = new StringWriter();
        // A refused name ends with code 2, and the error text must list the accepted names.
        Assert.Equal(2, TumbleRun.App.Cli.Run(["--screen", "bogus"], _ => 0, err));
        Assert.Contains("results, box, defeat, coins", err.ToString());
    }
}
