using System.Diagnostics;
using System.Globalization;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// The frame log a window child writes: the time from process start to its first drawn frame,
/// and to the first shown frame of the play scene (the run waits for its tap), then, once 10 s of
/// frames that began in the play scene have passed, how many of them took over 33 ms (end of one
/// drawn frame to the end of the next); then a run with --frames (the benchmark's) closes, and any
/// other plays on.
/// </summary>
internal sealed class FrameLog(string path)
{
    /// <summary>Set in a window run started by the benchmark: write the frame log there.</summary>
    public const string Variable = "TUMBLE_RUN_FRAME_LOG";

    /// <summary>Set too: the measure ends at the first shown frame of play (a start timed, no play after it).</summary>
    public const string UntilPlayableVariable = "TUMBLE_RUN_FRAME_LOG_UNTIL_PLAYABLE";

    private readonly bool untilPlayable = Environment.GetEnvironmentVariable(UntilPlayableVariable) is { Length: > 0 };

    public const double PlaySeconds = 10, SlowFrameMs = 33;

    private long last;
    private bool inPlay, hidden;
    private long playStart = -1;
    private int slow;
    private readonly FrameTrace? trace = FrameTrace.FromEnvironment();

    public bool Done { get; private set; }

    public static FrameLog? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } p ? new FrameLog(p) : null;

    public void BeforeFrame(Engine engine, GpuCache gpu)
    {
        inPlay = engine.ActiveScene.Name == Game.PlaySceneName;
        hidden = false;
        trace?.Before(engine, gpu);
    }

    /// <summary>The window closes: the trace keeps its last frames.</summary>
    public void Finish() => trace?.Close();

    /// <summary>This frame is not shown (the loading picture stays up): it is not a frame of play.</summary>
    public void Hidden() => (inPlay, hidden) = (false, true);

    /// <summary>The game's frame ran; drawing begins.</summary>
    public void Updated() => trace?.Updated();

    /// <summary>The picture is drawn; the buffers are swapped next.</summary>
    public void Drawn(GpuCache gpu, (int antiAliasing, int scale) quality) => trace?.Drawn(gpu, quality);

    internal static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public void AfterFrame()
    {
        long now = Stopwatch.GetTimestamp();
        trace?.After(inPlay, playStart < 0 ? 0 : Stopwatch.GetElapsedTime(playStart, now).TotalSeconds, !hidden);
        if (last == 0) File.WriteAllText(path, $"first_frame_ms {SinceProcessStart().ToString("0.###", CultureInfo.InvariantCulture)}\n");
        else if (inPlay && !Done)
        {
            if (playStart < 0)
            {
                playStart = last;
                File.AppendAllText(path, $"playable_ms {SinceProcessStart().ToString("0.###", CultureInfo.InvariantCulture)}\n");
                if (untilPlayable)
                {
                    Done = true;
                    last = now;
                    return;
                }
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
