/*
 * Runs the creative panel inside the play scene on a headless engine and checks its settings, its
 * opening and closing, and its progress reset. Each test works through a fixture whose constructor
 * has already loaded the scene and waited for the panel's start-up, so the first assertion sees
 * settings that are saved and applied. Input goes through scripted keys and pointer taps, or
 * straight to the panel's methods and controls, and results are read from both the save store and
 * the live scene. A second fixture on the same store, or a reload, stands for the next start.
 */
using TumbleRun.Creative;
using TumbleRun.Hero;
using TumbleRun.State;

namespace TumbleRun.Tests.Creative;

public sealed class CustomizationTests
{
    [Fact]
    public void A_first_start_writes_every_key_with_its_default_and_applies_it()
    {
        // No store is passed, so the fixture makes an empty one and every value read below was
        // written during the panel's start-up.
        using var play = new CreativeFixture();
        var s = play.Store;
        var p = play.Panel;
        // The fallback of -1 differs from the expected 0, so a key that was never written cannot
        // pass for a saved default.
        Assert.Equal(0, s.LoadInt("custom_level", -1));
        Assert.True(s.LoadBool("enemiesToggle"));
        foreach (var key in new[] { "zoomCamera", "zoomWindow", "damageUi" })
        {
            // Existence is checked apart from the value, and the next line's fallback is true, so
            // false can only come from the store.
            Assert.True(s.Exists(key), key);
            Assert.False(s.LoadBool(key, true), key);
        }
        Assert.Equal(p.defObjColor1, s.LoadColor("bgObjCol1"));
        Assert.Equal(p.defObjColor2, s.LoadColor("bgObjCol2"));
        Assert.Equal(p.defObjColor3, s.LoadColor("bgObjCol3"));
        Assert.Equal(p.skyColorDef1, s.LoadColor("skyColorSet1"));
        Assert.Equal(p.skyColorDef2, s.LoadColor("skyColorSet2"));
        Assert.Equal(p.fogColorDef, s.LoadColor("fogColor"));
        Assert.True(s.LoadBool("bgObjects"));
        Assert.Equal("violet", s.LoadString("botColor"));
        Assert.Equal(60f, s.LoadFloat("mainZoom"));
        Assert.Equal(0.9f, s.LoadFloat("slowTime"));
        Assert.Equal((800, 1000), (s.LoadInt("saveResX"), s.LoadInt("saveResY")));
        Assert.Equal(0, s.LoadInt("recId", -1));
        // The name keys count from 1 while the slots count from 0: slot 0 is named by
        // dropItem1Name and slot 4 by dropItem5Name.
        for (int k = 1; k <= 5; k++) Assert.Equal("0", s.LoadString($"dropItem{k}Name"));
        foreach (var track in new[] { "heroPos_0", "heroRot_0", "bot1Pos_0", "bot1Rot_0", "bot2Pos_0", "bot2Rot_0" })
            Assert.Empty(s.LoadVector3List(track));
        Assert.Empty(s.LoadFloatList("fowCam_0"));

        // applied: violet bots, a 60° camera, 0.9 s of slow motion shown, an 800 × 1000 window, the fog
        Assert.Equal("violet", p.BotColor);
        Assert.All(p.bot1Renderers.Concat(p.bot2Renderers), r => Assert.Equal("bot_violet_color", r!.SharedMaterial!.Name));
        Assert.Equal(60f, p.mainCamera!.FieldOfView);
        Assert.Equal(60f, play.Ui.fowSett);
        Assert.Equal("0.9", p.slowText!.Text);
        Assert.Equal((800, 1000, false), (play.Engine.Resolution.Width, play.Engine.Resolution.Height, play.Engine.Resolution.FullScreen));
        Assert.Equal(("800", "1000"), (p.resX!.Text, p.resY!.Text));
        Assert.Equal(p.fogColorDef, play.Engine.RenderSettings.FogColor);
        Assert.Same(p.skyGradient, p.gradientSkyCamera!.Gradient);
        Assert.False(p.zoomCamera!.IsOn);
    }

