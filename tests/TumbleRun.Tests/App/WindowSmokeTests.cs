/*
 * Runs the program in a window on an X display and judges the pixels it drew. DisplayFixture
 * supplies the display, taken from DISPLAY or from an Xvfb it starts and later stops, and launches
 * each program as a child process that must exit with 0. The smoke tests use it to run the
 * showcase, which writes a picture and a JSON file of facts beside it. They then compare the two:
 * where the coloured markers landed against where the facts say they belong. A test must check
 * Problem before relying on Display.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Text.Json;

namespace TumbleRun.Tests.App;

/// <summary>A display for window tests: the one set in DISPLAY, else an Xvfb of our own.</summary>
public class DisplayFixture : IDisposable
{
    /// <summary>
    /// Set only when the fixture started its own server, so Dispose leaves a display inherited from
    /// DISPLAY running.
    /// </summary>
    private readonly Process? xvfb;

    /// <summary>
    /// Once the constructor returns, either this or Problem is set, not both. A failed start is
    /// kept as text rather than thrown, so each test can report it as its own assertion message.
    /// </summary>
    public string? Display { get; }
    public string? Problem { get; }

    public DisplayFixture() : this(null) { }

    /// <summary>With a <paramref name="screen"/> (such as "1600x900x24"), always an Xvfb of that size of our own.</summary>
    protected DisplayFixture(string? screen)
    {
        var set = Environment.GetEnvironmentVariable("DISPLAY");
        // An empty DISPLAY counts as unset. A requested screen size skips the inherited display,
        // whose size could be anything.
        if (screen == null && !string.IsNullOrEmpty(set))
        {
            Display = set;
            return;
        }
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd picks a free display and writes its number once the server accepts clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen ?? "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        try
        {
            xvfb = Process.Start(psi);
        }
        catch (Win32Exception)
        {
            // Process.Start throws Win32Exception when the executable cannot be found.
            Problem = "DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
            return;
        }
        if (xvfb == null) { Problem = "Xvfb did not start"; return; }
        // The error pipe has to be drained even though its text is dropped; once full, it would
        // block the server on its next write.
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        // Wait gives false after 20 seconds without a line. A null line means the output closed
        // first, as when the server exits early, so both cases end as a Problem.
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Problem = "Xvfb did not report a display";
            return;
        }
        // The server writes a bare number: "99" becomes the display name ":99".
        Display = ":" + line.Result.Trim();
    }

    /// <summary>
    /// Runs the real App in a window on this display with <paramref name="args"/> (and the
    /// <paramref name="environment"/> variables), two minutes at most; the test fails unless it
    /// exits 0. Returns what it printed.
    /// </summary>
    public Task<string> RunApp(IEnumerable<string> args, params (string name, string value)[] environment) =>
        Run(typeof(TumbleRun.App.Program).Assembly.Location, args, environment);

    /// <summary>As <see cref="RunApp"/>, the developers' tools (a showcase).</summary>
    public Task<string> RunTools(IEnumerable<string> args) => Run(typeof(TumbleRun.Tools.Program).Assembly.Location, args, []);

    /// <summary>
    /// Both public runners end here. The program is an assembly path, so it is passed as the first
    /// argument to the dotnet host, followed by the caller's own arguments.
    /// </summary>
    private async Task<string> Run(string program, IEnumerable<string> args, (string name, string value)[] environment)
    {
        Assert.True(Problem == null, Problem);
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display!;
        // Applied after DISPLAY, so a caller's variable of the same name wins.
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody reads would stall and
        // never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        // Cancelling the wait does not stop the child, so it is killed together with its
        // descendants before the test fails.
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the App did not finish within two minutes"); }
        // The whole of standard output comes first, then standard error; the two are not
        // interleaved in time.
        var log = await output + await errors;
        Assert.True(p.ExitCode == 0, $"the App exited with {p.ExitCode}:\n{log}");
        return log;
    }

    public void Dispose()
    {
        // The pattern is also false for null, so nothing is killed when no server was started or
        // it has already gone.
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        xvfb?.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Starts the real App in a window and looks at what it drew.</summary>
public sealed class WindowSmokeTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture display;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tumble-run-window-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests(DisplayFixture display)
    {
        this.display = display;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private sealed record Shot(PngImage Image, JsonElement Facts, string Log);

    /// <summary>
    /// Names the picture, its facts file and the data folder after the name, so runs with different
    /// names can go on at the same time without sharing files.
    /// </summary>
    private async Task<Shot> Screenshot(string name, params string[] extra)
    {
        Assert.True(display.Problem == null, display.Problem);
        var png = Path.Combine(dir, name + ".png");
        var log = await display.RunTools(new[] { "showcase", "--screenshot", png, "--frames", "45", "--data-dir", Path.Combine(dir, name + "-data") }.Concat(extra));
        Assert.True(File.Exists(png), $"no screenshot written:\n{log}");
        // RootElement reads from its JsonDocument, so disposing the document here would break the
        // later GetProperty calls.
        var facts = JsonDocument.Parse(File.ReadAllText(png + ".json")).RootElement;
        return new Shot(PngImage.Read(png), facts, log);
    }

    /// <summary>
    /// Averages the coordinates of the matching pixels, with y counted down from the top row.
    /// Without a match the position is NaN, so callers must look at n first.
    /// </summary>
    private static (double x, double y, int n) Centroid(PngImage img, Func<(byte r, byte g, byte b), bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (match(img[x, y])) { sx += x; sy += y; n++; }
        return n == 0 ? (double.NaN, double.NaN, 0) : (sx / n, sy / n, n);
    }

    private static bool Magenta((byte r, byte g, byte b) c) => c.r > 200 && c.g < 70 && c.b > 200;
    private static bool Cyan((byte r, byte g, byte b) c) => c.r < 70 && c.g > 200 && c.b > 200;

    /// <summary>The +x marker is drawn right of the centre, −x left, each where the camera maths says.</summary>
    private static void CheckHandedness(Shot shot)
    {
        var pic = shot.Facts.GetProperty("picture");
        // The facts' picture holds its left edge first and its width third: 0 and 900 give a
        // centre of 450.
        double centre = pic[0].GetInt32() + pic[2].GetInt32() / 2.0;
        var plus = Centroid(shot.Image, Magenta);
        var minus = Centroid(shot.Image, Cyan);
        // Has to come before the position checks: a missing marker has a NaN position, which fails
        // every comparison and would be reported as a mirrored picture.
        Assert.True(plus.n > 200 && minus.n > 200, $"markers not drawn ({plus.n} magenta, {minus.n} cyan pixels)");
        Assert.True(plus.x > centre, $"the +x marker is drawn at x {plus.x:0}, left of the centre {centre:0}: the picture is mirrored");
        Assert.True(minus.x < centre, $"the −x marker is drawn at x {minus.x:0}, right of the centre {centre:0}");
        // The side test alone would pass a marker at the wrong distance; this one allows less than
        // 25 pixels of error on each axis.
        foreach (var (name, at) in new[] { ("plus_x", plus), ("minus_x", minus) })
        {
            var expected = shot.Facts.GetProperty("markers").GetProperty(name);
            double ex = expected[0].GetDouble(), ey = expected[1].GetDouble();
            Assert.True(Math.Abs(at.x - ex) < 25 && Math.Abs(at.y - ey) < 25,
                $"{name} drawn at ({at.x:0}, {at.y:0}) but WorldToScreenPoint puts it at ({ex:0}, {ey:0})");
        }
    }

    /// <summary>
    /// Averages each channel over columns x0 up to but not including x1, which must be greater than
    /// x0.
    /// </summary>
    private static (double r, double g, double b) RowMean(PngImage img, int y, int x0, int x1)
    {
        double r = 0, g = 0, b = 0;
        for (int x = x0; x < x1; x++) { var c = img[x, y]; r += c.r; g += c.g; b += c.b; }
        int n = x1 - x0;
        return (r / n, g / n, b / n);
    }

    [Fact]
    public async Task The_window_draws_the_scene_the_right_way_round_at_any_shape()
    {
        // Both runs are started before either is awaited, so they overlap on the one display.
        var portrait = Screenshot("portrait", "--window", "540x960");
        var wide = Screenshot("wide", "--window", "900x600");
        await Task.WhenAll(portrait, wide);

        // Portrait: a drawn scene, not a blank frame.
        var shot = await portrait;
        var img = shot.Image;
        Assert.Equal((540, 960), (img.Width, img.Height));
        // Each colour is packed into one int, eight bits a channel, so the set counts distinct
        // colours exactly.
        var colours = new HashSet<int>();
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++) { var c = img[x, y]; colours.Add(c.r << 16 | c.g << 8 | c.b); }
        Assert.True(colours.Count > 300, $"only {colours.Count} distinct colours: nothing much was drawn");

        // The sky: its top row and a row lower down (left of the zoom window, above the course) differ.
        var top = RowMean(img, 2, 0, 300);
        var lower = RowMean(img, 195, 0, 300);
        // Sums the differences of the three channel means, so a gradient counts whichever channel
        // carries it.
        double diff = Math.Abs(top.r - lower.r) + Math.Abs(top.g - lower.g) + Math.Abs(top.b - lower.b);
        Assert.True(diff > 40, $"the sky rows are alike ({top} and {lower}): no gradient");
        Assert.True(top.b > top.r, "the top of the sky is not blue");
        CheckHandedness(shot);
        Assert.True(shot.Facts.GetProperty("cameras").GetInt32() >= 2, "the render-texture camera did not draw");

        // Wide window: the scene over the whole window, no bars beside it.
        shot = await wide;
        img = shot.Image;
        Assert.Equal((900, 600), (img.Width, img.Height));
        var pic = shot.Facts.GetProperty("picture");
        Assert.Equal((0, 900), (pic[0].GetInt32(), pic[2].GetInt32()));
        // Samples every seventh row at two columns by each side edge. A black bar sums to 0, well
        // under the 60 required of the drawn scene.
        for (int y = 0; y < img.Height; y += 7)
        {
            foreach (var x in new[] { 0, 2, 897, 899 })
            {
                var c = img[x, y];
                Assert.True(c.r + c.g + c.b > 60, $"edge pixel ({x}, {y}) is {c}: a bar beside the picture");
            }
        }
        CheckHandedness(shot);
    }
}
