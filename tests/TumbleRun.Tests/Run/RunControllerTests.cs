/*
 * Checks the run controller, reached as play.Ui, in a play scene that PlaySceneFixture builds anew
 * for a test or block. Parameters that matter at scene start are set in the fixture's callback;
 * later ones are changed on the live scene. From there the tests tap buttons or call the
 * controller directly and read which objects are active, following a run from the start prompt
 * through the tap to defeat, restart, shop or results.
 */
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Tests.Run;

public sealed class RunControllerTests
{
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]     // the protected run is already bought: no offer
    [InlineData(false, false, false)]
    public void Scene_start_offers_protection_only_after_a_defeat_and_before_it_is_bought(bool offer, bool bought, bool shown)
    {
        // The flags go in through the callback because the button's visibility is settled as the
        // scene starts; setting them afterwards would test nothing.
        using var play = new PlaySceneFixture(PublicParam =>
        {
            PublicParam.enableProtectionButton = offer;
            PublicParam.enableProtection = bought;
        });
        Assert.Equal(shown, play.Ui.safe_btn!.ActiveSelf);
    }

    [Fact]
    public void Scene_start_prepares_the_hud_and_saves_the_level_up_as_not_pending()
    {
        using var play = new PlaySceneFixture(PublicParam =>
        {
            PublicParam.upGameLevel = true;
            // The store gets true as well, so the false read back below can only come from a write
            // at scene start.
            PublicParam.Store!.SaveBool("upGameLevel", true);
        });
        var PublicParam = play.PublicParam;
        var ui = play.Ui;
        Assert.False(PublicParam.upGameLevel);
        // The default is true, so a key that is missing fails the check too.
        Assert.False(play.Store.LoadBool("upGameLevel", true));
        Assert.False(ui.damageInformer!.ActiveSelf);
        Assert.True(ui.tapToPlay!.ActiveSelf);
        Assert.False(ui.restart_btn!.ActiveSelf);
        Assert.False(ui.settings_btn!.ActiveSelf);          // not a consent region
        Assert.Equal(PublicParam.current_power.ToString(), ui.defense_game_txt!.Text);
        Assert.Equal(1f, ui.targetTimeScale);
        Assert.Same(ui.AudioSource, ui.VaskParams!.music_game);
        Assert.False(ui.RunStarted);
    }

    [Fact]
    public void Settings_and_privacy_show_only_in_a_consent_region()
    {
        using (var play = new PlaySceneFixture(consent: true))
        {
            Assert.True(play.Ui.settings_btn!.ActiveSelf);
            play.Tap(play.Ui.settings_btn);
            Assert.True(play.Ui.SettingsScreen!.ActiveSelf);
            Assert.True(play.Ui.Privacy_btn!.ActiveSelf);
            // Closing is called directly, while opening went through a real tap on the button.
            play.Ui.HideSettingsBtn();
            Assert.False(play.Ui.SettingsScreen.ActiveSelf);
        }
        using (var play = new PlaySceneFixture())
        {
            // The settings button is hidden without consent, so the screen is opened by a call to
            // see that the privacy button stays hidden even then.
            play.Ui.ShowSettingsBtn();
            Assert.False(play.Ui.Privacy_btn!.ActiveSelf);
        }
    }

    /// <summary>
    /// The rows sit on both sides of each limit: at global level 3 a power of 12 shows the hints
    /// and 13 hides them, at level 17 the same happens between 22 and 23.
    /// </summary>
    [Theory]
    [InlineData(4, 0, false)]    // not a level of the table: hidden whatever the protection
    [InlineData(3, 12, true)]
    [InlineData(3, 13, false)]
    [InlineData(17, 22, true)]
    [InlineData(17, 23, false)]
    public void Armour_hints_follow_the_table(int globalLevel, int power, bool shown)
    {
        using var play = new PlaySceneFixture();
        var PublicParam = play.PublicParam;
        // The global level is spread over two fields, so a row with 3 sets level to 2 and level_ga
        // to 1.
        PublicParam.level = globalLevel - 1;
        PublicParam.level_ga = 1;
        PublicParam.current_power = power;
        play.Ui.CheckArmorInformer();
        Assert.Equal(shown, play.Ui.suitInformer_main!.ActiveSelf);
        Assert.Equal(shown, play.Ui.suitInformer_menu!.ActiveSelf);
    }

    [Fact]
    public void Tap_to_start_needs_its_press()
    {
        using var play = new PlaySceneFixture();
        var ui = play.Ui;
        // Only the release half of a tap is sent. The run must ignore it, as a finger lifted after
        // pressing something else would otherwise start it.
        ui.TapToStartUp();
        play.Step();
        Assert.False(ui.RunStarted);
        Assert.False(ui.bot1Script!.Enabled);
        Assert.False(ui.heroScript!.controled);
        Assert.Equal(LevelSceneAngle, ui.cameraFollowScript!.angle);
        Assert.True(ui.tapToPlay!.ActiveSelf);
    }

    /// <summary>
    /// The camera angle the scene is built with; finding it unchanged shows that the run's own
    /// framing has not been applied.
    /// </summary>
    private const float LevelSceneAngle = TumbleRun.Scenes.LevelScene.SceneAngle;

    [Fact]
    public void The_tap_starts_the_run_sets_the_framing_and_brings_the_runners_in()
    {
        using var play = new PlaySceneFixture();
        var ui = play.Ui;
        play.Tap(ui.tapToPlay!);
        Assert.True(ui.RunStarted);
        Assert.True(ui.bot1Script!.Enabled);
        Assert.True(ui.bot2Script!.Enabled);
        Assert.True(ui.heroScript!.controled);
        Assert.False(ui.heroScript.die);
        var cam = ui.cameraFollowScript!;
        // The tap replaces the angle, height and distance, while the side checked next keeps the
        // value the scene was built with.
        Assert.Equal((-40f, 2.6f, 8f), (cam.angle, cam.height, cam.distance));
        Assert.Equal(TumbleRun.Scenes.LevelScene.SceneSide, cam.side);
        Assert.True(ui.finishScript!.startTimer);
        Assert.True(ui.damageInformer!.ActiveSelf);
        Assert.True(ui.restart_btn!.ActiveSelf);
        // One active object among the four is enough to fail, so this demands that they are all
        // hidden.
        Assert.False(ui.tapToPlay!.ActiveSelf || ui.menu_btn!.ActiveSelf || ui.safe_btn!.ActiveSelf || ui.settings_btn!.ActiveSelf);

        // the run clock runs on game time from the tap
        play.Step(60);
        // Sixty steps make one second of game time, and the 0.02 s either way leaves room for
        // about one frame of 1/60 s.
        Assert.InRange(ui.finishScript.LevelTime, 0.98f, 1.02f);
    }

    [Fact]
    public void Space_starts_the_run_like_a_tap()
    {
        using var play = new PlaySceneFixture();
        play.Key(Key.Space);
        Assert.True(play.Ui.RunStarted);
    }

    [Fact]
    public void An_open_pop_up_keeps_the_tap_to_start_from_answering()
    {
        using var play = new PlaySceneFixture();
        var PublicParam = play.PublicParam;
        var ui = play.Ui;
        ui.likePopup!.SetActive(true);
        // The same tap is sent twice, with the pop-up open and after it is closed, so its failure
        // here can be put down to the pop-up alone.
        play.Tap(ui.tapToPlay!);
        Assert.False(ui.RunStarted);
        play.Tap(ui.likePopup.Transform.FindDeep("dislike_btn")!.SceneObject);
        Assert.False(PublicParam.like_game);
        Assert.False(ui.likePopup.ActiveSelf);
        play.Tap(ui.tapToPlay!);
        Assert.True(ui.RunStarted);
    }

    [Fact]
    public void Show_wasted_twice_only_clears_control_and_the_hud_the_second_time()
    {
        using var play = new PlaySceneFixture();
        var PublicParam = play.PublicParam;
        var ui = play.Ui;
        play.Tap(ui.tapToPlay!);
        ui.ShowWasted();
        Assert.True(ui.wasted_menu!.ActiveSelf);
        Assert.False(ui.canvas!.ActiveSelf);
        Assert.False(ui.hero!.ActiveSelf || ui.bot1!.ActiveSelf || ui.bot2!.ActiveSelf);
        // This flag is what makes the next scene start offer protection, as the first test of the
        // class shows.
        Assert.True(PublicParam.enableProtectionButton);

        // bring things back by hand: a second defeat must not hide them again
        ui.hero.SetActive(true);
        ui.bot1.SetActive(true);
        ui.canvas.SetActive(true);
        ui.heroScript!.controled = true;
        // Cleared so that a second defeat raising it again would be seen; it has to stay false to
        // the end.
        PublicParam.enableProtectionButton = false;
        ui.ShowWasted();
        // Control and the HUD are still switched off on a repeated call, unlike the hiding of the
        // runners and the protection flag, which belong to the first defeat.
        Assert.False(ui.heroScript.controled);
        Assert.False(ui.canvas.ActiveSelf);
        Assert.True(ui.hero.ActiveSelf && ui.bot1.ActiveSelf);
        Assert.False(PublicParam.enableProtectionButton);
    }

    [Fact]
    public void Restart_and_the_defeat_screens_buttons_reload_the_play_scene_or_leave_for_the_shop()
    {
        // Each way out gets its own fixture, because leaving replaces the scene or hides the
        // screen that the next block starts from.
        using (var play = new PlaySceneFixture())
        {
            play.Tap(play.Ui.tapToPlay!);
            Assert.Equal(1, play.LoadsDuring(() => play.Tap(play.Ui.restart_btn!)));
            Assert.False(play.Ui.RunStarted);    // a fresh controller of a fresh scene
        }
        using (var play = new PlaySceneFixture())
        {
            play.Tap(play.Ui.tapToPlay!);
            play.Ui.ShowWasted();
            play.Step(60);    // the defeat screen's buttons pop in after their delays
            // The button is looked up only after the wait and by the controller's own name
            // constant, so renaming it there does not break the test.
            var retry = play.Ui.wasted_menu!.Transform.FindDeep(CameraUI.WastedRestartButton)!.SceneObject;
            Assert.Equal(1, play.LoadsDuring(() => play.Tap(retry)));
        }
        using (var play = new PlaySceneFixture())
        {
            var ui = play.Ui;
            play.Tap(ui.tapToPlay!);
            ui.ShowWasted();
            play.Step(60);
            var shop = ui.wasted_menu!.Transform.FindDeep(CameraUI.WastedMenuButton)!.SceneObject;
            // No load is expected: the shop is a menu inside the same scene, shown in place of the
            // defeat screen.
            Assert.Equal(0, play.LoadsDuring(() => play.Tap(shop)));
            Assert.False(ui.wasted_menu.ActiveSelf);
            Assert.True(ui.menu!.ActiveSelf);
            Assert.False(ui.bot1!.ActiveSelf);
        }
    }

    [Fact]
    public void Leaving_for_the_results_hides_the_hud_shows_the_menu_and_stops_the_runners()
    {
        using var play = new PlaySceneFixture();
        var ui = play.Ui;
        play.Tap(ui.tapToPlay!);
        // Called directly, which spares the test from playing a run to the finish line.
        ui.ShowMenu(true);
        Assert.False(ui.canvas!.ActiveSelf);
        Assert.True(ui.menu!.ActiveSelf);
        Assert.False(ui.bot1!.ActiveSelf || ui.bot2!.ActiveSelf);
        Assert.False(ui.heroScript!.controled);
    }
}
