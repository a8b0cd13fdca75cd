/*
 * Checks how the desktop build opens web addresses, answers review requests and accepts screen
 * sizes. WebOpener takes its process starter as a delegate, so the tests collect each
 * ProcessStartInfo in a list, or throw from the delegate, and no browser starts. A refusal shows
 * as a false return plus one captured log line.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace TumbleRun.Tests.Platform;

public sealed class DeviceTests
{
    /// <summary>
    /// The argument is the normalised address: a space becomes %20, scheme and host go to lower
    /// case, outer blanks go, and a bare host gains a slash.
    /// </summary>
    [Theory]
    [InlineData("https://tumble-run.test/help", "https://tumble-run.test/help")]
    [InlineData("http://tumble-run.test/a page?q=1;rm -rf ~", "http://tumble-run.test/a%20page?q=1;rm%20-rf%20~")]
    [InlineData("  HTTPS://Tumble-Run.test  ", "https://tumble-run.test/")]
    public void A_web_address_goes_to_the_desktop_opener_as_one_argument_without_a_shell(string url, string argument)
    {
        var started = new List<ProcessStartInfo>();
        Assert.True(new WebOpener(started.Add).Open(url));

        var info = Assert.Single(started);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([argument], info.ArgumentList);
        // Process.Start rejects a start info that fills both Arguments and ArgumentList, so this
        // one must stay empty.
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// The address needs its own http or https scheme: "tumble-run.test/help" has none, and
    /// "--help" would reach the opener as an option.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://tumble-run.test/")]
    [InlineData("--help")]
    [InlineData("tumble-run.test/help")]
    [InlineData("")]
    public void Anything_but_an_http_address_is_refused_with_a_logged_line(string url)
    {
        var started = new List<ProcessStartInfo>();
        using var capture = Log.Capture();
        Assert.False(new WebOpener(started.Add).Open(url));
        Assert.Empty(started);
        Assert.StartsWith("warning: refused to open", Assert.Single(capture.Lines));
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        using var capture = Log.Capture();
        Assert.False(new WebOpener(_ => throw new Win32Exception(2, "No such file or directory")).Open("https://tumble-run.test/"));
        Assert.Contains("No such file", Assert.Single(capture.Lines));
    }

    [Fact]
    public void The_review_flow_ends_at_once_with_an_error_on_the_desktop()
    {
        var flow = new ReviewFlow();
        var request = flow.RequestReviewFlow();
        Assert.True(request.IsDone);
        Assert.Equal(ReviewErrorCode.NoStore, request.Error);
        Assert.Equal("no store on this device", request.ErrorMessage);
        Assert.Null(request.Result);

        var launch = flow.LaunchReviewFlow(new ReviewInfo());
        Assert.True(launch.IsDone);
        Assert.NotEqual(ReviewErrorCode.None, launch.Error);
        // Failed calls are counted too.
        Assert.Equal((1, 1), (flow.Requests, flow.Launches));
    }

    [Fact]
    public void A_screen_size_below_one_pixel_is_refused()
    {
        var screen = new ScreenResolution();
        Assert.True(screen.Set(1280, 720, fullScreen: false));
        using var capture = Log.Capture();
        Assert.False(screen.Set(0, 720, fullScreen: false));
        Assert.Single(capture.Lines);
        // The refused call leaves the size alone and is not counted, so RequestCount stays at 1.
        Assert.Equal((1280, 720, false, 1), (screen.Width, screen.Height, screen.FullScreen, screen.RequestCount));
    }
}
