using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Menu.Cards;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.Scenes;
using TumbleRun.State;
using static TumbleRun.Scenes.UiKit;

namespace TumbleRun.Menu.Shop;

/// <summary>
/// The shop screen of the menu layer: the suits carousel at the top, the dressed menu hero, the
/// eleven part slots in a grid, the lock and countdown pop-ups, the back and free-coins buttons;
/// and the promotion button of the date-opened suit on the run's HUD.
/// Canvas units are reference pixels; the carousel and the part models are 3D objects in front of
/// the canvas, the carousel's strip in the interface camera's world units (96 pixels a unit).
/// </summary>
public static class ShopPrefab
{
    public const string BackButton = "back_button";
    public const string FreeCoinsButton = "free_coins_btn";
    public const string ItemButton = "item";

    /// <summary>The screens of this layer the game can open on at start (--screen).</summary>
    public static readonly string[] StartScreens = ["shop", "cards"];

    public static readonly Color BgOff = new(0.55f, 0.75f, 1f, 1f);
    public static readonly Color BgOn = new(0.86f, 0.93f, 1f, 1f);
    public static readonly Color Worn = new(0.62f, 0.93f, 0.62f, 1f);

    /// <summary>Where slot i of the grid sits (four a row, the last row of three centred).</summary>
    public static Vector2 SlotPlace(int i)
    {
        int row = i / 4, col = i % 4;
        int inRow = row < 2 ? 4 : 3;
        return new Vector2((col - (inRow - 1) * 0.5f) * 250f, -60f - row * 265f);
    }

    /// <summary>Puts the suits' part models and pictures into the game state where the game-state
    /// object carries none (as in a scene built in code).</summary>
    public static void EnsureSuitContent(PublicParam PublicParam)
    {
        if (PublicParam.boxmanWearedStatic == null) SuitModels.Register(PublicParam);
        PublicParam.suitIconsSetStatic ??= Icons.Suits();
        PublicParam.suitBgSetStatic ??= SuitBackgrounds();
        if (PublicParam.current_suit_price == null) PublicParam.SettCurrentSuit();
    }

    private static readonly Lazy<object[]> backgrounds = new(MakeSuitBackgrounds);

    /// <summary>One card background per suit icon, in the icon set's order, tinted after the suit.</summary>
    public static object[] SuitBackgrounds() => backgrounds.Value;

    private static object[] MakeSuitBackgrounds()
    {
        var names = Icons.SuitNames;
        var list = new object[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var tint = SuitTint(names[i]);
            var back = Sprite.Create("bg_" + names[i], 96, 128, p =>
            {
                p.RoundedRect(new Rect(0, 0, 96, 128), 12, tint);
                p.VerticalShade(1.15f, 0.8f);
            });
            // a card is 7.5 units tall
            back.PixelsPerUnit = 128f / 7.5f;
            list[i] = back;
        }
        return list;
    }

    private static Color SuitTint(string suit) => SuitCatalogue.Get(suit).Tint;

    public sealed class Built
    {
        public required SceneObject Screen { get; init; }
        public required ShopScript Shop { get; init; }
        public required Suits_carousel Carousel { get; init; }
    }

