/*
 * Feeds mouse states through TapPointer into the scene's input and checks that the carousel and
 * the cards answer as they do to a finger. MouseDrag queues a whole gesture, one state per frame,
 * then steps the scene through it; the tests step on afterwards to let the strips settle before
 * reading them.
 */
using TumbleRun.App;
using TumbleRun.Menu.Shop;
using TumbleRun.State;
using TumbleRun.Tests.Run;
using static TumbleRun.Tests.Menu.MenuScreens;

namespace TumbleRun.Tests.Menu.Shop;

/// <summary>The window's mouse, through the same pointer the window feeds, on the carousel and the cards.</summary>
public sealed class MouseDragTests
{
    private static readonly TapSources Up = new(false, false, true, false, false, false, false, false);
    /// <summary>
    /// Click and Held are copies of Up that differ only in the flags named, so any other flag set
    /// in Up carries over to the whole gesture. Clicked is set for the first frame alone.
    /// </summary>
    private static readonly TapSources Click = Up with { Clicked = true, MouseDown = true };
    private static readonly TapSources Held = Up with { MouseDown = true };

    /// <summary>A left-button press at <paramref name="from"/>, the mouse moved to <paramref name="to"/> while held, released there.</summary>
    private static void MouseDrag(PlaySceneFixture play, Vector2 from, Vector2 to, int steps)
    {
        // One pointer serves the press, the moves and the release, so the gesture reaches it as a
        // single sequence.
        var tap = new TapPointer();
        play.Input.Then(i => tap.Apply(i, from, Click));
        for (int k = 1; k <= steps; k++)
        {
            // p is declared inside the loop so that each queued action keeps its own point. The
            // cast avoids integer division, which would give 0 until the last step.
            var p = Vector2.Lerp(from, to, k / (float)steps);
            play.Input.Then(i => tap.Apply(i, p, Held));
        }
        play.Input.Then(i => tap.Apply(i, to, Up));
        // One frame for the press, one per move and one for the release make steps + 2; fewer
        // would leave the release in the queue.
        play.Step(steps + 2);
    }

    [Fact]
    public void A_mouse_click_selects_a_suit_and_a_mouse_drag_scrolls_without_selecting()
    {
        using var play = new PlaySceneFixture();
        var PublicParam = play.PublicParam;
        var shop = OpenShop(play);
        var c = Screen(play, "shop").GetComponentInChildren<Suits_carousel>()!;
        float w = play.Engine.Screen.Width;
        var item1 = play.ScreenOf(c.carousel!.Transform.GetChild(1).SceneObject);

        // 0.015 and, below, 0.025 of the width lie on either side of the 0.02 tap limit.
        MouseDrag(play, item1, item1 + new Vector2(w * 0.015f, 0), 3);
        play.Step(20);
        Assert.Equal(PublicParam.suits_list[1], PublicParam.current_suit);

        var item2 = play.ScreenOf(c.carousel.Transform.GetChild(2).SceneObject);
        float before = c.carousel.Transform.LocalPosition.X;
        // Each of the three moves is only about 0.008 of the width, so the limit is passed by the
        // distance from the press, not by a single move.
        MouseDrag(play, item2, item2 - new Vector2(w * 0.025f, 0), 3);
        play.Step(20);
        Assert.True(c.Moved);
        Assert.Equal(PublicParam.suits_list[1], PublicParam.current_suit);
        Assert.NotEqual(before, c.carousel.Transform.LocalPosition.X);
        Assert.Equal(1, shop.SelectedSuitIndex);
    }

    [Fact]
    public void A_mouse_drag_on_the_cards_moves_the_strip_to_the_next_card()
    {
        using var play = new PlaySceneFixture();
        var cards = OpenCards(play);
        float w = play.Engine.Screen.Width;
        var at = play.ScreenOf(cards.container_items!.Transform.GetChild(0).SceneObject);
        MouseDrag(play, at, at - new Vector2(w * 0.2f, 0), 30);
        play.Step(20);
        // One card on means the strip rests one card spacing left of zero; the 20 frames above let
        // it get there.
        Assert.Equal(-cards.DistItems, cards.container_items.Transform.LocalPosition.X, 2);
        Assert.Equal(1, cards.currentSuit);
    }
}
