using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Menu;
using TumbleRun.Platform;
using TumbleRun.Scenes;
using TumbleRun.State;
using static TumbleRun.Scenes.UiKit;

namespace TumbleRun.Run;

/// <summary>
/// The heads-up display of the play scene, built under the run controller's interface camera:
/// coin and armour counters, damage icons, the race progress bar, the level badge, the buttons
/// (tap to start, shop, restart, protection, settings), the settings screen, the like pop-up,
/// the zoom window, the red frame, and the two layers above it (the defeat screen and the menu).
/// The counters and the badge are 3D text and sprites, so coin and shield flights can land on
/// them; everything else is canvas elements.
/// </summary>
public static class Hud
{
    public const string FirstStartHintName = "first start hint";
    /// <summary>The first start's one line on how to hop, naming the hop key the player bound.</summary>
    public static string FirstStartHint(Key hop) => $"Click, {PlayerSettings.KeyName(hop)} or a pad button hops; the top does not push";

    /// <summary>Half the interface camera's view height: the view is 20 units tall.</summary>
    public const float ViewHalfHeight = 10f;

    /// <summary>Canvas pixels per unit of the interface camera's world (1920 px over 20 units).</summary>
    public const float PixelsPerUnit = 96f;

    public const float PlaneDistance = 10f;

    /// <summary>Top of the screen part where taps push the hero (30 % from the top is button space).</summary>
    public const float PushZoneTop = 1920f * 0.7f - 960f;

    /// <summary>Where "TAP TO START" stands above the screen's bottom; the join lines stand above it (reference units).</summary>
    public const float StartWordsAt = 130f, JoinLinesAt = 256f;

    /// <summary>Canvas pixels from the left edge to the pause button's right edge (the split views' tags keep clear of it).</summary>
    public const float PauseRight = 130f;

    /// <summary>The height in the tap-to-start zone of a point <paramref name="units"/> above the screen's bottom.</summary>
    public static float AboveStartBottom(float units) => units - TapZoneHeight / 2;

    /// <summary>The height of the tap-to-start zone: the screen from its bottom to <see cref="PushZoneTop"/> (reference units).</summary>
    private const float TapZoneHeight = PushZoneTop + 960f;

    public static readonly Color RunnerHero = new(1f, 0.84f, 0.1f, 1f);
    public static readonly Color RunnerBot1 = new(0.3f, 0.6f, 1f, 1f);
    public static readonly Color RunnerBot2 = new(0.95f, 0.35f, 0.45f, 1f);
    public static readonly Color IconIdle = new(1f, 1f, 1f, 0.85f);

    /// <summary>What the rest of the scene needs from the HUD.</summary>
    public sealed class Parts
    {
        public required TextMesh ArmourText { get; init; }
        public required SceneObject ArmourPoint { get; init; }
        public required SceneObject ShieldStart { get; init; }
        public required SceneObject RedFrame { get; init; }
        public required DamageInformer DamageIcons { get; init; }
        public required Indicator_walk Progress { get; init; }
        public required SceneObject ZoomWindow { get; init; }
        public required HudButton TapToStart { get; init; }
        public required Dictionary<string, HudButton> Buttons { get; init; }
    }

