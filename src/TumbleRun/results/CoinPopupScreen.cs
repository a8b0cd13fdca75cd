using TumbleRun.Platform;
using static TumbleRun.Menu.MenuScript;
using static TumbleRun.Menu.ScreenPresses;

namespace TumbleRun.Results;

/// <summary>The free-coins pop-up over the menu's screens: coins for a video, or closed; nothing beneath it answers while it is up.</summary>
public static class CoinPopupScreen
{
    public const string Name = "coins";

    public static readonly ScreenDescriptor Descriptor = new()
    {
        Name = Name,
        Build = b => CoinPopupPrefab.Build(b.Parent, b.Menu().Menu).SceneObject,
        Buttons =
        [
            On(GetMoneyButton, (ms, _) => ms.getCoinsPopup?.GetComponent<GetMoney>()?.ShowAD()),
            On(GetMoneyCloseButton, (ms, _) => ms.CloseCoinPopup()),
        ],
        Back = [GetMoneyCloseButton],
        Focus = [GetMoneyButton],
        Modal = true,
    };
}
