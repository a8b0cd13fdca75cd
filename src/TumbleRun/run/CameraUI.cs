using System.Globalization;
using System.Numerics;
using TumbleRun.Cameras;
using TumbleRun.Hero;
using TumbleRun.Menu;
using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.State;

namespace TumbleRun.Run;

using Finish = TumbleRun.Finish.Finish;

/// <summary>
/// The run controller and heads-up display of the play scene, on the object named "Camera UI".
/// It prepares the HUD when the scene starts, starts the run on the tap-to-start button, leaves
/// the run for the results or the shop, shows the defeat screen, and holds the damage zoom and
/// slow motion, the coin counter, the music and sound toggles and the settings. A new run
/// reloads the scene, so one controller lives for exactly one run: waiting for the tap, running,
/// then ended.
/// </summary>
public sealed partial class CameraUI : GameComponent, IRewardRunController, IPointerTarget
{
    public const string ObjectName = "Camera UI";
    public const string PlayScene = Scenes.LevelScene.Name;
    public const string WastedMenuButton = "wasted_menu_btn";
    public const string WastedRestartButton = "wasted_restart_btn";

    /// <summary>The run's camera framing, set at the tap.</summary>
    public const float RunAngle = -40f, RunHeight = 2.6f, RunDistance = 8f;

    public SceneObject? hero;
    public HeroController? heroScript;
    public SceneObject? bot1;
    public SceneObject? bot2;
    public Bot? bot1Script;
    public Bot? bot2Script;
    public Finish? finishScript;

    /// <summary>Players 2 and 3 on this screen, on the bots' runners (none alone), and their race.</summary>
    public readonly List<HeroController> guests = [];
    public Couch.CouchRace? race;
    public Couch.CouchViews? views;
    public CameraFollow? cameraFollowScript;
    public SceneObject? menu;
    public SceneObject? canvas;
    public SceneObject? tapToPlay;
    public SceneObject? menu_btn;
    public SceneObject? restart_btn;
    public SceneObject? safe_btn;
    public SceneObject? settings_btn;
    public SceneObject? damageInformer;
    public SceneObject? indicator_walk;
    public SceneObject? likePopup;
    public SceneObject? wasted_menu;
    public TextMesh? defense_game_txt;
    public SceneObject? suitInformer_menu;
    public SceneObject? suitInformer_main;
    public SceneObject? promoBtnContainer;
    public SceneObject? сrossPromotion;
    public Platform.Camera? thisUiCamera;
    public int ui_layer;
    public float fowSett;
    private VaskParams? _vaskParams;
    private MenuScript? _menuScript;
    private AudioSource? _audioSource;
    public bool tatToStartPress;
    public bool l_pressed;
    public string leveln = "";

    /// <summary>
    /// Developer keys answer only when the game was started for development: on the desktop every
    /// player has a keyboard, and key O erases all progress.
    /// </summary>
    public bool devKeys;

    /// <summary>The application's data folder, which developer key O empties.</summary>
    public DataFolder? dataFolder;

    /// <summary>The menu controller of the menu root (found at scene start).</summary>
    public MenuScript? MenuScript => _menuScript;

    public VaskParams? VaskParams => _vaskParams;

    public AudioSource? AudioSource => _audioSource;

    IRewardMenu? IRewardRunController.RewardMenu => _menuScript;

    /// <summary>How many times the hero reported its defeat this run (the screen opens on the first).</summary>
    public int WastedCalls { get; private set; }

    /// <summary>The run has started (the tap-to-start button was pressed and released).</summary>
    public bool RunStarted { get; private set; }

    protected override void OnStart()
    {
        damageInformer?.SetActive(false);
        MakeZoomTweens();
        MakeCoins();
        _audioSource = GetComponent<AudioSource>();
        _menuScript = menu?.GetComponent<MenuScript>();
        // the cards screen's cards, so that opening it makes none
        _menuScript?.cards?.GetComponentInChildren<Menu.Cards.CardsScreen>(includeInactive: true)?.MakeCards();
        _vaskParams = VaskParams.Of(Engine);
        if (_vaskParams != null) _vaskParams.music_game = _audioSource;

        targetTimeScale = 1f;
        enable_zoom = PublicParam.enable_zoom;
        if (defense_game_txt != null) defense_game_txt.Text = PublicParam.current_power.ToString(CultureInfo.InvariantCulture);

        if (PublicParam.enableProtectionButton && !PublicParam.enableProtection) safe_btn?.SetActive(true);

        // an end of run left before its results (a restart) keeps what the player saw
        PublicParam.ReleaseRunEnd();
        PublicParam.DropRunEndWrites();
        PublicParam.upGameLevel = false;
        PublicParam.SaveOne("upGameLevel");

        settings_btn?.SetActive(Tessel.IsConsentRegion());

        if (PublicParam.banner_enable) _vaskParams?.ShowGameBanner();

        CheckArmorInformer();
        SetSoundButtons();
    }

