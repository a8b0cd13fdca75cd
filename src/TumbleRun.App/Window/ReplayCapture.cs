using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using TumbleRun.Creative;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// Writes a replay frame by frame: while the creative panel replays a slot, every drawn frame
/// (one per 1/60 s of game time, however long it took to draw) goes to DIR/frame-000001.png and
/// on; a bar on the console shows how far it is. A slot that keeps the power meter's moment goes on
/// past the line by itself, so the capture does too: the launch, the crash and the throw, until
/// the camera turns to the next car. When the replay ends, an ffmpeg found on the
/// PATH encodes DIR/replay.mp4 (started with an argument list, never through a shell); without
/// one, a line says how to encode the frames.
/// </summary>
internal sealed class ReplayCapture : IDisposable
{
    /// <summary>
    /// Makes the folder at once, so a folder that cannot be made (read-only, a file, under a file,
    /// a device) stops the game in one line before a replay is played for nothing.
    /// </summary>
    public ReplayCapture(string folder, TextWriter console, TextWriter? error = null)
    {
        this.console = console;
        this.error = error ?? Console.Error;
        dir = Path.GetFullPath(folder);
        try
        {
            SafeFile.MakeFolder(dir);
        }
        catch (IOException e)
        {
            Fail($"--capture: {e.Message}");
        }
    }

    private readonly TextWriter console, error;

    public const int FramesPerSecond = 60;
    public const string FramePattern = "frame-%06d.png";

    private readonly string dir;
    private bool started;
    private int written;
    private int expected;
    private double tracksEndedAt = -1;

    /// <summary>Game seconds a replay with its tracks used up may still take to cross the line.</summary>
    public const float CrossingWait = 1f;

    /// <summary>About how long the finish sequence runs, for the bar: the arm, the meter, the drive and 2 s after the crash.</summary>
    public const float FinishSeconds = 7f;

    /// <summary>Frames written so far.</summary>
    public int Written => written;

