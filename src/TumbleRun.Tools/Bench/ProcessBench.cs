using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using TumbleRun.Platform;

namespace TumbleRun.Tools;

/// <summary>
/// Figures of whole processes of the game, each started fresh as a player starts it: a cold
/// `--headless --autoplay --runs 5`; the window from process start to its first drawn frame,
/// beside a bare raylib window's first frame; and the frames over 33 ms in the first 10 s of an
/// autoplayed window run after the loading scene.
/// </summary>
internal static class ProcessBench
{
    /// <summary>Set in a child process: open a bare raylib window, draw one frame, print its time and exit.</summary>
    public const string BareWindowVariable = "TUMBLE_RUN_BARE_WINDOW";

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
            if (Child(["--autoplay", "--frames", "100000", "--data-dir", Path.Combine(scratch, "window")], (FrameLog.Variable, log), out _) == 0 && File.Exists(log))
            {
                var (first, playable, slow) = ReadLog(log);
                if (first is { } f) yield return ("window_first_frame_ms", f);
                if (playable is { } p) yield return ("window_playable_ms", p);
                if (slow is { } s) yield return ("first_10s_frames_over_33ms", s);
            }
            if (Child([], (BareWindowVariable, "1"), out var bare, game: false) == 0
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

    /// <summary>
    /// Runs the game (built beside these tools), or these tools again, with the arguments given;
    /// its exit code, and what it printed.
    /// </summary>
    private static int Child(string[] args, (string name, string value)? variable, out string output, bool game = true)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var program = (game ? typeof(TumbleRun.App.Program) : typeof(ProcessBench)).Assembly.Location;
        var host = Path.ChangeExtension(program, null);
        if (File.Exists(host)) psi.FileName = host;
        else
        {
            psi.FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            psi.ArgumentList.Add(program);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (variable is { } v) psi.Environment[v.name] = v.value;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the program again");
        var errors = p.StandardError.ReadToEndAsync();
        output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = errors.Result;
        return p.ExitCode;
    }

    /// <summary>The bare window: as the game opens its own, then one cleared frame.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(AppOptions.DefaultWindowWidth, AppOptions.DefaultWindowHeight, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        double ms = FrameLog.SinceProcessStart();
        Raylib.CloseWindow();
        Console.WriteLine(ms.ToString("0.###", CultureInfo.InvariantCulture));
        return 0;
    }
}