    public void TapToStartDown() => tatToStartPress = true;

    /// <summary>Starts the run, if the tap-to-start button was pressed first.</summary>
    public void TapToStartUp()
    {
        if (!tatToStartPress) return;
        RunStarted = true;
        // a level played: the coin offers open again
        PublicParam.LevelPlayed();

        сrossPromotion?.SetActive(false);

        if (bot1Script != null) bot1Script.Enabled = true;
        if (bot2Script != null) bot2Script.Enabled = true;
        bot1?.SetActive(true);
        bot1Script?.ActivateHero();
        bot2?.SetActive(true);
        bot2Script?.ActivateHero();
        heroScript?.ActivateHero();
        foreach (var g in guests)
        {
            g.SceneObject.SetActive(true);
            g.ActivateHero();
        }

        damageInformer?.SetActive(true);
        tapToPlay?.SetActive(false);
        menu_btn?.SetActive(false);
        safe_btn?.SetActive(false);

        if (cameraFollowScript != null)
        {
            cameraFollowScript.angle = RunAngle;
            cameraFollowScript.height = RunHeight;
            cameraFollowScript.distance = RunDistance;
        }

        settings_btn?.SetActive(false);
        restart_btn?.SetActive(true);

        if (finishScript != null) finishScript.startTimer = true;

        _vaskParams?.SendLevelStart();

        if (promoBtnContainer != null)
        {
            var kids = promoBtnContainer.Transform.Children;
            for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.SetActive(false);
        }
    }

    [RuntimeState] private bool armourHintAfterDressing;

    protected override void OnUpdate()
    {
        // the hero dresses when it starts, in no fixed order with this controller: by the first
        // frame its worn parts count in the armour the hint compares
        if (!armourHintAfterDressing)
        {
            armourHintAfterDressing = true;
            CheckArmorInformer();
        }
        CoinsTimer();
        TimeScaleProcess();
        DefeatButtons();
        if (devKeys && !Input.KeyboardClaimed) DeveloperKeys();
    }

    /// <summary>A press on one of the defeat screen's two buttons belongs to the run controller.</summary>
    public bool HitPointer(Vector2 screen, out PointerHit hit)
    {
        hit = default;
        if (thisUiCamera == null || DefeatButtonUnder(screen) is not { } h) return false;
        hit = new PointerHit(thisUiCamera.Depth, h.Distance);
        return true;
    }

    private RaycastHit? DefeatButtonUnder(Vector2 screen)
    {
        if (thisUiCamera == null) return null;
        var ray = thisUiCamera.ScreenPointToRay(screen);
        // the mask's integer value serves as the ray's length
        if (!Engine.Physics.Raycast(ray.Origin, ray.Direction, ui_layer, PhysicsWorld.DefaultRaycastLayers, out var hit)) return null;
        // the defeat screen's buttons, only while it is the top screen
        var screens = Platform.Screens.Of(Engine);
        return screens.IsTop(Results.DefeatScreen.Name) && screens.TakesButton(hit.SceneObject) ? hit : null;
    }

    /// <summary>The defeat screen's buttons act as the press lands, as the descriptor says.</summary>
    private void DefeatButtons()
    {
        if (!Input.PointerDown || Input.PressTarget != this || thisUiCamera == null) return;
        if (DefeatButtonUnder(Input.PointerPosition) is not { } hit) return;
        Platform.Screens.Of(Engine).Run(hit.SceneObject.Name, hit.SceneObject);
    }

    /// <summary>The defeat screen's shop button.</summary>
    public void DefeatToShop()
    {
        wasted_menu?.SetActive(false);
        ShowMenu(false);
        _menuScript?.ShowShop();
    }

    private void DeveloperKeys()
    {
        var input = Input;
        if (input.GetKey(Key.L)) l_pressed = true;
        if (l_pressed && input.InputString.Length > 0
            && int.TryParse(input.InputString, NumberStyles.None, CultureInfo.InvariantCulture, out var digit) && digit <= 9)
            leveln += digit.ToString(CultureInfo.InvariantCulture);
        if (input.GetKeyUp(Key.L))
        {
            if (int.TryParse(leveln, NumberStyles.None, CultureInfo.InvariantCulture, out var position))
            {
                PublicParam.level = position;
                Engine.Scenes.Load(PlayScene);
            }
            leveln = "";
        }

        if (input.GetKeyDown(Key.M)) IncreaseCoins(100);
        if (input.GetKeyDown(Key.O) && dataFolder != null) ProgressWipe.WipeAndRestart(Engine, dataFolder);
        if (input.GetKeyDown(Key.B))
        {
            bool on = bot1 is { ActiveSelf: true };
            bot1?.SetActive(!on);
            bot2?.SetActive(!on);
        }
        if (input.GetKeyDown(Key.Z)) zoomScaled = !zoomScaled;
        if (input.GetKeyDown(Key.F)) ToggleFieldOfView();
        if (input.GetKeyDown(Key.D))
        {
            if (heroScript != null) heroScript.die = false;
            ShowMenu(true);
        }
        if (input.GetKeyDown(Key.T))
        {
            PublicParam.level = PublicParam.TestLevel;
            Engine.Scenes.Load(PlayScene);
        }
        if (input.GetKeyDown(Key.G)) PutHeroAtFinish();
        if (input.GetKeyDown(Key.C)) ContinueGame();
        if (input.GetKeyDown(Key.U))
        {
            // the fixed step is 0.02 s × the time scale on our clock
            Time.TimeScale = Time.TimeScale == 0f ? 1f : 0f;
        }
    }

