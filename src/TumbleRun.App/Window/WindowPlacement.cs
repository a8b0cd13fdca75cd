using System.Text.Json;
using System.Text.Json.Nodes;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>A monitor's place on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// The window as the player left it: its windowed size and position (desktop pixels), the
/// monitor it was on, and whether it was full screen. Kept under "window" in the data folder's
/// settings file, apart from the saved progress.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int X, int Y, int Monitor, bool Fullscreen)
{
    public const string SettingsFileName = "settings.json";
    private const string Key = "window";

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
        var path = data.PathOf(SettingsFileName);
        try
        {
            if (!File.Exists(path)) return null;
            if (JsonNode.Parse(File.ReadAllText(path))?[Key] is not JsonObject o) return null;
            return new WindowPlacement(
                (int)o["width"]!, (int)o["height"]!, (int)o["x"]!, (int)o["y"]!,
                (int?)o["monitor"] ?? 0, (bool?)o["fullscreen"] ?? false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException or NullReferenceException or ArgumentException)
        {
            Log.Warning($"{path}: the window's place could not be read ({e.Message}); the window opens at its default size");
            return null;
        }
    }

    /// <summary>Writes the placement into the settings file, keeping its other settings; a failed write is logged and the game goes on.</summary>
    public bool Save(DataFolder data)
    {
        var path = data.PathOf(SettingsFileName);
        try
        {
            JsonObject root;
            try { root = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? new JsonObject() : new JsonObject(); }
            catch (JsonException) { root = new JsonObject(); } // a broken file is replaced whole
            root[Key] = new JsonObject
            {
                ["width"] = Width, ["height"] = Height, ["x"] = X, ["y"] = Y,
                ["monitor"] = Monitor, ["fullscreen"] = Fullscreen,
            };
            // a new file renamed over the old one, so a crash mid-write leaves one or the other
            var temp = path + ".tmp";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(f, new JsonWriterOptions { Indented = true })) root.WriteTo(writer);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: the window's place could not be saved ({e.Message})");
            return false;
        }
    }
}
