using TumbleRun.Platform;
using static TumbleRun.Menu.MenuScript;
using static TumbleRun.Menu.ScreenPresses;

namespace TumbleRun.Menu.Cards;

/// <summary>The cards of the suits: a complete suit's coins for a video, and back to the results.</summary>
public static class CardsMenuScreen
{
    public const string Name = "cards";

    public static readonly ScreenDescriptor Descriptor = new()
    {
        Name = Name,
        Buttons =
        [
            On(GetCardsMoneyButton, (ms, p) => ms.CardReward(p.Button)),
            On(BackCardsButton, (ms, _) => ms.ShowFinalScreen(false)),
        ],
        Back = [BackCardsButton],
        Focus = [BackCardsButton],
    };
}