    public static Parts Build(CameraUI ui, Platform.Camera uiCamera, RenderTexture zoomPicture, Platform.Screens screens)
    {
        var art = HudArt.Shared;
        var PublicParam = State.PublicParam.Of(screens.Engine);
        var uiRoot = ui.Transform;
        var buttons = new Dictionary<string, HudButton>();

        // ---- the in-run HUD canvas ----
        var hudObj = Node(uiRoot, "HUD", Vector3.Zero);
        var hud = hudObj.AddComponent<Canvas>();
        hud.Mode = CanvasMode.Camera;
        hud.Camera = uiCamera;
        hud.PlaneDistance = PlaneDistance;
        hud.Scalable = true;
        var h = hudObj.Transform;
        ui.canvas = hudObj;

        // top strip behind the counters and the badge
        AtEdge(Across(Picture(h, "top strip", new Vector2(0, 905), new Vector2(1080, 150), art.Panel, new Color(0.07f, 0.09f, 0.18f, 0.35f), sliced: true)), 0, 1);

        // coins (3D: coin flights land on the icon)
        var coinIcon = AtEdge(Sprite3D(h, "coin icon", art.Coin, new Vector3(-470, 900, 0), 86, Color.White), -1, 1);
        ui.coinsTxt = AtEdge(Text3D(h, "coins", PublicParam.coins.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector3(-415, 898, 0), 62, Color.White, TextAnchor.MiddleLeft, 0f), -1, 1);
        ui.end_point = coinIcon.SceneObject;
        ui.start_point = Node(h, "coins from", new Vector3(0, 120, 0));

        // armour (3D: shield flights land on it)
        var shieldIcon = AtEdge(Sprite3D(h, "armour icon", art.Shield, new Vector3(470, 900, 0), 86, Color.White), 1, 1);
        var armour = AtEdge(Text3D(h, "armour", PublicParam.current_power.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector3(415, 898, 0), 62, Color.White, TextAnchor.MiddleRight, 1f), 1, 1);
        ui.defense_game_txt = armour;
        var shieldStart = Node(h, "shields from", new Vector3(0, 80, 0));

        // level badge: the number and four skulls
        var badge = AtEdge(Node(h, "level badge", new Vector3(0, 905, 0)), 0, 1);
        var informer = badge.AddComponent<LevelInformer>();
        var badgeDisc = Sprite3D(badge.Transform, "disc", art.Disc, new Vector3(0, 6, 1), 112, UiKit.Accent);
        badgeDisc.SortingOrder = -1;
        informer.level_txt = Text3D(badge.Transform, "level", "1", new Vector3(0, 8, 0), 58, Color.White);
        informer.inactiveScull = new Color(1f, 1f, 1f, 0.5f);
        informer.activeScull = new Color(1f, 0.25f, 0.2f, 1f);
        var skulls = new SpriteRenderer[4];
        for (int i = 0; i < 4; i++)
            skulls[i] = Sprite3D(badge.Transform, $"skull {i + 1}", art.Skull, new Vector3(-78 + i * 52, -80, 0), 48, informer.inactiveScull);
        (informer.sk1, informer.sk2, informer.sk3, informer.sk4) = (skulls[0], skulls[1], skulls[2], skulls[3]);
        informer.informer_Sound = Sounds.Get("badge");
        badge.AddComponent<AudioSource>();

        // race progress bar with a marker per runner and the finish flag
        var barObj = AtEdge(Element(h, "race progress", new Vector2(0, 735), new Vector2(760, 40)), 0, 1);
        var progress = barObj.AddComponent<Indicator_walk>();
        ui.indicator_walk = barObj;
        var trough = Picture(barObj.Transform, "trough", Vector2.Zero, new Vector2(760, 30), art.Bar, new Color(0.06f, 0.08f, 0.16f, 0.5f), sliced: true);
        var fill = Picture(trough.SceneObject.Transform, "fill", Vector2.Zero, new Vector2(748, 20), null, new Color(1f, 0.84f, 0.2f, 0.95f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        progress.Path_scale = fill;
        progress.Start_UI_position = Element(barObj.Transform, "start", new Vector2(-370, 0), Vector2.Zero);
        progress.End_UI_position = Element(barObj.Transform, "end", new Vector2(370, 0), Vector2.Zero);
        Picture(barObj.Transform, "flag", new Vector2(408, 10), new Vector2(56, 56), art.Flag, Color.White);

        // damage icons: a small dummy made of the eleven slots, seen from behind
        var bodyObj = AtEdge(Element(h, "damage icons", new Vector2(-455, 330), new Vector2(140, 210)), -1, 1);
        ui.damageInformer = bodyObj;
        var icons = bodyObj.AddComponent<DamageInformer>();
        foreach (var (slot, at, size) in BodyIconLayout)
            icons.damageImages[slot] = Picture(bodyObj.Transform, $"slot {slot}", at, size, art.Panel, IconIdle, sliced: true);

        // armour hint under the armour counter
        var hint = AtEdge(Element(h, "armour hint", new Vector2(300, 820), new Vector2(390, 60)), 1, 1);
        Picture(hint.Transform, "bg", Vector2.Zero, new Vector2(390, 60), art.Panel, new Color(0.95f, 0.2f, 0.2f, 0.92f), sliced: true);
        Label(hint.Transform, "text", "MORE ARMOUR NEEDED!", Vector2.Zero, new Vector2(380, 56), 30, Color.White);
        hint.SetActive(false);
        ui.suitInformer_main = hint;

        // buttons of the top part of the screen (taps there never push the hero)
        var shop = Button(h, "menu_btn", new Vector2(-440, 560), new Vector2(150, 130), UiKit.Calm, art.Bag, null, ui.ShowMenuBtn);
        AtEdge(shop, -1, 1);
        ui.menu_btn = shop.SceneObject;
        var safe = Button(h, "safe_btn", new Vector2(-360, 455), new Vector2(310, 110), UiKit.Good, art.Protection, "PROTECT", ui.PressSafeBtn, 38);
        AtEdge(safe, -1, 1);
        ui.safe_btn = safe.SceneObject;
        safe.SceneObject.SetActive(false);
        var settings = Button(h, "settings_btn", new Vector2(440, 560), new Vector2(150, 130), new Color(0.45f, 0.48f, 0.58f, 1f), art.Gear, null, ui.ShowSettingsBtn);
        AtEdge(settings, 1, 1);
        ui.settings_btn = settings.SceneObject;
        var restart = Button(h, "restart_btn", new Vector2(440, 560), new Vector2(150, 130), UiKit.Accent, art.Restart, null, ui.RestartLevel);
        AtEdge(restart, 1, 1);
        ui.restart_btn = restart.SceneObject;
        restart.SceneObject.SetActive(false);
        // pause (with the music and sound toggles): for a player who plays with the mouse alone
        var pause = Button(h, "pause_btn", new Vector2(PauseRight - 50 - UiKit.ReferenceWidth / 2, 672), new Vector2(100, 90), new Color(0.2f, 0.24f, 0.38f, 0.85f), art.Pause, null, ui.PauseBtnPress);
        AtEdge(pause, -1, 1);
        buttons[pause.Name] = pause;
        buttons[shop.Name] = shop;
        buttons[safe.Name] = safe;
        buttons[settings.Name] = settings;
        buttons[restart.Name] = restart;

        // tap to start: the whole lower part of the screen, and Space or Enter
        var tapObj = AtEdge(Across(Element(h, "tapToPlay", new Vector2(0, -960 + TapZoneHeight / 2), new Vector2(1080, TapZoneHeight))), 0, -1);
        var tap = tapObj.AddComponent<HudButton>();
        tap.onDown = ui.TapToStartDown;
        tap.onUp = ui.TapToStartUp;
        tap.acceptKeys = true;
        // All of it lies in the band under the runners' feet, which stand at the same height of any
        // window: under 0.28 of the height, which at the largest interface size is 358 units here.
        // The tap icons flank the words rather than stand above them, so the join lines fit above.
        foreach (var (name, side) in new[] { ("tap icon", -1f), ("tap icon 2", 1f) })
            Picture(tapObj.Transform, name, new Vector2(side * 395, AboveStartBottom(StartWordsAt)), new Vector2(130, 130), art.Tap, UiKit.Accent)
                .SceneObject.AddComponent<Pulse>();
        Label(tapObj.Transform, "tap text", "TAP TO START", new Vector2(0, AboveStartBottom(StartWordsAt)), new Vector2(900, 110), 84, Color.White, outline: 5f);
        // before the first level is won: how a tap is made, in one line
        var firstHint = Label(tapObj.Transform, FirstStartHintName, FirstStartHint(Key.Space), new Vector2(0, AboveStartBottom(45)), new Vector2(1060, 50), 30, Color.White, outline: 3f);
        firstHint.SceneObject.AddComponent<HopKeyHint>();
        firstHint.SceneObject.SetActive(PublicParam.GlobalLevel == 0);
        ui.tapToPlay = tapObj;
        buttons[tapObj.Name] = tap;

        // containers of the promotion buttons and the cross-promotion (filled by the menu's promotions)
        ui.promoBtnContainer = AtEdge(Element(h, "promo buttons", new Vector2(-420, 250), new Vector2(200, 300)), -1, 0);
        ui.сrossPromotion = AtEdge(Element(h, "cross promotion", new Vector2(420, 250), new Vector2(200, 200)), 1, 0);

        // the beat between a fall and the restart
        var fell = Label(h, "fell", "FELL!", new Vector2(0, 200), new Vector2(900, 260), 220, new Color(1f, 0.35f, 0.25f, 1f), outline: 9f);
        fell.SceneObject.SetActive(false);
        ui.fellText = fell.SceneObject;

        // the red frame of low armour
        var frame = Backdrop(h, "red frame", Color.White);
        frame.Sprite = art.Frame;
        frame.Type = ImageType.Sliced;
        frame.SceneObject.SetActive(false);

        // the zoom window: a unit-scaled anchor, so the window's place reads in the camera's units
        var zoomAnchor = AtEdge(Node(h, "zoom anchor", Vector3.Zero), 0, 1);
        zoomAnchor.Transform.LocalScale = new Vector3(PixelsPerUnit);
        var zoom = new SceneObject("camraZoomWindow") { Layer = UiLayer };
        zoom.Transform.SetParent(zoomAnchor.Transform, false);
        zoom.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(2.8f, 2.8f));
        zoom.AddComponent<Image>().Color = Color.White;
        var pictureObj = new SceneObject("picture") { Layer = UiLayer };
        pictureObj.Transform.SetParent(zoom.Transform, false);
        pictureObj.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(2.62f, 2.62f));
        pictureObj.AddComponent<RawImage>().Texture = zoomPicture;
        zoom.Transform.LocalPosition = new Vector3(0f, CameraUI.ZoomY, 2f);
        zoom.SetActive(false);
        ui.camraZoomWindow = zoom;

        // ---- settings screen (before the run) ----
        var settingsScreen = Fill(h, "SettingsScreen");
        Backdrop(settingsScreen.Transform, "dim", UiKit.Dim);
        var panel = Picture(settingsScreen.Transform, "panel", new Vector2(0, 40), new Vector2(820, 760), art.Panel, UiKit.PanelColour, sliced: true).SceneObject.Transform;
        Label(panel, "title", "SETTINGS", new Vector2(0, 290), new Vector2(700, 110), 76, HudArt.Ink);
        Label(panel, "music label", "MUSIC", new Vector2(-140, 140), new Vector2(360, 100), 56, HudArt.Ink, TextAnchor.MiddleLeft);
        var music = ToggleButton(panel, "music_btn", new Vector2(230, 140), ui.MusikBtnPress);
        Label(panel, "sound label", "SOUND", new Vector2(-140, 10), new Vector2(360, 100), 56, HudArt.Ink, TextAnchor.MiddleLeft);
        var fx = ToggleButton(panel, "fx_btn", new Vector2(230, 10), ui.FxBtnPress);
        var privacy = Button(panel, "Privacy_btn", new Vector2(0, -150), new Vector2(520, 120), UiKit.Calm, art.Info, "PRIVACY", ui.ShowPrivacy);
        var close = Button(panel, "close_settings_btn", new Vector2(0, -290), new Vector2(360, 110), UiKit.Accent, null, "CLOSE", ui.HideSettingsBtn);
        settingsScreen.SetActive(false);
        ui.SettingsScreen = settingsScreen;
        ui.Privacy_btn = privacy.SceneObject;
        ui.music_btn_image = music.GetComponent<Image>();
        ui.fx_btn_image = fx.GetComponent<Image>();
        ui.music_on_image = art.ToggleOn;
        ui.music_off_image = art.ToggleOff;
        buttons[music.Name] = music;
        buttons[fx.Name] = fx;
        buttons[privacy.Name] = privacy;
        buttons[close.Name] = close;

        // ---- like pop-up (opened by the level loader) ----
        var like = Fill(h, "likePopup");
        Backdrop(like.Transform, "dim", UiKit.Dim);
        var lp = Picture(like.Transform, "panel", new Vector2(0, 60), new Vector2(860, 560), art.Panel, UiKit.PanelColour, sliced: true).SceneObject.Transform;
        Label(lp, "question", "ENJOYING\nTUMBLE RUN?", new Vector2(0, 140), new Vector2(780, 220), 70, HudArt.Ink);
        var yes = Button(lp, "like_btn", new Vector2(-190, -130), new Vector2(300, 200), UiKit.Good, art.Happy, null, ui.LikeBtn);
        var no = Button(lp, "dislike_btn", new Vector2(190, -130), new Vector2(300, 200), UiKit.Calm, art.Sad, null, ui.DislikeBtn);
        like.SetActive(false);
        ui.likePopup = like;
        buttons[yes.Name] = yes;
        buttons[no.Name] = no;

        // (HUD buttons do not answer under an open pop-up: the pop-ups are modal screens)

        // ---- the defeat screen and the menu layer above the HUD ----
        MenuLayer.Build(uiRoot, ui, uiCamera, screens);
        screens.Bind(HudSettingsScreen.Name, settingsScreen);
        screens.Bind(Results.LikeScreen.Name, like);

        // the coin template: a coin flight's coin, scaled by its own tweens
        var coin = new SceneObject("coin");
        var coinPic = new SceneObject("picture") { Layer = UiLayer };
        coinPic.Transform.SetParent(coin.Transform, false);
        coinPic.AddComponent<SpriteRenderer>().Sprite = art.Coin;
        coinPic.Transform.LocalScale = new Vector3(0.62f);
        coin.Layer = UiLayer;
        ui.coin = coin;

        return new Parts
        {
            ArmourText = armour,
            ArmourPoint = shieldIcon.SceneObject,
            ShieldStart = shieldStart,
            RedFrame = frame.SceneObject,
            DamageIcons = icons,
            Progress = progress,
            ZoomWindow = zoom,
            TapToStart = tap,
            Buttons = buttons,
        };
    }