    /// <summary>The shop screen under the menu canvas, inactive.</summary>
    public static Built Build(PublicParam PublicParam, Transform menu, MenuScript menuScript, Platform.Camera uiCamera)
    {
        EnsureSuitContent(PublicParam);
        var art = HudArt.Shared;
        var screen = Fill(menu, "shop");
        var shop = screen.AddComponent<ShopScript>();
        shop.menuScript = menuScript;
        shop.bg = SpriteBackdrop(screen.Transform, BgOn);
        shop.bg_on = BgOn;
        shop.bg_off = BgOff;
        var revealed = new List<SceneObject?>();

        CoinBalance.Build(screen.Transform);

        // the dressed hero between the carousel and the slots
        var stand = Node(screen.Transform, "hero stand", new Vector3(0f, 300f, -200f));
        stand.Transform.LocalScale = new Vector3(150f);
        var dummy = MenuDummy.Build();
        dummy.Turntable.Transform.SetParent(stand.Transform, false);
        dummy.Turntable.Transform.LocalPosition = new Vector3(0f, -0.9f, 0f);
        shop.HeroInMenu = dummy.Menu;

        var power = MenuLayer.Panel3D(screen.Transform, "power", new Vector2(330, 330), new Vector2(220, 90), new Color(1f, 1f, 1f, 0.9f));
        Pic(power, "shield", new Vector2(-60, 0), 70, art.Shield);
        shop.defense_txt_informer = Txt(power, "value", "11", new Vector2(35, 0), 54, HudArt.Ink);
        revealed.Add(power);

        // the eleven part slots
        for (int i = 0; i < ShopScript.SlotCount; i++)
        {
            var slot = BuildSlot(screen.Transform, shop, i, art);
            shop.itemsSuit[i] = slot;
            revealed.Add(slot);
        }

        // the lock of a suit not yet open for the level: the number is the first child's text
        var open = Node(screen.Transform, "open_popup", new Vector3(0f, -300f, 0f));
        Txt(open, "level", "0", new Vector2(0, -40), 88, Color.White);
        MenuLayer.Panel3D(open.Transform, "panel", Vector2.Zero, new Vector2(380, 230), new Color(0.15f, 0.18f, 0.3f, 0.93f));
        Pic(open, "lock", new Vector2(-150, 70), 60, Icons.Lock);
        Txt(open, "caption", "OPENS AT LEVEL", new Vector2(25, 70), 34, Color.White);
        OverTheSlots(open);
        // pop-ups stand in front of the slots' spinning parts
        open.Transform.LocalPosition += new Vector3(0f, 0f, -260f);
        open.SetActive(false);
        shop.open_popup = open;

        // the countdown to a date-opened suit's day
        var timer = MenuLayer.Panel3D(screen.Transform, "timer_popup", new Vector2(0, -300), new Vector2(600, 300), new Color(0.15f, 0.18f, 0.3f, 0.93f));
        Pic(timer, "clock", new Vector2(-220, 80), 80, Icons.Clock);
        Txt(timer, "caption", "NEW SUIT IN", new Vector2(40, 80), 52, Color.White);
        var popup = timer.AddComponent<TimerPopup>();
        popup.shopScript = shop;
        popup.timer = Txt(timer, "timer", "00:00:00", new Vector2(0, -45), 100, new Color(1f, 0.85f, 0.3f, 1f));
        OverTheSlots(timer);
        timer.Transform.LocalPosition += new Vector3(0f, 0f, -260f);
        timer.SetActive(false);
        shop.timer_popup = timer;

        // the buttons the menu's pointer ray finds by name
        // the way back is there at once; everything else pops in
        MenuLayer.RayButton(screen.Transform, BackButton, new Vector2(-300, -860), new Vector2(340, 130), UiKit.Calm, art.Restart, "BACK");
        var free = MenuLayer.RayButton(screen.Transform, FreeCoinsButton, new Vector2(260, -860), new Vector2(420, 130), UiKit.Good, art.Coin, "+100");
        revealed.Add(free);
        shop.ree_coins_txt = free.Transform.Find("caption")!.SceneObject.GetComponent<TextMesh>();
        shop.items = [.. revealed];

        var carousel = BuildCarousel(screen.Transform, shop, uiCamera, art);
        screen.SetActive(false);
        return new Built { Screen = screen, Shop = shop, Carousel = carousel };
    }

    private static SceneObject BuildSlot(Transform parent, ShopScript shop, int i, HudArt art)
    {
        var size = new Vector2(230, 245);
        var o = MenuLayer.Panel3D(parent, ItemButton, SlotPlace(i), size, Color.White, button: true);
        var bg = o.Transform.Find("face")!.SceneObject.GetComponent<SpriteRenderer>()!;
        var item = o.AddComponent<ShopItem>();
        item.item_number = i;
        item.shop_script = shop;
        item.bg = bg;
        item.byeColor = Worn;

        var holder = Node(o.Transform, "part", new Vector3(0f, 8f, -120f));
        holder.Transform.LocalScale = new Vector3(PartScale(i));
        holder.Transform.LocalEulerAngles = new Vector3(-12f, 0f, 0f);
        var spin = Node(holder.Transform, "spin", Vector3.Zero);
        item.part_container = spin;

        var price = Tag(o, "price", UiKit.Accent);
        item.coin_icon = Pic(price, "coin", new Vector2(-70, 0), 44, art.Coin).SceneObject;
        item.coins_txt = Txt(price, "cost", "0", new Vector2(20, 0), 38, Color.White);
        item.price = price;

        var prot = Node(o.Transform, "protection", new Vector3(-72f, 92f, 0f));
        Pic(prot, "shield", new Vector2(-18, 0), 40, art.Shield);
        item.protect_txt = Txt(prot, "power", "0", new Vector2(22, 0), 32, HudArt.Ink);
        item.protection = prot;

        var use = Tag(o, "use", UiKit.Good);
        Txt(use, "text", "WORN", Vector2.Zero, 36, Color.White);
        use.SetActive(false);
        item.use = use;

        var wear = Tag(o, "wearLabel", UiKit.Calm);
        Txt(wear, "text", "WEAR", Vector2.Zero, 36, Color.White);
        wear.SetActive(false);
        item.wearLabel = wear;

        var ok = Node(o.Transform, "shop_ok", new Vector3(80f, 92f, 0f));
        ok.SetActive(false);
        item.shop_ok = ok;
        return o;
    }

