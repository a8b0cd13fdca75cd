using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Menu;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.Scenes;
using TumbleRun.State;
using static TumbleRun.Scenes.UiKit;

namespace TumbleRun.Results;

/// <summary>
/// The results screen of the menu layer. Texts the screen counts or fills are 3D text; the menu hero
/// stands under an anchor scaled to the interface camera's units, so the screen's own positions and
/// scales read in those units.
/// </summary>
public static class ResultsPrefab
{
    private static readonly Color Ink = HudArt.Ink;
    public static readonly Color Gold = new(1f, 0.84f, 0.2f, 1f);

    /// <summary>Where the menu hero's anchor sits on the canvas.</summary>
    public static readonly Vector3 HeroAnchor = new(0, -130, 0);

    public static FinalScreen Build(Transform parent, CameraUI ui, State.PublicParam PublicParam)
    {
        var art = HudArt.Shared;
        var screen = Fill(parent, "FinalScreen");
        var fs = screen.AddComponent<FinalScreen>();
        fs.cameraUi = ui;
        fs.heroController = ui.heroScript;
        var s = screen.Transform;

        // counters in the top corners, where the HUD has them (the salary's coins fly there)
        AtEdge(Sprite3D(s, "coin icon", art.Coin, new Vector3(-470, 880, 0), 80, Color.White), -1, 1);
        fs.coins_txt = AtEdge(Text3D(s, "coins_txt", PublicParam.coins.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector3(-415, 878, 0), 62, Color.White, TextAnchor.MiddleLeft, 0f), -1, 1);
        AtEdge(Sprite3D(s, "armour icon", art.Shield, new Vector3(470, 880, 0), 80, Color.White), 1, 1);
        fs.defense_txt_informer = AtEdge(Text3D(s, "defense_txt_informer", "11", new Vector3(415, 878, 0), 62, Color.White, TextAnchor.MiddleRight, 1f), 1, 1);

        // the strip of three levels
        var strip = Node(s, "levels", new Vector3(0, 720, 0));
        Sprite3D(strip.Transform, "bar", MenuLayer.PanelSprite(560, 26), new Vector3(0, 0, 4), 26, new Color(1f, 1f, 1f, 0.35f)).SortingOrder = -3;
        (fs.bg_1, fs.level_open_1, fs.number_1_txt) = Slot(strip.Transform, 1, -230);
        (fs.bg_2, fs.level_open_2, fs.number_2_txt) = Slot(strip.Transform, 2, 0);
        (fs.bg_3, fs.level_open_3, fs.number_3_txt) = Slot(strip.Transform, 3, 230);
        fs.gray_color = MenuLayer.Gray;
        fs.orange_color = Accent;
        fs.green_color = Good;

        // the menu hero on the right, repaired on the power window
        var heroAnchor = Node(s, "hero anchor", HeroAnchor);
        heroAnchor.Transform.LocalScale = new Vector3(Hud.PixelsPerUnit);
        var dummy = MenuDummy.Build();
        var container = dummy.Turntable;
        container.Name = "HeroContainer";
        container.Transform.SetParent(heroAnchor.Transform, false);
        container.Transform.LocalPosition = FinalScreen.ResultPose;
        container.Transform.LocalScale = new Vector3(5.5f);
        container.SetActive(false);
        dummy.Menu.heroControllerScipt = ui.heroScript;
        fs.HeroContainer = container;

        // ---- the result window ----
        var result = Node(s, "result_window", Vector3.Zero);
        var r = result.Transform;
        var title = Text3D(r, "title", "LEVEL COMPLETE!", new Vector3(0, 560, 0), 96, Gold).SceneObject;
        var placePanel = Panel(r, "place", new Vector2(-260, 380), "PLACE");
        fs.place_txt = Text3D(placePanel.Transform, "place_txt", "1", new Vector3(0, -18, -2), 100, Ink);
        var damagePanel = Panel(r, "damage", new Vector2(-260, 190), "PARTS LOST");
        fs.damage_txt = Text3D(damagePanel.Transform, "damage_txt", "0", new Vector3(0, -18, -2), 100, Ink);
        var salaryPanel = Panel(r, "salary", new Vector2(-260, 0), "SALARY");
        Sprite3D(salaryPanel.Transform, "coin", art.Coin, new Vector3(-70, -18, -2), 72, Color.White);
        fs.salary_txt = Text3D(salaryPanel.Transform, "salary_txt", "0", new Vector3(-20, -18, -2), 90, Ink, TextAnchor.MiddleLeft, 0f);

        // the free part on offer: tapping it opens the shop on its suit
        var boxButton = MenuLayer.RayButton(r, MenuScript.BoxButton, new Vector2(-260, -230), new Vector2(340, 300), new Color(0.98f, 0.93f, 0.7f, 1f), null, null);
        Text3D(boxButton.Transform, "caption", "FREE PART", new Vector3(0, 115, -2), 36, Ink);
        var partAnchor = Node(boxButton.Transform, "part anchor", new Vector3(0, -20, -60));
        partAnchor.Transform.LocalScale = new Vector3(Hud.PixelsPerUnit);
        var partContainer = Node(partAnchor.Transform, "partContainer", Vector3.Zero);
        partContainer.Transform.LocalScale = new Vector3(5f);
        partContainer.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.3f, 0f);
        fs.partContainer = partContainer;

