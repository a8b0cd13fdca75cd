using TumbleRun.Platform;

namespace TumbleRun.Results;

/// <summary>The like question over the HUD; its two buttons answer themselves.</summary>
public static class LikeScreen
{
    public const string Name = "like";

    public static readonly ScreenDescriptor Descriptor = new()
    {
        Name = Name,
        Buttons = [new("like_btn"), new("dislike_btn")],
        Focus = ["like_btn"],
        Modal = true,
    };
}