    /// <summary>What the menu layer gets from here.</summary>
    public sealed class Wired
    {
        public required Built Shop { get; init; }
        public required CardsPrefab.Built Cards { get; init; }
        public required PromoLego? Promo { get; init; }
    }

    /// <summary>
    /// Builds the shop and the cards screen into the run controller's menu layer (in place of
    /// screens of the same names) and the promotion button into its promotion container;
    /// with <paramref name="startScreen"/> "shop" or "cards", the first scene opens on that screen.
    /// </summary>
    public static Wired Wire(CameraUI ui, Platform.Camera uiCamera, string? startScreen, Platform.Screens screens)
    {
        var PublicParam = State.PublicParam.Of(screens.Engine);
        var menu = ui.menu ?? throw new InvalidOperationException("the menu layer is built first");
        var menuScript = menu.GetComponent<MenuScript>()!;
        foreach (var name in new[] { "shop", "cards" })
            menu.Transform.Find(name)?.SetParent(null, false);
        var shop = Build(PublicParam, menu.Transform, menuScript, uiCamera);
        var cards = CardsPrefab.Build(PublicParam, menu.Transform, uiCamera);
        var promo = ui.promoBtnContainer != null ? BuildPromo(ui.promoBtnContainer, ui, shop.Shop) : null;
        menuScript.shop = shop.Screen;
        menuScript.cards = cards.Screen;
        screens.Bind(ShopScreen.Name, shop.Screen);
        screens.Bind(Cards.CardsMenuScreen.Name, cards.Screen);
        if (startScreen != null) ui.SceneObject.AddComponent<ScreenAtStart>().cards = startScreen == "cards";
        return new Wired { Shop = shop, Cards = cards, Promo = promo };
    }

    private static readonly Lazy<Sprite> white = new(() => Sprite.Create("white", 4, 4, p => p.Rectangle(new Rect(0, 0, 4, 4), Color.White)));

    /// <summary>A full-screen shade behind the screen: a sprite, so the screen's 3D pictures stand in front of it.</summary>
    public static SpriteRenderer SpriteBackdrop(Transform screen, Color colour)
    {
        var o = Node(screen, "bg", new Vector3(0f, 0f, 40f));
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = white.Value;
        r.Color = colour;
        // flat pictures are drawn in order, not by depth: the shade goes first (over the menu's own)
        r.SortingOrder = -15;
        float unit = white.Value.Height / white.Value.PixelsPerUnit;
        o.Transform.LocalScale = new Vector3(1200f / unit, 2200f / unit, 1f);
        // wider and taller windows too
        o.AddComponent<CanvasCover>().ReferenceScale = o.Transform.LocalScale;
        return r;
    }

    /// <summary>The date-opened suit's promotion button in the HUD's promotion container, hidden until its level.</summary>
    public static PromoLego BuildPromo(SceneObject container, CameraUI ui, ShopScript shop)
    {
        var art = HudArt.Shared;
        var b = Button(container.Transform, "lego_promo_btn", Vector2.Zero, new Vector2(200, 260), UiKit.Accent, null, null, null);
        var o = b.SceneObject;
        Picture(o.Transform, "icon", new Vector2(0, 70), new Vector2(110, 110), Icons.Get(PromoLego.Suit), Color.White);
        var promo = o.AddComponent<PromoLego>();
        promo.cameraUiScript = ui;
        promo.shopScript = shop;
        promo.label = Label(o.Transform, "label", PromoLego.SoonLabel, new Vector2(0, -25), new Vector2(190, 100), 30, Color.White, outline: 2f);
        promo.timer = Label(o.Transform, "timer", "", new Vector2(0, -100), new Vector2(190, 50), 30, new Color(1f, 0.95f, 0.6f, 1f), outline: 2f);
        b.onClick = promo.LegoPromoBtnPress;
        o.SetActive(false);
        var promos = container.AddComponent<PromoSuits>();
        promos.legoBtn = o;
        _ = art;
        return promo;
    }

