using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Results.Box;
using TumbleRun.Results;
using TumbleRun.Run;
using TumbleRun.Scenes;
using static TumbleRun.Scenes.UiKit;

namespace TumbleRun.Menu;

/// <summary>
/// The layers over the play scene's HUD that the run ends into: the defeat screen and the menu
/// with its screens (results, box, shop, cards) and the coin pop-up. Menu buttons are objects
/// with colliders named as the menu controller's table says, found by the pointer ray of the
/// interface camera; positions and sizes are canvas pixels.
/// </summary>
public static class MenuLayer
{
    public static readonly Color Ink = HudArt.Ink;
    public static readonly Color Gray = new(0.6f, 0.62f, 0.68f, 1f);

    /// <summary>A plain white square, stretched for full-screen shades.</summary>
    public static readonly Lazy<Sprite> Plain = new(() => Sprite.Create("plain", 4, 4, p => p.Rectangle(new Rect(0, 0, 4, 4), Color.White)));

    public static readonly Lazy<Sprite> Check = new(() => Sprite.Create("check", 96, 96, p => p
        .Line(new Vector2(20, 50), new Vector2(40, 72), 14, Color.White)
        .Line(new Vector2(40, 72), new Vector2(78, 24), 14, Color.White)));

    public static readonly Lazy<Sprite> Wrench = new(() => Sprite.Create("wrench", 96, 96, p => p
        .Line(new Vector2(30, 66), new Vector2(62, 34), 14, Color.White)
        .Ring(new Vector2(68, 28), 16, 9, Color.White)
        .Circle(new Vector2(26, 70), 12, Color.White)));

    public static readonly Lazy<Sprite> Camera = new(() => Sprite.Create("camera", 96, 96, p => p
        .RoundedRect(new Rect(10, 28, 76, 54), 10, Color.White)
        .RoundedRect(new Rect(32, 18, 32, 16), 5, Color.White)
        .CutCircle(new Vector2(48, 55), 16)
        .Circle(new Vector2(48, 55), 10, Color.White)));

    private static readonly Dictionary<(int, int), Sprite> panels = new();

    /// <summary>
    /// A rounded panel as a sprite of that shape, for panels that 3D texts and sprites stand on:
    /// the interface camera draws its canvases after the 3D interface, so a canvas panel would cover them.
    /// </summary>
    public static Sprite PanelSprite(int width, int height)
    {
        lock (panels)
        {
            if (panels.TryGetValue((width, height), out var s)) return s;
            int w = Math.Max(8, width / 4), h = Math.Max(8, height / 4);
            s = Sprite.Create($"panel {width}x{height}", w, h, p => p.RoundedRect(new Rect(1, 1, w - 2, h - 2), 6, Color.White));
            panels[(width, height)] = s;
            return s;
        }
    }