    private void ToggleFieldOfView()
    {
        var cam = cameraFollowScript?.cam?.GetComponent<Platform.Camera>();
        if (cam == null) return;
        if (cam.FieldOfView != 60f)
            this.TweenFloat(cam, () => cam.FieldOfView, v => cam.FieldOfView = v, 60f, 0.3f);
        else
            this.TweenFloat(cam, () => cam.FieldOfView, v => cam.FieldOfView = v, fowSett, 0.2f);
    }

    private void PutHeroAtFinish()
    {
        var finish = Engine.Find(Finish.ObjectName);
        var body = heroScript?.bodyHero;
        if (finish == null || body == null) return;
        body.Position = finish.Transform.Position + new Vector3(0f, 2f, 0f);
    }

    /// <summary>Leaves the run for the results screen (with <paramref name="calculate"/>: pays a finished run).</summary>
    public void ShowMenu(bool calculate)
    {
        // in a race on one screen the saved hero is paid only for crossing the line itself
        if (race != null && !race.PlayerOneFinished) calculate = false;
        canvas?.SetActive(false);
        menu?.SetActive(true);
        _menuScript?.ShowFinalScreen(calculate);
        LeaveRun();
    }

    /// <summary>Leaves the run for the shop; its way back is the run's start.</summary>
    public void ShowMenuBtn()
    {
        canvas?.SetActive(false);
        menu?.SetActive(true);
        _menuScript?.ShowShopFromRun();
        LeaveRun();
    }

    private void LeaveRun()
    {
        bot1?.SetActive(false);
        bot2?.SetActive(false);
        if (heroScript != null) heroScript.controled = false;
        foreach (var g in guests) g.controled = false;
        CheckArmorInformer();
        if (PublicParam.banner_enable) _vaskParams?.HideGameBanner();
    }

    public void RestartLevel() => Engine.Scenes.Load(PlayScene);

    /// <summary>The HUD's pause button: the host's pause menu (resume, sound, music) opens.</summary>
    public void PauseBtnPress() => Engine.PauseRequested = true;

    /// <summary>A runner lost its last body part: alone, the run is lost; in a race on one screen, that player's run ends.</summary>
    public void RunnerWasted(HeroController runner)
    {
        if (race != null) race.Wasted(runner);
        else ShowWasted();
    }

    /// <summary>The hero lost its last body part.</summary>
    public void ShowWasted()
    {
        WastedCalls++;
        if (heroScript != null) heroScript.controled = false;
        canvas?.SetActive(false);
        if (wasted_menu == null || wasted_menu.ActiveSelf) return;
        Platform.Screens.Of(Engine).Open(Results.DefeatScreen.Name);
        bot1?.SetActive(false);
        bot2?.SetActive(false);
        hero?.SetActive(false);
        PublicParam.enableProtectionButton = true;
        _vaskParams?.SendLevelWasted();
    }

    /// <summary>Revives a lost run (developer key C).</summary>
    public void ContinueGame()
    {
        hero?.SetActive(true);
        if (heroScript != null)
        {
            heroScript.controled = true;
            heroScript.secondLife = true;
        }
        bot1?.SetActive(true);
        bot2?.SetActive(true);
        _menuScript?.wasted?.SetActive(false);
    }

    /// <summary>Asks for the rewarded video that protects the next run.</summary>
    public void PressSafeBtn() => _vaskParams?.ShowRewardedVideo("protection", 0);

    /// <summary>Global level → protection the course asks for; below it both armour hints show.</summary>
    private static readonly (int level, int power)[] armorHints =
        [(3, 13), (5, 15), (7, 16), (9, 18), (11, 19), (15, 21), (17, 23)];

    public static int? NeededProtection(int globalLevel)
    {
        foreach (var (level, power) in armorHints)
            if (level == globalLevel) return power;
        return null;
    }

    public void CheckArmorInformer()
    {
        suitInformer_menu?.SetActive(false);
        suitInformer_main?.SetActive(false);
        if (NeededProtection(PublicParam.GlobalLevel) is not { } needed) return;
        if (PublicParam.current_power < needed)
        {
            suitInformer_menu?.SetActive(true);
            suitInformer_main?.SetActive(true);
        }
    }
}
