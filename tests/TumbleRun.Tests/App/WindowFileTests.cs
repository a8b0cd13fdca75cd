/*
 * Runs the game as a separate process, mostly in a window on the display of DisplayFixture, and
 * checks how it treats hostile settings files, quit signals, capture folders it cannot write to
 * and a read-only data folder, and which window class it reports. A test prepares files under
 * root, starts the game through Window or GameProcess, and judges it by the exit code and error
 * text from Wait and by the files left behind. Mount adds small tmpfs disks, which Dispose
 * unmounts before it deletes root.
 */
using System.Diagnostics;
using TumbleRun.App;

namespace TumbleRun.Tests.App;

/// <summary>
/// The window's own files as a player's disk can hold them, and the signals a desktop sends:
/// the real game in a window, on a real folder.
/// </summary>
public sealed class WindowFileTests : IClassFixture<DisplayFixture>, IDisposable
{
    /// <summary>
    /// One fixture serves all tests of the class, while root and mounts are new for each test.
    /// </summary>
    private readonly DisplayFixture display;
    private readonly string root = Directory.CreateTempSubdirectory("tumble-window-files-").FullName;
    private readonly List<string> mounts = [];

    public WindowFileTests(DisplayFixture display) => this.display = display;

    /// <summary>
    /// The games are disposed by their using declarations when the test method ends, so they no
    /// longer hold the disks when umount runs here.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in mounts) Process.Start("umount", [m])!.WaitForExit();
        Directory.Delete(root, recursive: true);
    }

    private string At(string name) => Path.Combine(root, name);

    private GameProcess Window(params string[] args)
    {
        // A display that could not be set up fails the test with the fixture's own message; it
        // does not skip it.
        Assert.True(display.Problem == null, display.Problem);
        return new GameProcess(args, new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
    }

    /// <summary>
    /// Process.Kill can send only SIGKILL on Unix, so the other signals go through the kill
    /// program.
    /// </summary>
    private static void Signal(int pid, string name) => Process.Start("kill", [$"-{name}", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();

    private static void WaitFor(Func<bool> condition)
    {
        // Polls for up to 1200 x 50 ms, one minute. The condition is asked once more in the
        // assertion, so it must be one that stays true once met.
        for (int i = 0; i < 1200 && !condition(); i++) Thread.Sleep(50);
        Assert.True(condition(), "the game did not get there in a minute");
    }

    [Theory]
    [InlineData("a name holding half a surrogate pair")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a fifo")]
    [InlineData("a number past the range of a double")]
    public void A_hostile_settings_file_opens_the_window_at_its_default_and_the_quit_saves_nothing_through_it(string kind)
    {
        var data = Directory.CreateDirectory(At("data")).FullName;
        var settings = Path.Combine(data, "settings.json");
        switch (kind)
        {
            case "a name holding half a surrogate pair": File.WriteAllText(settings, "{\"\\ud800\": 1, \"window\": {\"width\": 600}}"); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(settings, "/dev/zero"); break;
            case "a fifo": Process.Start("mkfifo", [settings])!.WaitForExit(); break;
            // The largest double is about 1.8e308, so 1e400 is valid JSON that has no finite
            // double value.
            case "a number past the range of a double": File.WriteAllText(settings, "{\"window\": {\"width\": 1e400, \"height\": 900, \"x\": 0, \"y\": 0}}"); break;
        }
        // After 30 frames the game quits by itself, and it is this quit that tries to save the
        // settings.
        using var game = Window("--data-dir", data, "--frames", "30");
        var (code, _, error) = game.Wait();
        Assert.True(code == 0, error);
        Assert.Contains("settings.json", error);
        if (kind is "a link to /dev/zero" or "a fifo")
        {
            // A save that puts a new file in place of the old name would leave a regular file
            // here, so the kind shows that the link or pipe was not replaced.
            Assert.NotEqual(FileKind.Regular, FileProbe.KindOf(settings)); // left as it was, never written through
            Assert.Contains("the settings could not be saved", error);
        }
        else
        {
            Assert.Contains("\"window\"", File.ReadAllText(settings)); // replaced whole by a good file
        }
    }

    /// <summary>
    /// INT and HUP give the shell's usual 128 plus the signal number, 2 and 1; TERM counts as an
    /// ordinary quit and gives 0.
    /// </summary>
    [Theory]
    [InlineData("TERM", 0)]
    [InlineData("INT", 130)]
    [InlineData("HUP", 129)]
    public void A_quit_signal_ends_the_window_as_the_quit_button_does(string signal, int exit)
    {
        var data = At("data");
        using var game = Window("--data-dir", data);
        WaitFor(() => File.Exists(Path.Combine(data, "progress.db-wal")));
        // The write-ahead log only shows that the store is open, so the window gets another second
        // to come up before the signal.
        Thread.Sleep(1000);
        Signal(game.Id, signal);
        var (code, _, error) = game.Wait(TimeSpan.FromSeconds(30));
        Assert.True(code == exit, $"exit {code}: {error}");
        Assert.Contains("\"window\"", File.ReadAllText(Path.Combine(data, "settings.json")));
        // SQLite merges this log into the database and deletes it when the last connection closes
        // properly, so a log left behind means the store was not closed.
        Assert.False(File.Exists(Path.Combine(data, "progress.db-wal")), "the write-ahead log was left unmerged");
    }

    [Theory]
    [InlineData("TERM", 0)]
    [InlineData("INT", 130)]
    [InlineData("HUP", 129)]
    public void A_quit_signal_ends_headless_play_with_its_progress_merged(string signal, int exit)
    {
        var data = At("data");
        // The frame count cannot be reached in the time allowed, so only the signal can end the
        // game.
        using var game = new GameProcess(["--headless", "--autoplay", "--frames", "100000000", "--data-dir", data]);
        WaitFor(() => File.Exists(Path.Combine(data, "progress.db-wal")));
        Signal(game.Id, signal);
        var (code, _, error) = game.Wait(TimeSpan.FromSeconds(30));
        Assert.True(code == exit, $"exit {code}: {error}");
        Assert.False(File.Exists(Path.Combine(data, "progress.db-wal")));
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("under a file")]
    [InlineData("/dev/null")]
    [InlineData("read-only")]
    public void A_capture_folder_that_cannot_be_made_stops_the_game_with_one_line(string kind)
    {
        var dir = At("frames");
        switch (kind)
        {
            case "a file": File.WriteAllText(dir, "x"); break;
            case "under a file": File.WriteAllText(dir, "x"); dir = Path.Combine(dir, "frames"); break;
            case "/dev/null": dir = "/dev/null"; break;
            case "read-only":
                var disk = Directory.CreateDirectory(At("ro")).FullName;
                // Mounted read-only from the start: the disk is empty, and the game cannot make
                // the frames folder on it.
                if (!Mount(disk, "ro,size=1m")) return; // no mount rights here
                dir = Path.Combine(disk, "frames");
                break;
        }
        using var game = Window("--creative", "--replay", "0", "--capture", dir, "--data-dir", At("data"));
        var (code, _, error) = game.Wait();
        Assert.Equal(1, code);
        // Exactly one line may carry the prefix, but other lines on stderr are allowed.
        var line = Assert.Single(error.Split('\n'), l => l.StartsWith("tumble-run:", StringComparison.Ordinal));
        Assert.StartsWith("tumble-run: --capture:", line);
        Assert.DoesNotContain("   at ", error);
    }

    [Fact]
    public void A_capture_that_fills_the_disk_stops_with_one_line_and_leaves_no_empty_frame()
    {
        var data = At("data");
        // Makes the recording that the window replays below. It goes to the data folder under
        // root, so only the captured frames fill the small disk.
        var (code, _, error) = GameProcess.Run(["--headless", "--autoplay", "--creative", "--record", "1", "--runs", "1", "--json", "--seed", "5", "--data-dir", data]);
        Assert.True(code == 0, error);
        var disk = Directory.CreateDirectory(At("disk")).FullName;
        // The size has to let some frames through and still be too small for the whole replay,
        // since the test needs both a written frame and a stop.
        if (!Mount(disk, "size=3m")) return; // no mount rights here
        var frames = Path.Combine(disk, "frames");

        using var game = Window("--creative", "--replay", "1", "--capture", frames, "--data-dir", data);
        (code, _, error) = game.Wait(TimeSpan.FromMinutes(3));
        Assert.Equal(1, code);
        var line = Assert.Single(error.Split('\n'), l => l.StartsWith("tumble-run:", StringComparison.Ordinal));
        Assert.Contains("--capture stopped", line);
        var written = Directory.GetFiles(frames, "frame-*.png");
        Assert.NotEmpty(written);
        // The frame being written when the space runs out must not stay behind as a file of zero
        // length.
        Assert.All(written, f => Assert.True(new FileInfo(f).Length > 0, $"{f} is empty"));
        // A capture cut short must not leave a video either.
        Assert.False(File.Exists(Path.Combine(frames, "replay.mp4")));
    }

    [Fact]
    public void A_window_on_a_read_only_folder_plays_and_says_so_once()
    {
        var disk = Directory.CreateDirectory(At("disk")).FullName;
        if (!Mount(disk, "size=8m")) return; // no mount rights here
        var data = Path.Combine(disk, "data");
        // The store has to be made while the disk still takes writes; the window then opens it
        // read-only.
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "5", "--data-dir", data]).Code);
        using (var p = Process.Start("mount", ["-o", "remount,ro", disk])!) p.WaitForExit();

        using var game = Window("--data-dir", data, "--frames", "60");
        var (code, _, error) = game.Wait();
        Assert.True(code == 0, error);
        var said = error.Split('\n').Where(l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("tumble-run:", StringComparison.Ordinal)).ToList();
        Assert.Equal([$"warning: the data folder {data} is read-only: play goes on without saving"], said);
    }

    [Fact]
    public void The_window_class_is_the_one_the_menu_entry_names()
    {
        var xprop = ReplayCapture.FindOnPath("xprop");
        var xwininfo = ReplayCapture.FindOnPath("xwininfo");
        Assert.True(xprop != null && xwininfo != null, "xprop and xwininfo are needed (apt-get install x11-utils; .ci/run does)");
        using var game = Window("--data-dir", At("data"), "--frames", "600");
        var entry = DesktopEntry.Text("/opt/tumble-run/tumble-run", []);
        // Single throws unless the entry has the line exactly once; the range then cuts off the
        // key and leaves the class name.
        var named = entry.Split('\n').Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        string? classes = null;
        string tree = "";
        // Looks every 50 ms for up to 30 seconds, and stops early if the game ends, as its window
        // is gone by then.
        for (int i = 0; i < 600 && classes == null && !game.HasExited; i++, Thread.Sleep(50))
        {
            tree = Output(xwininfo!, "-root", "-children");
            // The first id xwininfo prints is that of the root window itself. Windows without a
            // class leave classes as it is, and if several have one the last listed counts.
            foreach (var id in System.Text.RegularExpressions.Regex.Matches(tree, @"0x[0-9a-f]+").Skip(1).Select(m => m.Value))
                if (Output(xprop!, "-id", id, "WM_CLASS") is var c && c.Contains("WM_CLASS(STRING)", StringComparison.Ordinal)) classes = c;
        }
        // looked for only while the game runs; a miss says what the game and the display said
        if (classes == null)
        {
            // Wait is called only on a game that has ended; on a running one it would hold up the
            // failure message.
            var (code, _, error) = game.HasExited ? game.Wait() : (0, "", "(still running)");
            Assert.Fail($"no window with a class appeared; the game: exit {code}, {error}\nthe display's windows: {tree}");
        }
        // WM_CLASS(STRING) = "instance", "class": docks match the class
        Assert.EndsWith($", \"{named}\"", classes!.Trim());
    }

    private string Output(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display.Display;
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: a program that fills the pipe would never exit if nobody
        // read it.
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    /// <summary>
    /// The caller gives the whole option text, so a disk can be limited in size, read-only or both.
    /// False means that the mount was refused, and the caller then ends its test early.
    /// </summary>
    private bool Mount(string at, string options)
    {
        using var p = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", options, "tmpfs", at]) { RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode != 0) return false;
        mounts.Add(at);
        return true;
    }
}
