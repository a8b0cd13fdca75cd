using System.Globalization;

namespace TumbleRun.App;

/// <summary>"WxH" window sizes on the command line.</summary>
public static class WindowSize
{
    public const int Min = 90, Max = 16384;

    public static (int w, int h)? Parse(string text, Action<string> error)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            error($"--window expects WIDTHxHEIGHT in pixels, such as 540x960, not '{text}'");
            return null;
        }
        if (w < Min || h < Min || w > Max || h > Max)
        {
            error($"--window sizes run from {Min} to {Max} pixels, not {w}x{h}");
            return null;
        }
        return (w, h);
    }

    /// <summary>Gives the window the size the game asked for, as a window (leaving full screen first); sizes are kept within the window's limits.</summary>
    public static void Apply(Platform.ScreenResolution wanted)
    {
        if (Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        int w = Math.Clamp(wanted.Width, Min, Max), h = Math.Clamp(wanted.Height, Min, Max);
        Raylib_cs.Raylib.SetWindowSize(w, h);
        wanted.Report(w, h, fullScreen: false);
    }
}
