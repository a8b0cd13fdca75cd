using TumbleRun.Menu.Cards;
using TumbleRun.Menu.Shop;
using TumbleRun.Tests.Run;

namespace TumbleRun.Tests.Menu;

/// <summary>Opens the menu layer's screens of a play scene as the menu controller does: the layer, then the screen on the engine's stack.</summary>
internal static class MenuScreens
{
    public static SceneObject Screen(PlaySceneFixture play, string name) =>
        play.Ui.menu!.Transform.Find(name)!.SceneObject;

    public static ShopScript OpenShop(PlaySceneFixture play)
    {
        play.Ui.menu!.SetActive(true);
        var screen = Screen(play, "shop");
        Screens.Of(play.Engine).Open(ShopScreen.Name);
        play.Step(30);          // the carousel selects the current suit after 0.1 s
        return screen.GetComponent<ShopScript>()!;
    }

    public static CardsScreen OpenCards(PlaySceneFixture play)
    {
        play.Ui.menu!.SetActive(true);
        var screen = Screen(play, "cards");
        Screens.Of(play.Engine).Close(CardsMenuScreen.Name);
        screen.SetActive(false);
        Screens.Of(play.Engine).Open(CardsMenuScreen.Name);
        play.Step(20);
        return screen.GetComponent<CardsScreen>()!;
    }

    public static void Close(PlaySceneFixture play, string name) => Screens.Of(play.Engine).Close(name);

    public static ShopItem Slot(ShopScript shop, int i) => shop.itemsSuit[i]!.GetComponent<ShopItem>()!;

    public static bool SlotTappable(ShopScript shop, int i) => shop.itemsSuit[i]!.GetComponent<BoxCollider>()!.Enabled;

    /// <summary>What the interface camera's pointer ray hits at a screen point.</summary>
    public static SceneObject? HitAt(PlaySceneFixture play, Vector2 screen)
    {
        var ray = play.Ui.thisUiCamera!.ScreenPointToRay(screen);
        return play.Engine.Physics.Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, ~0, out var hit) ? hit.SceneObject : null;
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, stay <paramref name="hold"/> frames, release there.</summary>
    public static void Drag(PlaySceneFixture play, Vector2 from, Vector2 to, int steps = 10, int hold = 0)
    {
        play.Input.Then(i => i.PressPointer(from));
        for (int k = 1; k <= steps; k++)
        {
            var p = Vector2.Lerp(from, to, k / (float)steps);
            play.Input.Then(i => i.SetPointerPosition(p));
        }
        for (int k = 0; k < hold; k++) play.Input.Then(i => i.SetPointerPosition(to));
        play.Input.Then(i => i.ReleasePointer(to));
        play.Step(steps + hold + 2);
    }
}
