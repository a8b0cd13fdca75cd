namespace TumbleRun.App;

/// <summary>
/// One frame of a host, the window's or the headless one, as named phases that
/// <see cref="HostLoop.Frame"/> runs in this order (as <c>Engine.Frame</c> runs its own):
/// <list type="number">
/// <item><see cref="Input"/>: the frame's time, a script's taps and keys, the device's frame;</item>
/// <item><see cref="Pause"/>: the pause menu answers its keys and pointer;</item>
/// <item><see cref="Frame"/>: the engine's frame, then what it asked of the host (full screen, a
/// window size, a photo), and what the host reads of it (a run's end);</item>
/// <item><see cref="Draw"/>: the picture (none headless); a frame drawn but not shown (the loading
/// picture stays up) skips the next two phases;</item>
/// <item><see cref="Screenshots"/>: a script's shots and the screenshot frame;</item>
/// <item><see cref="Capture"/>: a replay's frame into its film;</item>
/// <item><see cref="FrameLog"/>: the picture shown, and the benchmark's frame log.</item>
/// </list>
/// The host runs frames until <see cref="Done"/>.
/// </summary>
internal interface IHostPhases
{
    void Input();
    void Pause();
    void Frame();

    /// <returns>Whether the frame is shown.</returns>
    bool Draw();

    void Screenshots();
    void Capture();
    void FrameLog(bool shown);

    /// <summary>The host's run ends after this frame.</summary>
    bool Done { get; }
}

internal static class HostLoop
{
    /// <summary>One frame, phase by phase, in the documented order.</summary>
    public static void Frame(IHostPhases host)
    {
        host.Input();
        host.Pause();
        host.Frame();
        bool shown = host.Draw();
        if (shown)
        {
            host.Screenshots();
            host.Capture();
        }
        host.FrameLog(shown);
    }

    /// <summary>Frames until the host is done.</summary>
    public static void Run(IHostPhases host)
    {
        while (!host.Done) Frame(host);
    }
}
