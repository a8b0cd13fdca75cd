using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Menu.Shop;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.Scenes;
using static TumbleRun.Scenes.UiKit;

namespace TumbleRun.Menu.Cards;

/// <summary>
/// The cards screen of the menu layer: a strip of suit cards in the interface camera's world units
/// (its holder stands at world x 0 unscaled, so the strip's local x is its world x), the menu hero
/// above it, and the way back.
/// </summary>
public static class CardsPrefab
{
    public const string BackButton = "Back_cards_button";
    public const string OpenButton = "Show_cards_btn";

    public static readonly Color CardColour = new(1f, 1f, 1f, 1f);

    public sealed class Built
    {
        public required SceneObject Screen { get; init; }
        public required CardsScreen Cards { get; init; }
    }

    public static Built Build(State.PublicParam PublicParam, Transform menu, Platform.Camera uiCamera)
    {
        ShopPrefab.EnsureSuitContent(PublicParam);
        var art = HudArt.Shared;
        var screen = Fill(menu, "cards");
        var cards = screen.AddComponent<CardsScreen>();
        cards.cameraUI = uiCamera;
        ShopPrefab.SpriteBackdrop(screen.Transform, new Color(0.93f, 0.88f, 1f, 1f));

        var title = Text3D(screen.Transform, "title", "SUIT CARDS", new Vector3(0, 830, 0), 100, Color.White).SceneObject;
        // the balance the card rewards add to
        Shop.CoinBalance.Build(screen.Transform);
        var back = MenuLayer.RayButton(screen.Transform, BackButton, new Vector2(0, -860), new Vector2(360, 130), UiKit.Calm, art.Restart, "BACK");

        // the menu hero above the strip; its holder's scale is the screen's to set
        var stand = Node(screen.Transform, "hero stand", new Vector3(0f, 330f, -250f));
        stand.Transform.LocalScale = new Vector3(30f);
        var heroContainer = Node(stand.Transform, "heroContainer", Vector3.Zero);
        heroContainer.Transform.LocalScale = new Vector3(6.5f);
        var dummy = MenuDummy.Build();
        dummy.Turntable.Transform.SetParent(heroContainer.Transform, false);
        dummy.Turntable.Transform.LocalPosition = new Vector3(0f, -0.9f, 0f);
        dummy.Menu.rotateHero = false;
        cards.heroContainer = heroContainer;
        cards.heroInMenuScript = dummy.Menu;

        var holder = Node(screen.Transform, "cards holder", new Vector3(0f, -330f, -100f));
        holder.Transform.LocalScale = new Vector3(Hud.PixelsPerUnit);
        var strip = Node(holder.Transform, CardsScreen.StripName, Vector3.Zero);
        var band = strip.AddComponent<BoxCollider>();
        band.Size = new Vector3(160f, 8f, 0.2f);
        band.Center = new Vector3(60f, 0f, 0.4f);
        cards.container_items = strip;
        cards.costume_item = CardTemplate(art);
        // the way back is there at once
        cards.startObjects = [title];
        _ = back;
        screen.SetActive(false);
        return new Built { Screen = screen, Cards = cards };
    }

    private static readonly Lazy<Sprite> cardPicture = new(MakeCardPicture);

    private static Sprite CardPicture() => cardPicture.Value;

    private static Sprite MakeCardPicture()
    {
        var s = Sprite.Create("card", 96, 128, p => p.RoundedRect(new Rect(0, 0, 96, 128), 12, Color.White));
        s.PixelsPerUnit = 128f / 7.5f;
        return s;
    }

    /// <summary>The card: its background picture, count, claim button, claim label and the suit's
    /// icon, each found by its name.</summary>
    private static SceneObject CardTemplate(HudArt art)
    {
        var card = new SceneObject(CardsScreen.CardName) { Layer = UiLayer };
        card.AddComponent<BoxCollider>().Size = new Vector3(5.8f, 7.5f, 0.2f);
        var item = card.AddComponent<FullSuitItem>();

        var bgHolder = Node(card.Transform, CardsScreen.BackgroundPart, Vector3.Zero);
        var bg = Node(bgHolder.Transform, "picture", Vector3.Zero).AddComponent<SpriteRenderer>();
        bg.Sprite = CardPicture();
        // flat pictures are drawn in order, not by depth: background, then button and icon, then what is on them
        bg.SortingOrder = 1;

        var countHolder = Node(card.Transform, CardsScreen.CountPart, new Vector3(0f, 2.8f, -0.1f));
        Text3D(countHolder.Transform, "text", "0/11", Vector3.Zero, 0.9f, Color.White).SortingOrder = 3;

        var button = Node(card.Transform, FullSuitItem.ButtonName, new Vector3(0f, -2.6f, -0.1f));
        button.AddComponent<BoxCollider>().Size = new Vector3(4.6f, 1.5f, 0.2f);
        var buttonBg = button.AddComponent<SpriteRenderer>();
        buttonBg.Sprite = ButtonPicture();
        buttonBg.SortingOrder = 2;
        item.bg_image = buttonBg;
        item.coins_icon = Sprite3D(button.Transform, "coin", art.Coin, new Vector3(-1.3f, 0f, -0.05f), 0.8f, Color.White);
        item.ad_icon = Sprite3D(button.Transform, "video", Icons.Play, new Vector3(1.6f, 0f, -0.05f), 0.7f, Color.White);
        item.coins_txt = Text3D(button.Transform, "coins", "0", new Vector3(0.2f, 0f, -0.05f), 0.7f, Color.White);
        item.label_txt = Text3D(card.Transform, "claim", FullSuitItem.WhyNotCaption, new Vector3(0f, -1.4f, -0.1f), 0.4f, HudArt.Ink);
        item.button = button;
        item.coins_icon.SortingOrder = item.ad_icon.SortingOrder = item.coins_txt.SortingOrder = item.label_txt.SortingOrder = 3;

        Sprite3D(card.Transform, CardsScreen.IconPart, Icons.Get("boxman"), new Vector3(0f, 0.4f, -0.1f), 3.2f, Color.White).SortingOrder = 2;
        return card;
    }

    private static readonly Lazy<Sprite> buttonPicture = new(() =>
    {
        var s = Sprite.Create("card_button", 184, 60, p => p.RoundedRect(new Rect(0, 0, 184, 60), 22, UiKit.Good));
        s.PixelsPerUnit = 60f / 1.5f;
        return s;
    });

    private static Sprite ButtonPicture() => buttonPicture.Value;
}
