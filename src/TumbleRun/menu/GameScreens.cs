using TumbleRun.Creative;
using TumbleRun.Finish;
using TumbleRun.Menu.Cards;
using TumbleRun.Menu.Shop;
using TumbleRun.Platform;
using TumbleRun.Results;
using TumbleRun.Results.Box;
using TumbleRun.Run;

namespace TumbleRun.Menu;

/// <summary>
/// Every screen of the game, one line each: the descriptor in the screen's own folder says what
/// it is; the menu layer builds those with a builder, in this order (later ones draw over earlier).
/// </summary>
public static class GameScreens
{
    public static readonly ScreenDescriptor[] All =
    [
        ResultsScreen.Descriptor,
        BoxMenuScreen.Descriptor,
        ShopScreen.Descriptor,
        CardsMenuScreen.Descriptor,
        CoinPopupScreen.Descriptor,
        DefeatScreen.Descriptor,
        LikeScreen.Descriptor,
        HudSettingsScreen.Descriptor,
        CarOfferScreen.Descriptor,
        CreativeScreen.Descriptor,
    ];

    public static void Register(Engine engine) => Platform.Screens.Of(engine).Register(All);
}

/// <summary>What a menu screen's builder gets: the menu layer and the run controller it belongs to.</summary>
public sealed record MenuBuild(CameraUI Ui, MenuScript Menu, Platform.Camera UiCamera, Transform UiRoot, State.PublicParam PublicParam);

/// <summary>The game's side of a press the screens hand on.</summary>
public static class ScreenPresses
{
    public static MenuBuild Menu(this ScreenBuild b) => (MenuBuild)b.Context!;

    /// <summary>The menu controller of a pressed screen (the menu layer's, found once a press).</summary>
    public static MenuScript? Menu(this ScreenPress p) =>
        p.Entry.Root?.GetComponentInParent<MenuScript>() ?? Ui(p)?.MenuScript;

    public static CameraUI? Ui(this ScreenPress p) => p.Engine.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>();

    /// <summary>A button of the menu's table: its name and what a completed tap on it does.</summary>
    public static ScreenButton On(string name, Action<MenuScript, ScreenPress> run) =>
        new(name, p => { if (p.Menu() is { } ms) run(ms, p); });
}
