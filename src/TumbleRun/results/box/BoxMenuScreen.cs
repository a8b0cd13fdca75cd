using TumbleRun.Platform;
using static TumbleRun.Menu.MenuScript;
using static TumbleRun.Menu.ScreenPresses;

namespace TumbleRun.Results.Box;

/// <summary>The part box after a finished run: take it (for a video, or free the first time) or go on without it.</summary>
public static class BoxMenuScreen
{
    public const string Name = "box";

    public static readonly ScreenDescriptor Descriptor = new()
    {
        Name = Name,
        Build = b => BoxPrefab.Build(b.Parent, b.Menu().Menu).SceneObject,
        Buttons =
        [
            On(GetBoxButton, (ms, _) => ms.vaskParams?.ShowRewardedVideo("stuff", 0)),
            On(GetBoxFirstButton, (ms, _) => ms.vaskParams?.ShowRewardedVideo("stuff_first", 0)),
            On(GetBoxFirstFreeButton, (ms, _) => ms.TakeFreePart()),
            On(SkipBoxButton, (ms, _) => ms.GoOn()),
            On(SkipBoxOneButton, (ms, _) => ms.SkipFirstBox()),
        ],
        // "no, thanks" is the way back too
        Back = [SkipBoxButton, SkipBoxOneButton],
        Focus = [SkipBoxButton, SkipBoxOneButton],
    };
}
