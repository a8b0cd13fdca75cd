/*
 * Drives the shop's suit strip in a running play scene and checks where it rests, which suit is
 * selected and how a press is told from a drag. Each test starts its own fixture, opens the shop,
 * then reads the strip through three helpers that go by child order: child i of the strip is suit
 * i of suits_list. The strip's local X shows the scroll, and current_suit and SelectedSuitIndex
 * show the selection, so a drag must change the first and leave the others alone. Gestures and
 * scrolling take frames, so the scene is stepped before settled values are read.
 */
using TumbleRun.Menu.Shop;
using TumbleRun.State;
using TumbleRun.Tests.Run;
using static TumbleRun.Tests.Menu.MenuScreens;

namespace TumbleRun.Tests.Menu.Shop;

public sealed class CarouselTests
{
    private static Suits_carousel Carousel(PlaySceneFixture play) => Screen(play, "shop").GetComponentInChildren<Suits_carousel>()!;

    /// <summary>
    /// Items sit 3 units apart and index 0 is centred at X 4, so a selected item i puts the strip
    /// at 4 - 3 * i.
    /// </summary>
    private static float StripX(Suits_carousel c) => c.carousel!.Transform.LocalPosition.X;

    private static SceneObject Item(Suits_carousel c, int i) => c.carousel!.Transform.GetChild(i).SceneObject;