    /// <summary>Pixels per unit that fit slot <paramref name="slot"/>'s parts into its picture (measured on the first suit).</summary>
    private static float PartScale(int slot)
    {
        const float fit = 115f;
        var part = SuitModels.Holder("boxman").GetComponent<SuitWear>()!.parts[slot];
        float size = 0f;
        if (part != null)
        {
            foreach (var r in part.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (r.Mesh == null) continue;
                var e = r.Mesh.Bounds.Extents * r.Transform.LossyScale;
                size = MathF.Max(size, 2f * MathF.Max(e.X, MathF.Max(e.Y, e.Z)));
            }
        }
        return size > 0f ? MathF.Min(fit / size, 400f) : 230f;
    }

    /// <summary>A tag at the foot of a slot: the price, the worn mark, the wear label.</summary>
    private static SceneObject Tag(SceneObject slot, string name, Color colour)
    {
        var tag = MenuLayer.Panel3D(slot.Transform, name, new Vector2(0, -92), new Vector2(200, 56), colour);
        // on the slot's panel, under the tag's own picture and text
        tag.Transform.Find("face")!.SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder = -1;
        return tag;
    }

    /// <summary>A 3D picture <paramref name="side"/> pixels tall, in front of its panel.</summary>
    private static SpriteRenderer Pic(SceneObject parent, string name, Vector2 at, float side, Sprite sprite) =>
        Sprite3D(parent.Transform, name, sprite, new Vector3(at.X, at.Y, -1f), side, Color.White);

    /// <summary>A 3D text, in front of its panel and pictures.</summary>
    private static TextMesh Txt(SceneObject parent, string name, string text, Vector2 at, float height, Color colour)
    {
        var t = Text3D(parent.Transform, name, text, new Vector3(at.X, at.Y, -2f), height, colour);
        // dark text on a light panel needs no outline
        t.Outline = colour == HudArt.Ink ? 0f : 0.08f;
        return t;
    }

    // the pop-ups over the slots are drawn after the slots' panels and texts (but under the coin pop-up)
    private static void OverTheSlots(SceneObject popup)
    {
        foreach (var r in popup.GetComponentsInChildren<Renderer>(includeInactive: true)) r.SortingOrder += 10;
    }

    /// <summary>The strip of suit items at the top of the shop. Its holder stands 5 units left of
    /// the middle, so the selected item (5 units right of the holder) sits in the middle.</summary>
    private static Suits_carousel BuildCarousel(Transform screen, ShopScript shop, Platform.Camera uiCamera, HudArt art)
    {
        var holder = Node(screen, "carousel", new Vector3(-5f * Hud.PixelsPerUnit, 700f, -100f));
        holder.Transform.LocalScale = new Vector3(Hud.PixelsPerUnit);
        var strip = Node(holder.Transform, Suits_carousel.StripName, Vector3.Zero);
        var band = strip.AddComponent<BoxCollider>();
        band.Size = new Vector3(80f, 2.8f, 0.2f);
        band.Center = new Vector3(20f, 0f, 0.3f);

        var c = holder.AddComponent<Suits_carousel>();
        c.cameraUI = uiCamera;
        c.carousel = strip;
        c.shop_script = shop;
        c.selectSprite = CarouselFrame(true);
        c.unselectSprite = CarouselFrame(false);
        c.lock_icon = Icons.Lock;
        c.clock_icon = Icons.Clock;

        // the item: frame, suit icon (child 0), status icon (child 1)
        var item = new SceneObject(Suits_carousel.ItemName) { Layer = UiLayer };
        var frame = item.AddComponent<SpriteRenderer>();
        frame.Sprite = c.unselectSprite;
        frame.SortingOrder = 1;
        item.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 2.5f, 0.2f);
        Sprite3D(item.Transform, "icon", Icons.Get("boxman"), new Vector3(0f, 0f, -0.05f), 1.8f, Color.White).SortingOrder = 2;
        var status = Sprite3D(item.Transform, "status", Icons.Lock, new Vector3(0.8f, -0.8f, -0.1f), 0.9f, Color.White);
        status.SortingOrder = 3;
        status.SceneObject.SetActive(false);
        c.suit_item = item;
        _ = art;
        return c;
    }

    private static readonly Dictionary<bool, Sprite> frames = new();

    private static Sprite CarouselFrame(bool selected)
    {
        lock (frames)
        {
            if (frames.TryGetValue(selected, out var s)) return s;
            s = Sprite.Create(selected ? "carousel_selected" : "carousel_item", 128, 128, p =>
            {
                if (selected) p.RoundedRect(new Rect(0, 0, 128, 128), 26, new Color(1f, 0.75f, 0.15f, 1f));
                p.RoundedRect(new Rect(8, 8, 112, 112), 20, Color.White);
            });
            // 128 px over 2.5 units
            s.PixelsPerUnit = 128f / 2.5f;
            frames[selected] = s;
            return s;
        }
    }
}
