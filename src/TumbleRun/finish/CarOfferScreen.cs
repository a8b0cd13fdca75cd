using TumbleRun.Platform;

namespace TumbleRun.Finish;

/// <summary>The offer of a reached car at the finish: take it for a video, or skip it; its buttons answer themselves.</summary>
public static class CarOfferScreen
{
    public const string Name = "car offer";
    public const string TakeButton = "getCarBtn";
    public const string SkipButton = "skipCarBtn";

    public static readonly ScreenDescriptor Descriptor = new()
    {
        Name = Name,
        Buttons = [new(TakeButton), new(SkipButton)],
        Back = [SkipButton],
        Focus = [TakeButton],
    };
}
