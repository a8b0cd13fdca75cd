/*
 * Tests the cards screen in a play scene: claiming rewards, the look of each card, and moving the
 * strip by drag or tap. The fixture's callback sets prices and claimed suits before the scene is
 * used, then OpenCards opens the screen and steps it. Cards are children of container_items in the
 * order of suits_list, 7.8 units apart. The strip moves left to show later cards, so card n is in
 * the middle when the strip's X is -7.8 * n, and currentSuit is then n.
 */
using TumbleRun.Menu.Cards;
using TumbleRun.State;
using TumbleRun.Tests.Run;
using static TumbleRun.Tests.Menu.MenuScreens;

namespace TumbleRun.Tests.Menu.Cards;

public sealed class CardsTests
{
    /// <summary>
    /// Finds a card by its suit's index in suits_list, so it relies on one child per suit in the
    /// same order. An unknown name gives index -1, which is no valid child.
    /// </summary>
    private static SceneObject Card(CardsScreen s, string suit) =>
        s.container_items!.Transform.GetChild(PublicParam.Of(s.Engine).suits_list.IndexOf(suit)).SceneObject;

    /// <summary>
    /// The second child of a card holds its count text, such as "10/11", so the order of a card's
    /// children matters here.
    /// </summary>
    private static string Count(SceneObject card) => card.Transform.GetChild(1).SceneObject.GetComponentInChildren<TextMesh>()!.Text;

    /// <summary>
    /// 0 with the first card in the middle, -7.8 with the second, and so on to the left.
    /// </summary>
    private static float StripX(CardsScreen s) => s.container_items!.Transform.LocalPosition.X;

    [Fact]
    public void Claiming_a_complete_suits_card_with_the_pointer_pays_its_coins_at_once()
    {
        using var play = new PlaySceneFixture(PublicParam =>
        {
            // A suit is complete when the price is 0 in all eleven slots.
            for (int i = 0; i < 11; i++) PublicParam.boxman_suit_price[i] = 0;
            PublicParam.coins = 5;
        });
        var PublicParam = play.PublicParam;
        var cards = OpenCards(play);
        var boxman = Card(cards, "boxman").GetComponent<FullSuitItem>()!;
        Assert.True(boxman.CanClaim);
        play.Tap(boxman.button!);
        // no video network on the desktop: the reward is given as if the video was watched
        Assert.Equal(5 + boxman.coin_price, PublicParam.coins);
        Assert.Contains("boxman", PublicParam.suits_full_rewarded);
        // The claimed suit is in suits_full_rewarded now, so the same card can't pay a second
        // time.
        Assert.False(boxman.CanClaim);
    }

    [Fact]
    public void Every_card_shows_its_own_suits_icon()
    {
        using var play = new PlaySceneFixture();
        var PublicParam = play.PublicParam;
        var cards = OpenCards(play);
        Assert.NotNull(PublicParam.suitIconsSetStatic);
        foreach (var suit in PublicParam.suits_list)
        {
            var icon = Card(cards, suit).Transform.Find(CardsScreen.IconPart)!.SceneObject.GetComponent<SpriteRenderer>()!;
            // The sprite carries the suit's name, so icons shifted by one place against suits_list
            // would fail here.
            Assert.Equal(suit, icon.Sprite!.Name);
        }
    }

    [Fact]
    public void Cards_show_counts_and_active_inactive_and_claimed_states_also_after_a_restart()
    {
        using var play = new PlaySceneFixture(PublicParam =>
        {
            // Sets up the three states a card can show: iron complete and unclaimed, pepe one slot
            // short, hulk already claimed.
            for (int i = 0; i < 11; i++) PublicParam.iron_suit_price[i] = 0;
            for (int i = 0; i < 10; i++) PublicParam.pepe_suit_price[i] = 0;
            PublicParam.suits_full_rewarded = ["hulk"];
        });
        var PublicParam = play.PublicParam;
        var cards = OpenCards(play);
        var iron = Card(cards, "iron").GetComponent<FullSuitItem>()!;
        var pepe = Card(cards, "pepe").GetComponent<FullSuitItem>()!;
        var hulk = Card(cards, "hulk").GetComponent<FullSuitItem>()!;
        Assert.Equal(PublicParam.suits_list.Count, cards.container_items!.Transform.ChildCount);
        // The count is the number of slots at price 0, so pepe with ten of them reads 10/11.
        Assert.Equal(("11/11", "10/11"), (Count(iron.SceneObject), Count(pepe.SceneObject)));
        Assert.Equal(("iron", 600), (iron.suit_name, iron.coin_price));
        Assert.Equal("600", iron.coins_txt!.Text);
        Assert.True(iron.CanClaim);
        Assert.Equal(iron.icon_active_color, iron.bg_image!.Color);
        Assert.False(pepe.CanClaim);
        // An incomplete suit keeps its button in view, in the inactive colour; it is the claimed
        // card that hides it.
        Assert.True(pepe.button!.ActiveSelf);
        Assert.Equal(pepe.icon_inactive_color, pepe.bg_image!.Color);
        Assert.False(hulk.button!.ActiveSelf);

        // the claim button is what the pointer ray finds on the middle card
        cards.container_items.Transform.LocalPosition = new Vector3(-cards.DistItems * PublicParam.suits_list.IndexOf("iron"), 0, 0);
        // Iron has index 1, so the strip is now at -7.8. The step runs before the button's screen
        // position is read.
        play.Step();
        var hit = HitAt(play, play.ScreenOf(iron.button!));
        Assert.Equal(FullSuitItem.ButtonName, hit!.Name);
        // The ray hits the button object, and the card it belongs to is found through its parent.
        Assert.Same(iron, hit.Transform.Parent!.SceneObject.GetComponent<FullSuitItem>());

        // the claim as the menu makes it, then the next save and a restart
        PublicParam.suits_full_rewarded.Add(iron.suit_name);
        iron.Set_Hide();
        // Saving, then calling Begin on the same store and running the start-up, acts as a
        // restart: what follows is read back from the save.
        PublicParam.SaveGame();
        PublicParam.Begin(play.Store);
        PublicParam.RunStartUp(TumbleRun.Publisher.Tessel.Of(play.Engine).Vars);
        Assert.Contains("iron", PublicParam.suits_full_rewarded);
        // The screen is closed and opened again so that the cards show the reloaded state and not
        // what Set_Hide left behind.
        Close(play, "cards");
        cards = OpenCards(play);
        Assert.False(Card(cards, "iron").GetComponent<FullSuitItem>()!.button!.ActiveSelf);
        Assert.Equal("11/11", Count(Card(cards, "iron")));
        Assert.True(Card(cards, "pepe").GetComponent<FullSuitItem>()!.button!.ActiveSelf);
    }