    /// <summary>The replay is over (or there is none to capture): the window may close.</summary>
    public bool Done { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>Call after drawing a frame, before it is shown.</summary>
    public void AfterDraw(Engine engine, WindowView picture)
    {
        if (Done) return;
        var panel = engine.FindComponent<Customization>();
        if (panel == null || !panel.StartedUp) return;
        if (!started)
        {
            if (!panel.playRecording) return;
            if (panel.HeroPositions.Count == 0)
            {
                Fail("the slot has no recording; nothing to capture");
                return;
            }
            started = true;
            // one physics step a sample, at the 0.02 s step
            expected = (int)MathF.Ceiling((panel.HeroPositions.Count * 0.02f + (panel.MeterRecording != null ? FinishSeconds : 0f)) * FramesPerSecond);
        }
        if (!Running(engine, panel))
        {
            Encode();
            return;
        }
        Save(picture);
    }

    private bool Running(Engine engine, Customization panel)
    {
        if (panel.playRecording && panel.CurrentTimePoint < panel.HeroPositions.Count) return true;
        // without the meter's moment the replay ends at the line, where the meter waits for a tap
        if (panel.MeterRecording == null || panel.finishScript is not { } finish) return false;
        if (finish.heroFinish) return !finish.Done;
        if (tracksEndedAt < 0) tracksEndedAt = engine.Time.ScaledTime;
        return engine.Time.ScaledTime - tracksEndedAt < CrossingWait;
    }

    // PNG compression is most of a frame's cost: a few frames compress at once beside the drawing
    private const int Writers = 3;
    private readonly SemaphoreSlim writers = new(Writers);
    private readonly List<Task> pending = [];
    private volatile string? failed;

    private void Save(WindowView picture)
    {
        // the screen is read on this thread (it owns the GL context); the file is written on another
        var image = Raylib.LoadImageFromScreen();
        // the picture only, without the letterbox bars
        Raylib.ImageCrop(ref image, new Rectangle(picture.X, picture.Y, picture.Width, picture.Height));
        written++;
        var path = Path.Combine(dir, "frame-" + written.ToString("D6", CultureInfo.InvariantCulture) + ".png");
        writers.Wait();
        pending.RemoveAll(t => t.IsCompleted);
        pending.Add(Task.Run(() =>
        {
            try
            {
                PngFile.Write(path, image);
            }
            catch (IOException e)
            {
                // a full disk: said once, and the capture stops rather than leave empty frames
                failed ??= e.Message;
            }
            finally
            {
                Raylib.UnloadImage(image);
                writers.Release();
            }
        }));
        if (failed is { } bad)
        {
            Task.WaitAll([.. pending]);
            console.WriteLine();
            Fail($"--capture stopped: {bad}");
            return;
        }
        Progress();
    }

    private void Progress()
    {
        const int width = 30;
        int total = Math.Max(expected, written);
        int filled = total > 0 ? written * width / total : 0;
        console.Write($"\rcapture [{new string('#', filled)}{new string('.', width - filled)}] {written}/{total} frames");
    }

    private void Encode()
    {
        Task.WaitAll([.. pending]);
        pending.Clear();
        if (failed is { } bad)
        {
            console.WriteLine();
            Fail($"--capture stopped: {bad}");
            return;
        }
        console.WriteLine();
        console.WriteLine($"capture: {written} frames in {dir}");
        var ffmpeg = FindOnPath("ffmpeg");
        if (ffmpeg == null)
        {
            console.WriteLine($"capture: no ffmpeg on the PATH; to make a video: ffmpeg -framerate {FramesPerSecond} -i \"{Path.Combine(dir, FramePattern)}\" -pix_fmt yuv420p \"{Path.Combine(dir, "replay.mp4")}\"");
            Finish(0);
            return;
        }
        try
        {
            SafeFile.CheckWritable(Path.Combine(dir, "replay.mp4"));
        }
        catch (IOException e)
        {
            Fail($"--capture: {e.Message}; the frames are in {dir}");
            return;
        }
        var start = new ProcessStartInfo(ffmpeg) { UseShellExecute = false };
        foreach (var a in EncoderArguments(dir)) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start);
            if (p == null) throw new InvalidOperationException("ffmpeg did not start");
            p.WaitForExit();
            if (p.ExitCode == 0) console.WriteLine($"capture: {Path.Combine(dir, "replay.mp4")}");
            else console.WriteLine($"tumble-run: ffmpeg ended with code {p.ExitCode}; the frames are in {dir}");
            Finish(p.ExitCode == 0 ? 0 : 1);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            console.WriteLine($"tumble-run: could not run ffmpeg: {e.Message}; the frames are in {dir}");
            Finish(1);
        }
    }

    /// <summary>ffmpeg's arguments, one element each: the frames at 60 a second into an H.264-compatible mp4.</summary>
    public static IReadOnlyList<string> EncoderArguments(string dir) =>
        ["-y", "-loglevel", "error", "-stats", "-framerate", FramesPerSecond.ToString(CultureInfo.InvariantCulture),
         "-i", Path.Combine(dir, FramePattern), "-pix_fmt", "yuv420p", Path.Combine(dir, "replay.mp4")];

    /// <summary>The full path of an executable in a folder of the PATH, or none.</summary>
    public static string? FindOnPath(string name, string? path = null)
    {
        path ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(folder)) continue; // a relative PATH entry would depend on where we stand
            foreach (var candidate in OperatingSystem.IsWindows() ? [name + ".exe", name] : new[] { name })
            {
                var full = Path.Combine(folder, candidate);
                if (File.Exists(full) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(full) & UnixFileMode.UserExecute) != 0)) return full;
            }
        }
        return null;
    }

    public void Dispose()
    {
        Task.WaitAll([.. pending]);
        writers.Dispose();
    }

    private void Fail(string message)
    {
        try { error.WriteLine($"tumble-run: {message}"); }
        catch (IOException) { }
        Finish(1);
    }

    private void Finish(int code)
    {
        Done = true;
        ExitCode = code;
    }
}