    /// <summary>A 3D panel under <paramref name="parent"/>: an object at <paramref name="at"/> holding the panel sprite behind its contents.</summary>
    public static SceneObject Panel3D(Transform parent, string name, Vector2 at, Vector2 size, Color colour, bool button = false)
    {
        var o = Node(parent, name, new Vector3(at.X, at.Y, 0));
        var face = Sprite3D(o.Transform, "face", PanelSprite((int)size.X, (int)size.Y), new Vector3(0, 0, 2), size.Y, colour);
        face.SortingOrder = -2;
        if (button) o.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 20f);
        return o;
    }

    /// <summary>Greys a panel button's face (an offer that waits) or gives it its own colour back.</summary>
    public static void Dim(SceneObject? button, bool dim)
    {
        if (button?.Transform.Find("face")?.SceneObject.GetComponent<SpriteRenderer>() is not { } face) return;
        var lit = button.GetComponent<LitFace>() ?? button.AddComponent<LitFace>();
        lit.colour ??= face.Color;
        var c = lit.colour.Value;
        float grey = (c.R + c.G + c.B) / 3f * 0.6f;
        face.Color = dim ? new Color(grey, grey, grey + 0.04f, c.A) : c;
    }

    /// <summary>A dimmed button's own face colour.</summary>
    private sealed class LitFace : GameComponent
    {
        public Color? colour;
    }

    /// <summary>What the menu layer hands back to the run controller's scene.</summary>
    public sealed class Built
    {
        public required SceneObject Menu { get; init; }
        public required MenuScript MenuScript { get; init; }
        public required SceneObject Wasted { get; init; }
        public required FinalScreen FinalScreen { get; init; }
    }

    public static Built Build(Transform uiRoot, CameraUI ui, Platform.Camera uiCamera, Platform.Screens screens)
    {
        var art = HudArt.Shared;

        // ---- the menu ----
        var menu = Layer(uiRoot, "Menu", uiCamera);
        var ms = menu.AddComponent<MenuScript>();
        ms.cameraUiScript = ui;
        ms.cameraUi = uiCamera;
        ms.ui_layer = ui.ui_layer;
        ms.bg = Shade(menu.Transform, "bg", new Color(0.08f, 0.1f, 0.22f, 0.88f));
        // opaque once faded in: what the finish left in the world (its signs, the points bar) stays behind it
        ms.bg_color_on = new Color(0.1f, 0.13f, 0.28f, 1f);
        ms.bg_color_off = new Color(0.1f, 0.13f, 0.28f, 0.2f);
        ms._audioSource = menu.AddComponent<AudioSource>();
        ms.button_sound = Sounds.Get("button");
        ms.box_screen_sound = Sounds.Get("box");

        // every registered screen with a builder, in the order of the registry
        var context = new MenuBuild(ui, ms, uiCamera, uiRoot, State.PublicParam.Of(screens.Engine));
        foreach (var d in screens.Registered)
            if (d.Build != null) screens.Build(d.Name, menu.Transform, context);
        var wasted = screens.RootOf(DefeatScreen.Name)!;
        ms.wasted = wasted;
        var final = screens.RootOf(ResultsScreen.Name)!.GetComponent<FinalScreen>()!;
        ms.finalScreen = final.SceneObject;
        ms.box = screens.RootOf(BoxMenuScreen.Name);
        // the shop and the cards are built with the suits' content (ShopPrefab.Wire); until then, their titles and ways back
        ms.shop = EmptyScreen(menu.Transform, "shop", "SHOP", MenuScript.BackButton);
        screens.Bind(Shop.ShopScreen.Name, ms.shop);
        ms.cards = EmptyScreen(menu.Transform, "cards", "SUITS", MenuScript.BackCardsButton);
        screens.Bind(Cards.CardsMenuScreen.Name, ms.cards);
        ms.getCoinsPopup = screens.RootOf(CoinPopupScreen.Name);

        // the armour hint of the menu, over every screen; on the results it keeps clear of their titles
        var hint = Element(menu.Transform, "armour hint", new Vector2(0, 560), new Vector2(700, 80));
        Picture(hint.Transform, "bg", Vector2.Zero, new Vector2(700, 80), art.Panel, new Color(0.95f, 0.2f, 0.2f, 0.92f), sliced: true);
        Label(hint.Transform, "text", "BUY ARMOUR FOR THE NEXT LEVEL!", Vector2.Zero, new Vector2(680, 70), 36, Color.White);
        var spot = hint.AddComponent<HintSpot>();
        spot.screen = final.SceneObject;
        spot.elsewhere = new Vector2(0, 560);
        spot.onScreen = new Vector2(-246, -606);
        spot.onScreenScale = 0.72f;
        hint.SetActive(false);
        ui.suitInformer_menu = hint;

        menu.SetActive(false);
        ui.menu = menu;

        // the like question's entrance
        if (ui.likePopup is { } like && like.GetComponent<LikePopup>() == null)
        {
            var lp = like.AddComponent<LikePopup>();
            var kids = like.Transform.Children;
            var shown = new List<SceneObject>();
            for (int i = 0; i < kids.Count; i++)
            {
                var o = kids[i].SceneObject;
                if (o.GetComponent<Image>() is { } img && i == 0) { lp.bgScreen = img; lp.bg_on = img.Color; lp.bg_off = img.Color.WithAlpha(0f); }
                else shown.Add(o);
            }
            lp.startObjects = [.. shown];
        }

        return new Built { Menu = menu, MenuScript = ms, Wasted = wasted, FinalScreen = final };
    }

    /// <summary>The entrances of the registered screens onto the menu's screens, once all of them are built.</summary>
    public static void BuildEntrances(CameraUI ui, Platform.Camera uiCamera, Platform.Screens screens)
    {
        var menu = ui.menu ?? throw new InvalidOperationException("the menu layer is built first");
        screens.BuildEntrances(new MenuBuild(ui, menu.GetComponent<MenuScript>()!, uiCamera, menu.Transform.Parent!, State.PublicParam.Of(screens.Engine)));
    }

    /// <summary>A full-screen layer of the interface camera.</summary>
    public static SceneObject Layer(Transform parent, string name, Platform.Camera uiCamera)
    {
        var o = Node(parent, name, Vector3.Zero);
        var c = o.AddComponent<Canvas>();
        c.Mode = CanvasMode.Camera;
        c.Camera = uiCamera;
        c.PlaneDistance = Hud.PlaneDistance;
        return o;
    }

    /// <summary>A full-screen shade: a sprite, so its colour can be faded.</summary>
    public static SpriteRenderer Shade(Transform parent, string name, Color colour)
    {
        var o = Node(parent, name, new Vector3(0, 0, 40));
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Plain.Value;
        r.Color = colour;
        r.SortingOrder = -20;
        float unit = 4f / Plain.Value.PixelsPerUnit;
        o.Transform.LocalScale = new Vector3(1200f / unit, 2200f / unit, 1f);
        // wider and taller windows too
        o.AddComponent<CanvasCover>().ReferenceScale = o.Transform.LocalScale;
        return r;
    }

    /// <summary>
    /// A menu button: a face the pointer ray hits, named for the menu controller's table. It is
    /// made of 3D sprites and text like the rest of the menu, so pop-ups drawn later cover it.
    /// </summary>
    public static SceneObject RayButton(Transform parent, string name, Vector2 at, Vector2 size, Color colour, Sprite? icon, string? caption, float fontSize = 60f)
    {
        var o = Panel3D(parent, name, at, size, colour, button: true);
        if (icon != null)
        {
            float side = MathF.Min(size.X, size.Y) * 0.62f;
            var iconAt = caption == null ? Vector3.Zero : new Vector3(-size.X / 2 + size.Y * 0.55f, 0, -1);
            Sprite3D(o.Transform, "icon", icon, iconAt, side, Color.White);
        }
        if (caption != null)
        {
            float left = icon == null ? 0 : size.Y * 0.45f;
            var t = Text3D(o.Transform, "caption", caption, new Vector3(left, 0, -2), fontSize, Color.White);
            t.Outline = 0.1f;
        }
        return o;
    }

    /// <summary>A screen that is not built yet: its title and the button back.</summary>
    private static SceneObject EmptyScreen(Transform parent, string name, string title, string backName)
    {
        var screen = Fill(parent, name);
        Text3D(screen.Transform, "title", title, new Vector3(0, 700, 0), 130, Color.White);
        RayButton(screen.Transform, backName, new Vector2(0, -760), new Vector2(460, 160), Accent, null, "BACK");
        screen.SetActive(false);
        return screen;
    }
}
