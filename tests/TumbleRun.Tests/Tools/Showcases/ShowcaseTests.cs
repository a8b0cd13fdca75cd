/*
 * Loads the runners showcase into an engine without a window, plays it for twelve seconds and
 * checks the hero, the two bots and the menu figures, and that the showcase left the player's
 * suits and prices untouched.
 */
using TumbleRun.Tools;
using TumbleRun.Hero;
using TumbleRun.State;

namespace TumbleRun.Tests.Tools.Showcases;

public sealed class ShowcaseTests
{
    [Fact]
    public void The_runners_showcase_runs_its_course_headless()
    {
        using var e = new Engine(new EngineOptions { Seed = 3 });
        RunnersShowcase.Load(e);
        var PublicParam = TumbleRun.State.PublicParam.Of(e);
        var hero = e.FindComponent<HeroController>()!;
        // A fixed step of a sixtieth of a second makes these 720 frames twelve seconds of play,
        // however fast the machine is.
        for (int i = 0; i < 12 * 60; i++) e.Frame(1f / 60f);
        Assert.True(hero.bodyHero!.Position.Z > 15f, $"the hero got to {hero.bodyHero.Position.Z}");
        Assert.True(hero.damage_count > 0, "hits knocked parts off");
        Assert.True(hero.damage_max < hero.armor);
        var bots = e.ActiveScene.Roots.Select(r => r.GetComponent<Bot>()).Where(b => b != null).ToList();
        Assert.Equal(2, bots.Count);
        Assert.All(bots, b => Assert.True(b!.bodyHero!.Position.Z > 10f));
        Assert.Equal(9, e.ActiveScene.Roots.Count(r => r.Transform.ChildCount > 0 && r.Transform.GetChild(0).SceneObject.GetComponent<HeroInMenu>() != null));
        // The player's own choices and prices are as they were.
        Assert.All(PublicParam.suits_wear, s => Assert.Equal("", s));
        // A bought part would have price 0, so prices equal to the catalogue's show that nothing
        // was bought.
        Assert.Equal(SuitCatalogue.InitialPrices("dino"), PublicParam.dino_suit_price);
    }
}
