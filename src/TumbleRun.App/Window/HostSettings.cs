using Raylib_cs;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// Applies the player's settings that belong to the window (full screen, frame cap, vsync) in the
/// frame they change, and saves every change: one press, one save. A toggle made with the keys
/// (F11, Alt+Enter) is taken into the settings so the screen shows it. Full screen pressed is saved
/// with the window's place in that same save, so a game that is killed afterwards still opens as
/// chosen.
/// </summary>
internal sealed class HostSettings(Engine engine, DataFolder? data, bool ownFrameRate, bool window = true, WindowKeeper? keeper = null)
{
    private int applied = -1;

    /// <summary>After the game's frame: what changed is applied and saved.</summary>
    public void Apply()
    {
        var s = engine.Settings;
        bool full = window ? Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) : s.FullScreen;
        if (applied < 0)
        {
            // the window opened as its own place and the command line say
            s.FullScreen = full;
            applied = -2;
        }
        else if (s.Revision == applied && full != s.FullScreen)
        {
            s.FullScreen = full;
            applied = s.Revision;
        }
        if (s.Revision == applied) return;
        bool first = applied == -2;
        bool toggled = window && full != s.FullScreen;
        if (toggled)
        {
            Raylib.ToggleBorderlessWindowed();
            Log.Info($"full screen {(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "on" : "off")}");
        }
        if (window && ownFrameRate)
        {
            Raylib.SetTargetFPS(s.FrameCap);
            if (s.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (!first && data != null) PlayerSettingsFile.Save(data, s, toggled ? keeper?.Place() : null);
        applied = s.Revision;
    }
}
