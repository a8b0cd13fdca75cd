/*
 * Follows the --screen option from the command line to the opened menu. The first test checks that
 * Cli.Run accepts the name and passes it on; the second hands the name to Game.Register as
 * StartScreen and loads the play scene twice on one engine, because the choice applies to the
 * first load only.
 */
using TumbleRun.App;
using TumbleRun.Menu.Cards;
using TumbleRun.Menu.Shop;
using TumbleRun.Publisher;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Tests.Menu;

public sealed class StartScreenTests
{
    [Theory]
    [InlineData("shop")]
    [InlineData("cards")]
    public void The_screen_option_names_shop_or_cards(string name)
    {
        // The callback stands where the game would launch, so the parsed options are caught
        // without running anything.
        AppOptions? seen = null;
        Assert.Equal(0, TumbleRun.App.Cli.Run(["--screen", name], o => { seen = o; return 0; }, new StringWriter()));
        Assert.Equal(name, seen!.Screen);

        var err = new StringWriter();
        // The callback returns 0, so exit code 2 can only come from the parser refusing the name.
        Assert.Equal(2, TumbleRun.App.Cli.Run(["--screen", "bogus"], _ => 0, err));
        Assert.Contains("results, box, defeat, coins, shop, cards", err.ToString());
    }

    [Theory]
    [InlineData("shop", "cards")]
    [InlineData("cards", "shop")]
    public void The_first_scene_opens_on_the_screen_and_the_next_run_starts_as_usual(string open, string closed)
    {
        using var engine = new Engine();
        // The full name is required because the local variable hides the type of the same name.
        var PublicParam = TumbleRun.State.PublicParam.Of(engine);
        PublicParam.Begin(new MemorySaveStore());
        engine.InputSource = new ScriptedInput();
        Game.Register(engine, new GameSettings { StartScreen = open });
        engine.Scenes.LoadNow(Game.PlaySceneName);
        for (int i = 0; i < 30; i++) engine.Frame(1f / 60f);

        var ui = engine.Find(CameraUI.ObjectName)!.GetComponent<CameraUI>()!;
        Assert.True(ui.menu!.ActiveSelf);
        Assert.True(ui.menu.Transform.Find(open)!.SceneObject.ActiveSelf);
        Assert.False(ui.menu.Transform.Find(closed)!.SceneObject.ActiveSelf);
        // the screen built itself: its controller is on
        var shown = ui.menu.Transform.Find(open)!.SceneObject;
        Assert.True(open == "cards" ? shown.GetComponent<CardsScreen>()!.IsActiveAndEnabled : shown.GetComponent<ShopScript>()!.IsActiveAndEnabled);
        // The cards screen builds one child per suit in the list.
        if (open == "cards") Assert.Equal(PublicParam.suits_list.Count, shown.GetComponent<CardsScreen>()!.container_items!.Transform.ChildCount);

        engine.Scenes.LoadNow(Game.PlaySceneName);
        engine.Frame(1f / 60f);
        // The reload builds a new scene, so the CameraUI must be looked up again.
        ui = engine.Find(CameraUI.ObjectName)!.GetComponent<CameraUI>()!;
        Assert.False(ui.menu!.ActiveSelf);
        Assert.True(ui.tapToPlay!.ActiveSelf);
    }
}
