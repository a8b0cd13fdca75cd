using TumbleRun.Platform;

namespace TumbleRun.Run;

/// <summary>The settings before a run (music, sound, privacy); its buttons answer themselves.</summary>
public static class HudSettingsScreen
{
    public const string Name = "settings";
    public const string CloseButton = "close_settings_btn";

    public static readonly ScreenDescriptor Descriptor = new()
    {
        Name = Name,
        Buttons = [new("music_btn"), new("fx_btn"), new("Privacy_btn"), new(CloseButton)],
        Back = [CloseButton],
        Focus = [CloseButton],
        Modal = true,
    };
}