    [Fact]
    public void F2_and_the_panel_button_open_and_close_the_panel_and_closing_puts_the_camera_back_exactly()
    {
        using var play = new CreativeFixture();
        var p = play.Panel;
        var cam = p.cameraScript!;
        // These values differ from the panel's own camera pose, so a camera left in that pose, or
        // reset to some default, would fail the check after closing.
        cam.def_angle = -17.5f; cam.def_side = 0.25f; cam.def_height = 3.3f; cam.def_distance = 9.25f;

        play.Key(Key.F2);
        Assert.True(p.IsOpen);
        Assert.True(p.bg!.Enabled);
        Assert.False(p.hero!.ActiveSelf);
        // Opening moves the camera to the panel's pose without losing the four values set above,
        // which closing has to restore.
        Assert.Equal((-70f, -5f, 4f, 12f), (cam.angle, cam.side, cam.height, cam.distance));

        play.Tap(p.content!.Transform.FindDeep("close")!.SceneObject);
        Assert.False(p.IsOpen);
        Assert.False(p.bg.Enabled);
        Assert.True(p.hero.ActiveSelf);
        // Compared without a tolerance: the camera must get back the very same floats, not a value
        // eased towards them.
        Assert.Equal((-17.5f, 0.25f, 3.3f, 9.25f), (cam.angle, cam.side, cam.height, cam.distance));

        var button = play.Engine.Find(CreativePanel.ObjectName)!.Transform.Find(CreativePanel.PanelButtonName)!.SceneObject;
        play.Tap(button);
        Assert.True(p.IsOpen);
        Assert.False(play.Ui.RunStarted); // the button's press went no further

        // the button goes with the HUD when the menu takes over
        play.Ui.ShowMenu(false);
        // The button's visibility is brought up to date during a frame, so one must pass after the
        // menu is shown.
        play.Step();
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void Presses_on_the_open_panel_reach_neither_the_tap_to_start_nor_the_hero_and_typing_is_not_a_shortcut()
    {
        using var play = new CreativeFixture();
        var p = play.Panel;
        play.Key(Key.F2);
        // the lower middle of the screen: tap to start and the hero's tap zone, under the panel now
        var low = new Vector2(270, 120);
        play.TapAt(low);
        Assert.False(play.Ui.RunStarted);

        // R typed into a field is a character for the field (refused by a number field), not a recording
        play.Tap(p.levelField!.SceneObject);
        play.Key(Key.R);
        play.Key(Key.F2);
        Assert.False(p.recording);
        Assert.True(p.IsOpen);
        // Enter ends the editing, so that the F2 after it counts as a shortcut again and closes
        // the panel.
        play.Key(Key.Enter);

        play.Key(Key.F2);
        // The counter-check: the same point starts the run once the panel is closed, which shows
        // that the earlier tap was held back by the panel and did not merely miss.
        play.TapAt(low);
        Assert.True(play.Ui.RunStarted);
    }

    [Fact]
    public void A_bot_colour_re_dresses_every_bone_of_both_bots_and_an_unknown_name_changes_nothing_but_is_kept()
    {
        var store = new MemorySaveStore();
        // The block disposes of the first engine before a second one starts on the same store, so
        // only saved data passes between them.
        using (var play = new CreativeFixture(store))
        {
            var p = play.Panel;
            play.Key(Key.F2);
            play.Tap(p.content!.Transform.FindDeep("bot green")!.SceneObject);
            Assert.Equal("green", store.LoadString("botColor"));
            var torso = (MeshRenderer)p.bot1Renderers[BodySlot.Torso]!;
            Assert.Equal("bot_green_color", torso.SharedMaterial!.Name);
            // Same, not Equal: the bone must use the shared mesh instance that DummyLook hands out
            // for this colour and slot, as well as the material.
            Assert.Same(DummyLook.PartMesh(BotColors.Find("green")!, BodySlot.Torso), torso.Mesh);
            Assert.All(p.bot2Renderers, r => Assert.Equal("bot_green_color", r!.SharedMaterial!.Name));

            // No look exists under this name. It is still kept and saved as the bot colour, while
            // the renderers stay in the green put on just before.
            p.SettHeroColor("pink");
            Assert.Equal("pink", p.BotColor);
            Assert.Equal("pink", store.LoadString("botColor"));
            Assert.All(p.bot1Renderers.Concat(p.bot2Renderers), r => Assert.Equal("bot_green_color", r!.SharedMaterial!.Name));
        }
        // On a new start the unknown name is read back and must survive: start-up may not replace
        // it with the default violet.
        using var again = new CreativeFixture(store);
        Assert.Equal("pink", again.Panel.BotColor);
        Assert.Equal("pink", store.LoadString("botColor"));
        // the bots keep their own build look: no material of the six was put on them
        Assert.DoesNotContain(again.Panel.bot1Renderers, r => r!.SharedMaterial!.Name.StartsWith("bot_", StringComparison.Ordinal));
    }

    [Fact]
    public void Clear_progress_erases_the_progress_without_following_links_and_play_goes_on_from_a_fresh_start()
    {
        using var play = new CreativeFixture();
        var PublicParam = play.PublicParam;
        var outside = Directory.CreateTempSubdirectory("tumble-outside-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(outside, "keep.txt"), "keep");
            // the folder is the game's: it holds the store (only such a folder is ever emptied)
            using (new SqliteSaveStore(play.Data)) { }
            // a link in the place of one of the game's files goes as a link
            File.CreateSymbolicLink(play.Data.PathOf("analytics.jsonl"), Path.Combine(outside, "keep.txt"));
            // Progress has to be above zero first, or the zeros checked after the reset would
            // prove nothing.
            PublicParam.coins = 500;
            PublicParam.level = 4;

            play.Key(Key.F2);
            // Counted after the panel is open, so a higher count can only come from the reset
            // loading the scene again.
            int loads = play.Engine.Scenes.LoadCount;
            play.Tap(play.Panel.content!.Transform.FindDeep("clear progress")!.SceneObject);

            // The link counts as an entry of the folder, so an empty listing shows that it was
            // removed, and the next check shows that its target outside was not.
            Assert.Empty(Directory.EnumerateFileSystemEntries(play.Data.Path));
            Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "keep.txt")));
            Assert.Equal((0, 0), (PublicParam.coins, PublicParam.level));
            Assert.True(play.Engine.Scenes.LoadCount > loads);
            // The reset loaded the scene anew, so the new panel must finish its start-up before
            // its state and its saved keys are read.
            play.StartUp();
            Assert.True(play.Ui.IsActiveAndEnabled && !play.Ui.RunStarted);
            Assert.Equal(800, play.Store.LoadInt("saveResX")); // the panel's keys written anew into the fresh store
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }
    [Fact]
    public void Settings_made_on_the_panel_come_back_on_the_next_start_of_the_scene()
    {
        using var play = new CreativeFixture();
        var p = play.Panel;
        play.Key(Key.F2);
        // the field of view slider: a click at the right end of its track, through the pointer
        var track = p.mainCameraSlider!.GetComponent<RectTransform>()!;
        // ScreenOf scrolls the slider into view and returns its centre. Half the track's width,
        // times 0.5 for picture pixels, leads to the right end, and 2 pixels are taken off to stay
        // inside it: a track 200 wide gives 100 * 0.5 - 2 = 48 pixels right of the centre.
        var right = CreativeFixture.ScreenOf(track.SceneObject) + new Vector2(track.Rect.Width / 2 * 0.5f - 2, 0);
        play.TapAt(right);
        float fov = p.mainCameraSlider.Value;
        // A range, because the tap lands slightly short of the end. The value really reached is
        // kept in fov and compared after the reload.
        Assert.InRange(fov, 98f, 100f);
        Assert.Equal(fov, p.mainCamera!.FieldOfView);
        // Assigning Value raises the slider's change just as a drag would, so the setting reaches
        // the UI without a pointer.
        p.slowTime!.Value = 1.5f;
        Assert.Equal(1.5f, play.Ui.slowOut);
        play.Tap(p.zoomCamera!.SceneObject);
        Assert.True(play.Ui.zoomScaled);
        play.Tap(p.enemiesToggle!.SceneObject);
        Assert.False(play.Ui.bot1!.ActiveSelf);
        p.fogColorPic!.Color = new Color(0.5f, 0.2f, 0.1f, 1f);

        play.Reload();
        // Loading the scene builds a new panel, so the old reference must be replaced before
        // anything is read from it.
        p = play.Panel;
        play.Step(30); // past the narrow-camera switch's tween
        // Compared to two decimals, since the camera's value comes out of a tween, while the
        // stored setting on the next line must match exactly.
        Assert.Equal(fov, p.mainCamera!.FieldOfView, 2);
        Assert.Equal(fov, play.Ui.fowSett);
        Assert.Equal(1.5f, play.Ui.slowOut);
        Assert.Equal("1.5", p.slowText!.Text);
        Assert.True(play.Ui.zoomScaled && p.zoomCamera!.IsOn);
        Assert.False(p.enemiesToggle!.IsOn);
        Assert.False(play.Ui.bot1!.ActiveSelf);
        Assert.Equal(new Color(0.5f, 0.2f, 0.1f, 1f), play.Engine.RenderSettings.FogColor);

        // the bots stay away when the run starts
        play.Key(Key.R);
        Assert.True(play.Ui.RunStarted);
        Assert.False(play.Ui.bot1.ActiveSelf || play.Ui.bot2!.ActiveSelf);
    }
}