        // the button on the result window opens the power window: the menu's table knows it as "result_btn"
        fs.power_btn = MenuLayer.RayButton(r, MenuScript.ResultButton, new Vector2(-260, -480), new Vector2(360, 130), Calm, art.Shield, "ARMOUR", 50);
        fs.power_btn.SetActive(false);

        // the repair: the wrench turns against the hero's head until the power window opens
        var fixIcon = Node(r, "FixIcon", new Vector3(300, 290, -350));
        var wrench = Sprite3D(fixIcon.Transform, "wrench", MenuLayer.Wrench.Value, Vector3.Zero, 130, Gold);
        var anim = fixIcon.AddComponent<Animator>();
        var clip = new AnimationClip("Fix_icon", 0.8f);
        var track = clip.Track("");
        track.Rotation(0f, Quaternion.Identity).Rotation(0.4f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.6f)).Rotation(0.8f, Quaternion.Identity);
        anim.AddState("Fix_icon", clip);
        fs.FixIcon = fixIcon;
        _ = wrench;

        fs.startObjects = [title, placePanel, damagePanel, salaryPanel, boxButton];
        fs.startObjectsResult = [title, placePanel, damagePanel, salaryPanel, boxButton];
        fs.result_window = result;

        // ---- the power window ----
        var power = Node(s, "power_window", Vector3.Zero);
        var p = power.Transform;
        var ptitle = Text3D(p, "title", "YOUR ARMOUR", new Vector3(0, 560, 0), 96, Gold).SceneObject;
        var info = MenuLayer.Panel3D(p, MenuScript.PowerInfoButton, new Vector2(-260, 250), new Vector2(400, 420), PanelColour, button: true);
        Sprite3D(info.Transform, "shield", art.Shield, new Vector3(0, 60, -2), 200, Color.White);
        fs.power_current_txt = Text3D(info.Transform, "power_current_txt", "11", new Vector3(0, 62, -4), 90, Color.White);
        Text3D(info.Transform, "more", "GET MORE\nIN THE SHOP", new Vector3(0, -130, -2), 44, Ink);
        var cardsBtn = MenuLayer.RayButton(p, MenuScript.ShowCardsButton, new Vector2(-260, -100), new Vector2(400, 130), new Color(0.55f, 0.4f, 0.9f, 1f), null, "SUITS", 54);
        fs.result_btn = MenuLayer.RayButton(p, MenuScript.PowerButton, new Vector2(-260, -480), new Vector2(360, 130), Calm, art.Info, "RESULT", 50);
        fs.result_btn.SetActive(false);
        var fx = Node(p, "FixFx", new Vector3(240, 100, -400));
        var burst = fx.AddComponent<ParticleBurst>();
        burst.PlayOnEnable = false;
        burst.Preset = ParticlePreset.Confetti;
        fs.FixFx = burst;
        fs.startObjectsPower = [ptitle, info, cardsBtn];
        fs.power_window = power;
        power.SetActive(false);

        // leaving: on to the next run, or play the same level again
        MenuLayer.RayButton(s, MenuScript.ContinueButton, new Vector2(0, -760), new Vector2(640, 190), Good, null, "CONTINUE", 84);
        // the player's settings (volumes, window, keys, quality), drawn by the host over the results
        AtEdge(MenuLayer.RayButton(s, ResultsScreen.SettingsButton, new Vector2(450, 760), new Vector2(110, 110), new Color(0.45f, 0.48f, 0.58f, 1f), art.Gear, null), 1, 1);
        var photo = MenuLayer.RayButton(s, MenuScript.PhotoButtonName, new Vector2(450, -590), new Vector2(120, 120), new Color(0.45f, 0.48f, 0.58f, 1f), MenuLayer.Camera.Value, null);
        // above the leaving row, centred, on a backing of its own in front of the menu hero: room for the file's name
        var photoToast = MenuLayer.Panel3D(s, "photo saved", new Vector2(0, -605), new Vector2(700, 110), new Color(0.08f, 0.1f, 0.2f, 0.92f));
        photoToast.Transform.LocalPosition += new Vector3(0, 0, -900);
        var toastText = Text3D(photoToast.Transform, "text", "SAVED", new Vector3(0, 0, -2), 40, new Color(0.45f, 1f, 0.55f, 1f));
        photoToast.SetActive(false);
        var button = photo.AddComponent<PhotoButton>();
        button.toast = photoToast;
        button.toastText = toastText;
        MenuLayer.RayButton(s, MenuScript.BuyMoreButton, new Vector2(-430, -760), new Vector2(150, 150), Calm, art.Bag, null);
        MenuLayer.RayButton(s, MenuScript.ReplayButton, new Vector2(430, -760), new Vector2(150, 150), Accent, art.Restart, null);

        screen.SetActive(false);
        return fs;
    }

    /// <summary>
    /// Makes one level slot with disc, check mark and number stacked towards the camera at depths
    /// 0, -2 and -4. SetLevel shows either the check mark or the number. The tuple order must match
    /// the assignments in Build.
    /// </summary>
    private static (SceneObject bg, SceneObject open, TextMesh number) Slot(Transform strip, int n, float x)
    {
        var slot = Node(strip, $"level {n}", new Vector3(x, 0, 0));
        var bg = Sprite3D(slot.Transform, $"bg_{n}", Icons.Disc, new Vector3(0, 0, 0), 150, MenuLayer.Gray);
        var open = Sprite3D(slot.Transform, $"level_open_{n}", MenuLayer.Check.Value, new Vector3(0, 0, -2), 100, Color.White);
        // Starts as 1 to 3; SetLevel writes the real level number whenever it shows the text.
        var number = Text3D(slot.Transform, $"number_{n}_txt", n.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0, 2, -4), 72, Color.White);
        return (bg.SceneObject, open.SceneObject, number);
    }

    /// <summary>
    /// The caption sits high at 55, leaving the lower part for the value that the caller adds at
    /// -18.
    /// </summary>
    private static SceneObject Panel(Transform parent, string name, Vector2 at, string caption)
    {
        var panel = MenuLayer.Panel3D(parent, name, at, new Vector2(400, 170), PanelColour);
        Text3D(panel.Transform, "caption", caption, new Vector3(0, 55, -2), 38, new Color(0.4f, 0.42f, 0.5f, 1f));
        return panel;
    }
}
