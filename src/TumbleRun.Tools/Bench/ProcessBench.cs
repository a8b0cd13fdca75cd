using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using TumbleRun.Platform;

namespace TumbleRun.Tools;

/// <summary>
/// Figures of whole processes of the game, each started fresh as a player starts it: a cold
/// `--headless --autoplay --runs 5`; a new player's first window start (a fresh data folder), from
/// process start to its first drawn frame and to the first shown frame of play, and the frames
/// over 33 ms in its first 10 s of autoplayed play; then the next starts on that folder, each in
/// turn with a bare raylib window's first frame, as medians.
/// </summary>
internal static class ProcessBench
{
    /// <summary>Set in a child process: open a bare raylib window, draw one frame, print its time and exit.</summary>
    public const string BareWindowVariable = "TUMBLE_RUN_BARE_WINDOW";

    /// <summary>Window starts timed beside bare windows: the machine's load moves single starts by a fifth.</summary>
    public const int StartTurns = 5;

    public static IEnumerable<(string name, double value)> Run()
    {
        var scratch = Directory.CreateTempSubdirectory("tumble-run-bench-").FullName;
        try
        {
            var cold = Stopwatch.StartNew();
            if (Child(["--headless", "--autoplay", "--runs", "5", "--data-dir", Path.Combine(scratch, "runs")], [], out _) == 0)
                yield return ("cold_runs5_seconds", cold.Elapsed.TotalSeconds);
            if (!HasDisplay()) yield break;

            var log = Path.Combine(scratch, "frames.log");
            string[] window = ["--autoplay", "--frames", "100000", "--data-dir", Path.Combine(scratch, "window")];
            if (Child(window, [(FrameLog.Variable, log)], out _) == 0 && File.Exists(log))
            {
                var (first, playable, slow) = ReadLog(log);
                if (first is { } f) yield return ("window_first_frame_ms", f);
                if (playable is { } p) yield return ("window_playable_first_start_ms", p);
                if (slow is { } s) yield return ("first_10s_frames_over_33ms", s);
            }
            var bare = new List<double>();
            var game = new List<double>();
            for (int i = 0; i < StartTurns; i++)
            {
                if (Child([], [(BareWindowVariable, "1")], out var printed, game: false) == 0
                    && double.TryParse(printed.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var bareMs))
                    bare.Add(bareMs);
                File.Delete(log);
                if (Child(window, [(FrameLog.Variable, log), (FrameLog.UntilPlayableVariable, "1")], out _) == 0 && File.Exists(log)
                    && ReadLog(log).playable is { } p)
                    game.Add(p);
            }
            if (game.Count > 0) yield return ("window_playable_ms", Median(game));
            if (bare.Count > 0) yield return ("bare_window_first_frame_ms", Median(bare));
            if (game.Count > 0 && bare.Count > 0) yield return ("window_playable_ratio", Median(game) / Median(bare));
        }
        finally
        {
            try { Directory.Delete(scratch, true); }
            catch (IOException) { }
        }
    }

    private static double Median(List<double> values) => BalanceRunner.Median(values)!.Value;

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
    private static int Child(string[] args, (string name, string value)[] variables, out string output, bool game = true)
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
        foreach (var (name, value) in variables) psi.Environment[name] = value;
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