    [Fact]
    public void Opening_builds_one_item_per_suit_and_selects_the_current_suit_in_the_middle()
    {
        using var play = new PlaySceneFixture(PublicParam => PublicParam.current_suit = "pepe", remoteJson: ShopTests.DailyCostumeOn);
        var PublicParam = play.PublicParam;
        var shop = OpenShop(play);
        var c = Carousel(play);
        Assert.Equal(PublicParam.suits_list.Count, c.carousel!.Transform.ChildCount);
        int pepe = PublicParam.suits_list.IndexOf("pepe");
        // The expected X follows from the index: 4 for index 0, 1 for index 1, -2 for index 2.
        // Looking the index up keeps the test valid if the suits are reordered.
        Assert.Equal(-3f * pepe + 4f, StripX(c), 3);
        Assert.Equal(pepe, shop.SelectedSuitIndex);
        var selected = Item(c, pepe);
        Assert.Equal("ItemSuit", selected.Name);
        Assert.Equal(0f, selected.Transform.Position.X, 3);             // the middle of the view
        Assert.Same(c.selectSprite, selected.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal((1f, 1f), (selected.Transform.LocalScale.X, selected.GetComponent<SpriteRenderer>()!.Color.A));
        // far items fade and shrink
        var far = Item(c, PublicParam.suits_list.Count - 1);
        // The last suit stands in for a far item, which holds only while "pepe" is not itself near
        // the end of the list.
        Assert.True(far.GetComponent<SpriteRenderer>()!.Color.A < 0.01f);
        Assert.True(far.Transform.LocalScale.X < 1f);
    }

    [Fact]
    public void A_current_suit_not_in_the_list_selects_the_first_suit()
    {
        // The saved suit is set before the scene starts, so opening has to replace it:
        // current_suit itself is rewritten to the first suit, and the strip rests at 4 - 3 * 0 =
        // 4.
        using var play = new PlaySceneFixture(PublicParam => PublicParam.current_suit = "lego");   // out of play without the daily costume
        var shop = OpenShop(play);
        var PublicParam = play.PublicParam;
        Assert.DoesNotContain("lego", PublicParam.suits_list);
        Assert.Equal(PublicParam.suits_list[0], PublicParam.current_suit);
        Assert.Equal(0, shop.SelectedSuitIndex);
        Assert.Equal(4f, StripX(Carousel(play)), 3);
    }

    [Fact]
    public void Status_icons_lock_suits_above_the_level_and_clock_the_date_opened_suit_until_its_day()
    {
        // The start time is now, so the suit opened by date is still waiting when the shop first
        // opens.
        using var play = new PlaySceneFixture(PublicParam => PublicParam.gameTimeStart = DateTime.Now, remoteJson: ShopTests.DailyCostumeOn);
        var PublicParam = play.PublicParam;
        OpenShop(play);
        var c = Carousel(play);
        // Child 1 of an item holds its status icon. The item is looked up again on each call, so
        // the same helper also serves after the shop is reopened.
        SceneObject Status(string suit) => Item(c, PublicParam.suits_list.IndexOf(suit)).Transform.GetChild(1).SceneObject;
        Assert.False(Status("boxman").ActiveSelf);
        Assert.True(Status("dino").ActiveSelf);
        Assert.Same(c.lock_icon, Status("dino").GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(c.clock_icon, Status("lego").GetComponent<SpriteRenderer>()!.Sprite);

        // once the day has passed, no status icon though its open level is above the player's
        play.Engine.WallClock.Set(PublicParam.gameTimeStart.AddDays(3));
        // The shop is closed and opened again before the icon is read, so that the icon is worked
        // out under the new clock time.
        Close(play, "shop");
        OpenShop(play);
        Assert.False(Status("lego").ActiveSelf);
    }

    [Fact]
    public void A_tap_selects_the_item_and_a_drag_scrolls_without_selecting()
    {
        using var play = new PlaySceneFixture();
        var PublicParam = play.PublicParam;
        var shop = OpenShop(play);
        var c = Carousel(play);
        var at = play.ScreenOf(Item(c, 1));

        // a press that moves less than 0.02 of the screen is a tap
        float small = play.Engine.Screen.Width * 0.01f;
        // The finger moves 0.01 of the width, half the limit of 0.02, so Moved stays false and the
        // release counts as a tap on item 1.
        Drag(play, at, at + new Vector2(small, 0), steps: 2);
        Assert.False(c.Moved);
        play.Step(20);
        Assert.Equal(PublicParam.suits_list[1], PublicParam.current_suit);
        Assert.Equal(1, shop.SelectedSuitIndex);
        // Item 1 is centred at 4 - 3 * 1 = 1, reached within the 20 frames stepped above.
        Assert.Equal(1f, StripX(c), 3);

        // a longer move scrolls and selects nothing
        at = play.ScreenOf(Item(c, 2));
        // The position of item 2 was read after the selection moved the strip; an earlier reading
        // would press another place. The drag covers 0.1 of the width, five times the tap limit,
        // and goes left, so X must fall from 1.
        Drag(play, at, at - new Vector2(play.Engine.Screen.Width * 0.1f, 0), steps: 6);
        Assert.True(c.Moved);
        play.Step(30);
        Assert.Equal(PublicParam.suits_list[1], PublicParam.current_suit);
        Assert.True(StripX(c) < 0.5f);
    }

    [Fact]
    public void A_drag_is_held_between_the_strips_bounds()
    {
        using var play = new PlaySceneFixture(remoteJson: ShopTests.DailyCostumeOn);
        OpenShop(play);
        var c = Carousel(play);
        // The left bound checked below belongs to a strip of nine items, so the count is pinned
        // first; a suit added to the list fails here rather than at a puzzling X.
        Assert.Equal(9, c.carousel!.Transform.ChildCount);
        float w = play.Engine.Screen.Width;
        var at = play.ScreenOf(Item(c, 0));
        // The drag crosses 0.9 of the width, more than the strip can follow, so it ends at the
        // bound and not where the finger let go. The height comes from item 0, which keeps the
        // press on the strip.
        Drag(play, new Vector2(w * 0.95f, at.Y), new Vector2(w * 0.05f, at.Y), steps: 40);
        Assert.Equal(-16f, StripX(c), 3);
        Drag(play, new Vector2(w * 0.05f, at.Y), new Vector2(w * 0.95f, at.Y), steps: 40);
        play.Step(60);                       // a rightward fling coasts, and stays in bounds
        Assert.Equal(4f, StripX(c), 3);
    }

    [Fact]
    public void A_press_outside_the_strip_starts_no_drag()
    {
        using var play = new PlaySceneFixture();
        OpenShop(play);
        var c = Carousel(play);
        float x = StripX(c);
        // A shop slot is on the same screen but off the strip, so a 200 pixel move from it must
        // leave X as it was.
        var slot = play.ScreenOf(Screen(play, "shop").GetComponent<ShopScript>()!.itemsSuit[5]!);
        Drag(play, slot, slot + new Vector2(200, 0));
        Assert.False(c.Dragging);
        Assert.Equal(x, StripX(c), 3);
    }
}
