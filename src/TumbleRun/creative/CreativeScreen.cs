using TumbleRun.Platform;

namespace TumbleRun.Creative;

/// <summary>The creative panel over the scene: every switch, field and button of it takes the focus; X (or the way back) closes it.</summary>
public static class CreativeScreen
{
    public const string Name = "creative";
    public const string CloseButton = "close";

    public static readonly ScreenDescriptor Descriptor = new()
    {
        Name = Name,
        Buttons = [new(CloseButton)],
        Back = [CloseButton],
        Focus = [CloseButton],
        Modal = true,
        Widgets = true,
    };
}
