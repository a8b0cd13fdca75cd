using TumbleRun.Platform;
using static TumbleRun.Menu.MenuScript;
using static TumbleRun.Menu.ScreenPresses;

namespace TumbleRun.Menu.Shop;

/// <summary>The shop: the suit's slots to buy or wear, free coins, and back to the results.</summary>
public static class ShopScreen
{
    public const string Name = "shop";

    public static readonly ScreenDescriptor Descriptor = new()
    {
        Name = Name,
        Buttons =
        [
            On(ItemButton, (_, p) =>
            {
                if (p.Button?.GetComponent<ShopItem>() is { shop_script: { } shop }) shop.ItemPress(p.Button);
            }),
            On(FreeCoinsButton, (ms, _) => ms.shop?.GetComponent<ShopScript>()?.GetFreeContsBtn()),
            On(BackButton, (ms, _) => ms.BackToResults()),
        ],
        Back = [BackButton],
        Focus = [BackButton],
    };
}
