using Raylib_cs;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// Puts the window where the player left it and remembers where it is as they play; on quit the
/// place is saved. --window and --fullscreen choose for one start: that start saves nothing, so
/// the next plain start finds the window as it was.
/// </summary>
internal sealed class WindowKeeper
{
    private readonly DataFolder? data;
    private WindowPlacement? windowed;

    private WindowKeeper(DataFolder? data) => this.data = data;

    /// <summary>Whether this start keeps the window's place: a player's start, not a screenshot, a showcase or an override.</summary>
    public static bool Keeps(AppOptions options) =>
        options.Screenshot == null && options.Showcase == null && !options.WindowGiven && !options.Fullscreen;

    /// <summary>The size to open the window at: the saved one when this start keeps the place, else the options'.</summary>
    public static (int w, int h) OpeningSize(AppOptions options, WindowPlacement? saved) =>
        Keeps(options) && saved != null
            ? (Math.Clamp(saved.Width, WindowSize.Min, WindowSize.Max), Math.Clamp(saved.Height, WindowSize.Min, WindowSize.Max))
            : (options.WindowWidth, options.WindowHeight);

    /// <summary>Places the open window: the saved place fitted to today's monitors, then full screen when it was.</summary>
    public static WindowKeeper Restore(AppOptions options, DataFolder data, WindowPlacement? saved)
    {
        var keeper = new WindowKeeper(Keeps(options) ? data : null);
        if (keeper.data == null) return keeper;
        if (saved == null)
        {
            FirstWindow.Apply();
            return keeper;
        }
        var place = saved.ClampTo(Monitors());
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        keeper.windowed = place with { Fullscreen = false };
        if (place.Fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        return keeper;
    }

    public static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Notes the windowed size and place each frame (full screen keeps the last windowed ones).</summary>
    public void Track()
    {
        if (data == null || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        windowed = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y, Raylib.GetCurrentMonitor(), false);
    }

    /// <summary>
    /// The place as it stands: the last windowed size and position noted, and full screen as the
    /// window is now; none for a start that keeps no place. In the frame full screen is left, the
    /// window still reports the screen's size, so the size noted before it is the one kept.
    /// </summary>
    public WindowPlacement? Place()
    {
        if (data == null) return null;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var place = windowed ?? new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), int.MinValue, int.MinValue, Raylib.GetCurrentMonitor(), false);
        return place with { Fullscreen = full };
    }

    /// <summary>Saves the place on quit, while the window is still open.</summary>
    public void Save()
    {
        if (data == null) return;
        Track();
        Place()?.Save(data);
    }
}