    /// <summary>
    /// The rows give the strip's position in cards, and the test turns it into units: -1.5 * 7.8 =
    /// -11.7 lies halfway between cards 1 and 2 and goes to the even -2. Just off halfway the
    /// nearest card wins, so -0.51 and -1.49 both give -1.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(-0.51f, -1)]
    [InlineData(-1.49f, -1)]
    public void Release_snaps_to_the_nearest_card_and_to_the_even_one_at_exactly_halfway(float cards, int index)
    {
        const float dist = 7.8f;
        Assert.Equal(index, CardsScreen.SnapIndex(cards * dist, dist));
    }

    [Fact]
    public void Dragging_turns_the_hero_snaps_on_release_and_holds_at_the_ends()
    {
        using var play = new PlaySceneFixture();
        var PublicParam = play.PublicParam;
        var cards = OpenCards(play);
        float w = play.Engine.Screen.Width;
        // The drags run at the height of a card, and their X is a share of the screen width, so
        // they don't depend on the screen's size.
        var y = play.ScreenOf(Card(cards, "boxman")).Y;

        // far right: held at the first card
        Drag(play, new Vector2(w * 0.2f, y), new Vector2(w * 0.9f, y), steps: 20);
        play.Step(20);
        Assert.Equal(0f, StripX(cards), 3);

        // a drag of a little over half a card snaps on to the next one, whose suit the hero wears
        Drag(play, new Vector2(w * 0.6f, y), new Vector2(w * 0.6f - w * 0.13f, y), steps: 20, hold: 20);
        // Drag steps just far enough to process the release. The strip is then past -3.9, half of
        // 7.8, so it must go on to the next card and not back.
        Assert.InRange(StripX(cards), -7.8f, -3.9f);
        play.Step(20);
        Assert.Equal(-7.8f, StripX(cards), 2);
        Assert.Equal(1, cards.currentSuit);
        // The angle is taken modulo 360, so a whole turn counts as facing front.
        Assert.Equal(0f, cards.heroContainer!.Transform.EulerAngles.Y % 360f, 1);

        // far left: held at the last card
        Drag(play, new Vector2(w * 0.95f, y), new Vector2(w * 0.05f, y), steps: 40);
        // The second long drag pushes on towards the end, to show that the strip doesn't stay
        // beyond the last card.
        Drag(play, new Vector2(w * 0.95f, y), new Vector2(w * 0.05f, y), steps: 40);
        play.Step(20);
        int n = PublicParam.suits_list.Count;
        // The last card has index n - 1, so the strip rests at -7.8 * (n - 1); six suits would
        // give -39.
        Assert.Equal(7.8f * (1 - n), StripX(cards), 2);
        Assert.Equal(n - 1, cards.currentSuit);
    }

    [Fact]
    public void A_tap_on_a_card_brings_it_to_the_middle_and_dresses_the_hero_in_its_owned_parts()
    {
        // Owning the iron head alone lets the test tell an owned slot from one that isn't.
        using var play = new PlaySceneFixture(PublicParam => PublicParam.iron_suit_price[0] = 0);
        var cards = OpenCards(play);
        // a card half in view
        cards.container_items!.Transform.LocalPosition = new Vector3(-4.5f, 0, 0);
        play.Step();
        var iron = Card(cards, "iron");
        var at = play.ScreenOf(iron) - new Vector2(play.Engine.Screen.Width * 0.2f, 0);
        // Makes sure the point is on the card itself: over the claim button the ray would return
        // the button, and the tap would test something else.
        Assert.Same(iron, HitAt(play, at));
        play.Input.Tap(at);
        // The strip slides to the card over several frames, so the position is read after 30 of
        // them.
        play.Step(30);
        Assert.Equal(1, cards.currentSuit);
        Assert.Equal(-7.8f, StripX(cards), 2);
        var hero = cards.heroInMenuScript!;
        Assert.False(hero.BodyParts[0]!.ActiveSelf);           // the owned iron head is on
        Assert.True(hero.BodyParts[1]!.ActiveSelf);            // the rest is bare
    }
}
