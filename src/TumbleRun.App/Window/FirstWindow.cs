using Raylib_cs;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>The window frame's thickness on each side (the title bar is the top), in screen pixels.</summary>
public readonly record struct WindowFrame(int Left, int Top, int Right, int Bottom);

/// <summary>
/// A player's first window, with no place saved yet: the default 9:16 size, smaller when the
/// monitor's work area (the monitor less the desktop's panels) cannot hold it with its frame, and
/// centred there, so that nothing of the picture starts off screen on a short screen.
/// </summary>
public static class FirstWindow
{
    public static WindowPlacement Fit(MonitorArea work, WindowFrame frame, int monitor)
    {
        int roomW = Math.Max(WindowSize.Min, work.Width - frame.Left - frame.Right);
        int roomH = Math.Max(WindowSize.Min, work.Height - frame.Top - frame.Bottom);
        int w = AppOptions.DefaultWindowWidth, h = AppOptions.DefaultWindowHeight;
        if (w > roomW || h > roomH)
        {
            double scale = Math.Min((double)roomW / w, (double)roomH / h);
            w = Math.Max(WindowSize.Min, (int)(w * scale));
            h = Math.Max(WindowSize.Min, (int)(h * scale));
        }
        int x = work.X + frame.Left + (roomW - w) / 2;
        int y = work.Y + frame.Top + (roomH - h) / 2;
        return new WindowPlacement(w, h, x, y, monitor, false);
    }

    /// <summary>Sizes and places the open window so; without the window system's answers, the monitor's whole size and no frame.</summary>
    public static void Apply()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var p = Raylib.GetMonitorPosition(monitor);
        var work = new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var frame = default(WindowFrame);
        WindowSystem.Ask(monitor, ref work, ref frame);
        var place = Fit(work, frame, monitor);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        Log.Info($"first window {place.Width}x{place.Height} at {place.X},{place.Y} in the work area {work.Width}x{work.Height} at {work.X},{work.Y}");
    }
}
