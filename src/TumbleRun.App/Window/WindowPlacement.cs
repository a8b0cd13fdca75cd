using System.Text.Json.Nodes;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>A monitor's place on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// The window as the player left it: its windowed size and position (desktop pixels), the
/// monitor it was on, and whether it was full screen. Kept under "window" in the settings file.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int X, int Y, int Monitor, bool Fullscreen)
{
    public const string SettingsFileName = SettingsFile.FileName;
    public const string Key = "window";

    /// <summary>The start without a settings file: the default size, centred on the first monitor.</summary>
    public static WindowPlacement Default(IReadOnlyList<MonitorArea> monitors) =>
        new WindowPlacement(AppOptions.DefaultWindowWidth, AppOptions.DefaultWindowHeight, int.MinValue, int.MinValue, 0, false).ClampTo(monitors);

    /// <summary>
    /// The placement made to fit the monitors there are now: a monitor that is gone falls back to
    /// the first; the size is held within that monitor (and above the smallest window); a window
    /// that would not lie wholly on its monitor is moved onto it, centred when it was off it entirely.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return this with { Width = Math.Clamp(Width, WindowSize.Min, WindowSize.Max), Height = Math.Clamp(Height, WindowSize.Min, WindowSize.Max) };
        int m = Monitor >= 0 && Monitor < monitors.Count ? Monitor : 0;
        var area = monitors[m];
        int w = Math.Clamp(Width, WindowSize.Min, Math.Max(WindowSize.Min, area.Width));
        int h = Math.Clamp(Height, WindowSize.Min, Math.Max(WindowSize.Min, area.Height));
        int x = X, y = Y;
        bool onIt = m == Monitor && x < area.X + area.Width && x + w > area.X && y < area.Y + area.Height && y + h > area.Y;
        if (!onIt)
        {
            x = area.X + (area.Width - w) / 2;
            y = area.Y + (area.Height - h) / 2;
        }
        x = Math.Clamp(x, area.X, Math.Max(area.X, area.X + area.Width - w));
        y = Math.Clamp(y, area.Y, Math.Max(area.Y, area.Y + area.Height - h));
        return new WindowPlacement(w, h, x, y, m, Fullscreen);
    }

    /// <summary>The placement kept in the settings file, or null when there is none or it cannot be read (then the defaults hold).</summary>
    public static WindowPlacement? Load(DataFolder data)
    {
        if (SettingsFile.Load(data).Section(Key) is not { } o) return null;
        const int Far = 1 << 20; // beyond any desktop; clamped to the monitors afterwards
        int width = SettingsFile.Whole(o, "width", 1, Far, -1), height = SettingsFile.Whole(o, "height", 1, Far, -1);
        int x = SettingsFile.Whole(o, "x", -Far, Far, int.MinValue), y = SettingsFile.Whole(o, "y", -Far, Far, int.MinValue);
        if (width < 0 || height < 0 || x == int.MinValue || y == int.MinValue)
        {
            Log.Warning($"{data.PathOf(SettingsFile.File)}: the window's place is incomplete or out of range; the window opens at its default size");
            return null;
        }
        return new WindowPlacement(width, height, x, y, SettingsFile.Whole(o, "monitor", 0, 64, 0), SettingsFile.Bool(o, "fullscreen", false));
    }

    /// <summary>Writes the placement into the settings file, keeping its other settings; a failed write is logged and the game goes on.</summary>
    public bool Save(DataFolder data)
    {
        var settings = SettingsFile.Load(data);
        settings.Set(Key, Write());
        return settings.Save();
    }

    /// <summary>The placement as its section of the settings file.</summary>
    public JsonObject Write() => new()
    {
        ["width"] = Width, ["height"] = Height, ["x"] = X, ["y"] = Y,
        ["monitor"] = Monitor, ["fullscreen"] = Fullscreen,
    };
}
