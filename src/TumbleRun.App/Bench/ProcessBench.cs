using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// Figures of whole processes of the game, each started fresh as a player starts it: a cold
/// `--headless --autoplay --runs 5`; the window from process start to its first drawn frame,
/// beside a bare raylib window's first frame; and the frames over 33 ms in the first 10 s of an
/// autoplayed window run after the loading scene.
/// </summary>
internal static class ProcessBench
{
    /// <summary>Set in a child process: write the frame log there (see <see cref="FrameLog"/>).</summary>
    public const string FrameLogVariable = "TUMBLE_RUN_FRAME_LOG";

    /// <summary>Set in a child process: open a bare raylib window, draw one frame, print its time and exit.</summary>
    public const string BareWindowVariable = "TUMBLE_RUN_BARE_WINDOW";

    public const double PlaySeconds = 10, SlowFrameMs = 33;

    public static IEnumerable<(string name, double value)> Run()
    {
        var scratch = Directory.CreateTempSubdirectory("tumble-run-bench-").FullName;
        try
        {
            var cold = Stopwatch.StartNew();
            if (Child(["--headless", "--autoplay", "--runs", "5", "--data-dir", Path.Combine(scratch, "runs")], null, out _) == 0)
                yield return ("cold_runs5_seconds", cold.Elapsed.TotalSeconds);
            if (!HasDisplay()) yield break;

            var log = Path.Combine(scratch, "frames.log");
            if (Child(["--autoplay", "--frames", "100000", "--data-dir", Path.Combine(scratch, "window")], (FrameLogVariable, log), out _) == 0 && File.Exists(log))
            {
                var (first, playable, slow) = ReadLog(log);
                if (first is { } f) yield return ("window_first_frame_ms", f);
                if (playable is { } p) yield return ("window_playable_ms", p);
                if (slow is { } s) yield return ("first_10s_frames_over_33ms", s);
            }
            if (Child([], (BareWindowVariable, "1"), out var bare) == 0
                && double.TryParse(bare.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var bareMs))
                yield return ("bare_window_first_frame_ms", bareMs);
        }
        finally
        {
            try { Directory.Delete(scratch, true); }
            catch (IOException) { }
        }
    }

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static (double? first, double? playable, double? slow) ReadLog(string path)
    {
        double? first = null, playable = null, slow = null;
        foreach (var line in File.ReadLines(path))
        {
            var parts = line.Split(' ');
            if (parts.Length != 2 || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) continue;
            if (parts[0] == "first_frame_ms") first = v;
            else if (parts[0] == "playable_ms") playable = v;
            else if (parts[0] == "slow_frames") slow = v;
        }
        return (first, playable, slow);
    }

    /// <summary>Runs this program again with the arguments given; its exit code, and what it printed.</summary>
    private static int Child(string[] args, (string name, string value)? variable, out string output)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var self = Environment.ProcessPath ?? "dotnet";
        psi.FileName = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(ProcessBench).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (variable is { } v) psi.Environment[v.name] = v.value;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the program again");
        var errors = p.StandardError.ReadToEndAsync();
        output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = errors.Result;
        return p.ExitCode;
    }

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>The bare window: as the game opens its own, then one cleared frame.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(AppOptions.DefaultWindowWidth, AppOptions.DefaultWindowHeight, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        double ms = SinceProcessStart();
        Raylib.CloseWindow();
        Console.WriteLine(ms.ToString("0.###", CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>
    /// The frame log a window child writes: the time from process start to its first drawn frame,
    /// and to the first shown frame of the play scene (the run waits for its tap), then, once 10 s of frames that began in the play scene have passed, how many of them took
    /// over 33 ms (end of one drawn frame to the end of the next); then the window closes.
    /// </summary>
    internal sealed class FrameLog(string path)
    {
        private long last;
        private bool inPlay;
        private long playStart = -1;
        private int slow;
        private readonly FrameTrace? trace = FrameTrace.FromEnvironment();

        public bool Done { get; private set; }

        public static FrameLog? FromEnvironment() =>
            Environment.GetEnvironmentVariable(FrameLogVariable) is { Length: > 0 } p ? new FrameLog(p) : null;

        public void BeforeFrame(Engine engine, GpuCache gpu)
        {
            inPlay = engine.ActiveScene.Name == Game.PlaySceneName;
            trace?.Before(engine, gpu);
        }

        /// <summary>The window closes: the trace keeps its last frames.</summary>
        public void Finish() => trace?.Save();

        /// <summary>This frame is not shown (the loading picture stays up): it is not a frame of play.</summary>
        public void Hidden() => inPlay = false;

        /// <summary>The game's frame ran; drawing begins.</summary>
        public void Updated() => trace?.Updated();

        /// <summary>The picture is drawn; the buffers are swapped next.</summary>
        public void Drawn(GpuCache gpu) => trace?.Drawn(gpu);

        public void AfterFrame()
        {
            long now = Stopwatch.GetTimestamp();
            trace?.After(inPlay, playStart < 0 ? 0 : Stopwatch.GetElapsedTime(playStart, now).TotalSeconds);
            if (last == 0) File.WriteAllText(path, $"first_frame_ms {SinceProcessStart().ToString("0.###", CultureInfo.InvariantCulture)}\n");
            else if (inPlay)
            {
                if (playStart < 0)
                {
                    playStart = last;
                    File.AppendAllText(path, $"playable_ms {SinceProcessStart().ToString("0.###", CultureInfo.InvariantCulture)}\n");
                }
                if (Stopwatch.GetElapsedTime(last, now).TotalMilliseconds > SlowFrameMs) slow++;
                if (Stopwatch.GetElapsedTime(playStart, now).TotalSeconds >= PlaySeconds)
                {
                    File.AppendAllText(path, $"slow_frames {slow}\n");
                    Done = true;
                }
            }
            last = now;
        }
    }
}
