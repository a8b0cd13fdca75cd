using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Menu;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;
using static TumbleRun.Content.UiKit;

namespace TumbleRun.Content;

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
    public static void EnsureSuitContent()
    {
        if (PublicParam.boxmanWearedStatic == null) SuitModels.Register();
        PublicParam.suitIconsSetStatic ??= Icons.Suits();
        PublicParam.suitBgSetStatic ??= SuitBackgrounds();
        if (PublicParam.current_suit_price == null) PublicParam.SettCurrentSuit();
    }

    private static object[]? backgrounds;

    /// <summary>One card background per suit icon, in the icon set's order, tinted after the suit.</summary>
    public static object[] SuitBackgrounds()
    {
        if (backgrounds != null) return backgrounds;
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
        return backgrounds = list;
    }

    private static Color SuitTint(string suit) => suit switch
    {
        "boxman" => new Color(0.85f, 0.65f, 0.4f, 1f),
        "iron" => new Color(0.7f, 0.75f, 0.82f, 1f),
        "pepe" => new Color(0.45f, 0.8f, 0.4f, 1f),
        "storm" => new Color(0.5f, 0.55f, 0.8f, 1f),
        "cookie" => new Color(0.9f, 0.7f, 0.45f, 1f),
        "lego" => new Color(1f, 0.5f, 0.4f, 1f),
        "dino" => new Color(0.5f, 0.85f, 0.6f, 1f),
        "hulk" => new Color(0.55f, 0.75f, 0.3f, 1f),
        _ => new Color(0.6f, 0.6f, 0.55f, 1f),
    };

    public sealed class Built
    {
        public required SceneObject Screen { get; init; }
        public required ShopScript Shop { get; init; }
        public required Suits_carousel Carousel { get; init; }
    }

    /// <summary>The shop screen under the menu canvas, inactive.</summary>
    public static Built Build(Transform menu, MenuScript menuScript, Platform.Camera uiCamera)
    {
        EnsureSuitContent();
        var art = HudArt.Shared;
        var screen = Fill(menu, "shop");
        var shop = screen.AddComponent<ShopScript>();
        shop.menuScript = menuScript;
        shop.bg = SpriteBackdrop(screen.Transform, BgOn);
        shop.bg_on = BgOn;
        shop.bg_off = BgOff;
        var revealed = new List<SceneObject?>();

        // the dressed hero between the carousel and the slots
        var stand = Node(screen.Transform, "hero stand", new Vector3(0f, 300f, -200f));
        stand.Transform.LocalScale = new Vector3(150f);
        var dummy = MenuDummy.Build();
        dummy.Turntable.Transform.SetParent(stand.Transform, false);
        dummy.Turntable.Transform.LocalPosition = new Vector3(0f, -0.9f, 0f);
        shop.HeroInMenu = dummy.Menu;

        var power = Element(screen.Transform, "power", new Vector2(330, 330), new Vector2(220, 90));
        Picture(power.Transform, "panel", Vector2.Zero, new Vector2(220, 90), art.Panel, new Color(1f, 1f, 1f, 0.9f), sliced: true);
        Picture(power.Transform, "shield", new Vector2(-60, 0), new Vector2(70, 70), art.Shield, Color.White);
        shop.defense_txt_informer = Label(power.Transform, "value", "11", new Vector2(35, 0), new Vector2(120, 80), 54, HudArt.Ink);
        revealed.Add(power);

        // the eleven part slots
        for (int i = 0; i < ShopScript.SlotCount; i++)
        {
            var slot = BuildSlot(screen.Transform, shop, i, art);
            shop.itemsSuit[i] = slot;
            revealed.Add(slot);
        }

        // the lock of a suit not yet open for the level: the number is the first child's text
        var openBg = Picture(screen.Transform, "open_popup", new Vector2(0, -300), new Vector2(380, 230), art.Panel, new Color(0.15f, 0.18f, 0.3f, 0.93f), sliced: true);
        var open = openBg.SceneObject;
        Label(open.Transform, "level", "0", new Vector2(0, -40), new Vector2(340, 110), 88, Color.White, outline: 5f);
        Picture(open.Transform, "lock", new Vector2(-150, 70), new Vector2(60, 60), Icons.Lock, Color.White);
        Label(open.Transform, "caption", "OPENS AT LEVEL", new Vector2(25, 70), new Vector2(300, 60), 34, Color.White);
        // pop-ups stand in front of the slots' spinning parts
        open.Transform.LocalPosition += new Vector3(0f, 0f, -260f);
        open.SetActive(false);
        shop.open_popup = open;

        // the countdown to a date-opened suit's day
        var timer = Element(screen.Transform, "timer_popup", new Vector2(0, -300), new Vector2(600, 300));
        Picture(timer.Transform, "panel", Vector2.Zero, new Vector2(600, 300), art.Panel, new Color(0.15f, 0.18f, 0.3f, 0.93f), sliced: true);
        Picture(timer.Transform, "clock", new Vector2(-220, 80), new Vector2(80, 80), Icons.Clock, Color.White);
        Label(timer.Transform, "caption", "NEW SUIT IN", new Vector2(40, 80), new Vector2(420, 80), 52, Color.White);
        var popup = timer.AddComponent<TimerPopup>();
        popup.shopScript = shop;
        popup.timer = Label(timer.Transform, "timer", "00:00:00", new Vector2(0, -45), new Vector2(560, 140), 100, new Color(1f, 0.85f, 0.3f, 1f), outline: 5f);
        timer.Transform.LocalPosition += new Vector3(0f, 0f, -260f);
        timer.SetActive(false);
        shop.timer_popup = timer;

        // the buttons the menu's pointer ray finds by name
        // the way back is there at once; everything else pops in
        RayButton(screen.Transform, BackButton, new Vector2(-300, -860), new Vector2(340, 130), UiKit.Calm, art.Restart, "BACK", out _);
        revealed.Add(RayButton(screen.Transform, FreeCoinsButton, new Vector2(260, -860), new Vector2(420, 130), UiKit.Good, art.Coin, "+100", out var freeText));
        shop.ree_coins_txt = freeText;
        shop.items = [.. revealed];

        var carousel = BuildCarousel(screen.Transform, shop, uiCamera, art);
        screen.SetActive(false);
        return new Built { Screen = screen, Shop = shop, Carousel = carousel };
    }

    private static SceneObject BuildSlot(Transform parent, ShopScript shop, int i, HudArt art)
    {
        var size = new Vector2(230, 245);
        var bg = Picture(parent, ItemButton, SlotPlace(i), size, art.Panel, Color.White, sliced: true);
        var o = bg.SceneObject;
        o.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 20f);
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

        var price = Element(o.Transform, "price", new Vector2(0, -92), new Vector2(200, 56));
        Picture(price.Transform, "bg", Vector2.Zero, new Vector2(200, 56), art.Panel, UiKit.Accent, sliced: true);
        item.coin_icon = Picture(price.Transform, "coin", new Vector2(-70, 0), new Vector2(44, 44), art.Coin, Color.White).SceneObject;
        item.coins_txt = Label(price.Transform, "cost", "0", new Vector2(20, 0), new Vector2(140, 52), 38, Color.White, outline: 3f);
        item.price = price;

        var prot = Element(o.Transform, "protection", new Vector2(-72, 92), new Vector2(80, 50));
        Picture(prot.Transform, "shield", new Vector2(-18, 0), new Vector2(40, 40), art.Shield, Color.White);
        item.protect_txt = Label(prot.Transform, "power", "0", new Vector2(22, 0), new Vector2(50, 46), 32, HudArt.Ink);
        item.protection = prot;

        var use = Element(o.Transform, "use", new Vector2(0, -92), new Vector2(200, 56));
        Picture(use.Transform, "bg", Vector2.Zero, new Vector2(200, 56), art.Panel, UiKit.Good, sliced: true);
        Label(use.Transform, "text", "WORN", Vector2.Zero, new Vector2(190, 52), 36, Color.White, outline: 3f);
        use.SetActive(false);
        item.use = use;

        var wear = Element(o.Transform, "wearLabel", new Vector2(0, -92), new Vector2(200, 56));
        Picture(wear.Transform, "bg", Vector2.Zero, new Vector2(200, 56), art.Panel, UiKit.Calm, sliced: true);
        Label(wear.Transform, "text", "WEAR", Vector2.Zero, new Vector2(190, 52), 36, Color.White, outline: 3f);
        wear.SetActive(false);
        item.wearLabel = wear;

        var ok = Element(o.Transform, "shop_ok", new Vector2(80, 92), new Vector2(40, 40));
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
    public static Wired Wire(CameraUI ui, Platform.Camera uiCamera, string? startScreen)
    {
        var menu = ui.menu ?? throw new InvalidOperationException("the menu layer is built first");
        var menuScript = menu.GetComponent<MenuScript>()!;
        foreach (var name in new[] { "shop", "cards" })
            menu.Transform.Find(name)?.SetParent(null, false);
        var shop = Build(menu.Transform, menuScript, uiCamera);
        var cards = CardsPrefab.Build(menu.Transform, uiCamera);
        var promo = ui.promoBtnContainer != null ? BuildPromo(ui.promoBtnContainer, ui, shop.Shop) : null;
        menuScript.shop = shop.Screen;
        menuScript.cards = cards.Screen;
        if (startScreen != null)
        {
            var opener = ui.SceneObject.AddComponent<ScreenAtStart>();
            opener.screen = startScreen == "cards" ? cards.Screen : shop.Screen;
            opener.other = startScreen == "cards" ? shop.Screen : cards.Screen;
        }
        return new Wired { Shop = shop, Cards = cards, Promo = promo };
    }

    private static Sprite? white;

    /// <summary>A full-screen shade behind the screen: a sprite, so the screen's 3D pictures stand in front of it.</summary>
    public static SpriteRenderer SpriteBackdrop(Transform screen, Color colour)
    {
        white ??= Sprite.Create("white", 4, 4, p => p.Rectangle(new Rect(0, 0, 4, 4), Color.White));
        var o = Node(screen, "bg", new Vector3(0f, 0f, 40f));
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = white;
        r.Color = colour;
        // flat pictures are drawn in order, not by depth: the shade goes first
        r.SortingOrder = -100;
        float unit = white.Height / white.PixelsPerUnit;
        o.Transform.LocalScale = new Vector3(1200f / unit, 2200f / unit, 1f);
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
        promo.label = Label(o.Transform, "label", PromoLego.SoonLabel, new Vector2(0, -25), new Vector2(190, 100), 28, Color.White, outline: 2f);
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

    /// <summary>A menu button: a panel with an icon and caption, and a collider named as the button.</summary>
    public static SceneObject RayButton(Transform parent, string name, Vector2 at, Vector2 size, Color colour, Sprite icon, string caption, out UIText text)
    {
        var bg = Picture(parent, name, at, size, HudArt.Shared.Panel, colour, sliced: true);
        Picture(bg.SceneObject.Transform, "icon", new Vector2(-size.X / 2 + size.Y / 2, 0), new Vector2(size.Y * 0.62f), icon, Color.White);
        text = Label(bg.SceneObject.Transform, "caption", caption, new Vector2(size.Y * 0.4f, 0), new Vector2(size.X - size.Y * 0.9f, size.Y), 56, Color.White, outline: 4f);
        bg.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 20f);
        return bg.SceneObject;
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

/// <summary>Opens the menu layer on one screen when the game's first scene starts (the --screen option).</summary>
public sealed class ScreenAtStart : Component
{
    // the first scene of a game only: later runs start as usual
    private static Engine? openedFor;

    public SceneObject? screen;
    public SceneObject? other;

    protected override void OnStart()
    {
        if (openedFor == Engine || screen == null) return;
        openedFor = Engine;
        var ui = GetComponent<CameraUI>();
        ui?.ShowMenuBtn();
        // the menu shows only this screen over the layer
        var menu = screen.Transform.Parent;
        if (menu?.Find("next run") is { } stand) stand.SceneObject.SetActive(false);
        other?.SetActive(false);
        screen.SetActive(true);
    }
}