    private static HudButton ToggleButton(Transform parent, string name, Vector2 at, Action click)
    {
        var img = Picture(parent, name, at, new Vector2(200, 100), HudArt.Shared.ToggleOn, Color.White);
        var b = img.SceneObject.AddComponent<HudButton>();
        b.onClick = click;
        return b;
    }

    /// <summary>Where each slot's icon sits in the little dummy (canvas pixels from its centre).</summary>
    public static readonly (int slot, Vector2 at, Vector2 size)[] BodyIconLayout =
    [
        (BodySlot.Head, new(0, 80), new(40, 40)),
        (BodySlot.Torso, new(0, 30), new(48, 56)),
        (BodySlot.Pelvis, new(0, -12), new(44, 24)),
        (BodySlot.UpperArmLeft, new(-38, 38), new(20, 40)),
        (BodySlot.LowerArmLeft, new(-42, -6), new(18, 40)),
        (BodySlot.UpperArmRight, new(38, 38), new(20, 40)),
        (BodySlot.LowerArmRight, new(42, -6), new(18, 40)),
        (BodySlot.UpperLegLeft, new(-13, -48), new(20, 44)),
        (BodySlot.LowerLegLeft, new(-13, -96), new(18, 44)),
        (BodySlot.UpperLegRight, new(13, -48), new(20, 44)),
        (BodySlot.LowerLegRight, new(13, -96), new(18, 44)),
    ];
}
