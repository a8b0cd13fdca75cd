using System.Globalization;
using TumbleRun.Cameras;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Creative;

/// <summary>
/// The creative capture panel, for making videos of the game: it restyles the scene (bots,
/// background objects, sky, fog, zoom windows, hero damage, camera field of view, slow motion,
/// resolution), jumps to a level, adds coins, wipes the saved data, and records and replays runs.
/// Every setting is saved under a key of its own and applied again 0.2 s after each start of the
/// play scene. This file is the styling half; the recording half is the other part of the class.
/// </summary>
public sealed partial class Customization : GameComponent
{
    public const string StartRecCaption = "Start Rec";
    public const string StopRecCaption = "Stop Rec";

    /// <summary>The follow camera's framing while the panel is open.</summary>
    public const float OpenAngle = -70f, OpenSide = -5f, OpenHeight = 4f, OpenDistance = 12f;

    public CameraUI? cameraUiScript;
    public SceneObject? hero;
    public HeroController? heroScript;
    public CameraFollow? cameraScript;
    public SceneObject? content;
    public Image? bg;
    public InputField? levelField;
    public Toggle? enemiesToggle;
    public Toggle? zoomCamera;
    public Toggle? zoomWindow;
    public Toggle? damageUi;
    public ColorPicker? bgObjColor1;
    public ColorPicker? bgObjColor2;
    public ColorPicker? bgObjColor3;
    public Renderer[] bgMaterials = [];
    public Color defObjColor1 = Course.CourseBuild.BackgroundMain;
    public Color defObjColor2 = Course.CourseBuild.BackgroundLight;
    public Color defObjColor3 = Course.CourseBuild.BackgroundShadow;
    public SkyGradient? gradientSkyCamera;
    public Color skyColorDef1 = new(0.93f, 0.95f, 1f, 1f);
    public Color skyColorDef2 = new(0.36f, 0.6f, 0.98f, 1f);
    public Gradient skyGradient = Gradient.Vertical(new Color(0.36f, 0.6f, 0.98f, 1f), new Color(0.93f, 0.95f, 1f, 1f));
    public ColorPicker? skyColor1;
    public ColorPicker? skyColor2;
    public ColorPicker? fogColorPic;
    public Color fogColorDef = new(0.82f, 0.88f, 0.96f, 1f);
    public InputField? damageField;
    public Toggle? enableBgObjects;
    public SceneObject? bgObjects;
    public SkinnedMeshRenderer? bot1MeshRenderer;
    public SkinnedMeshRenderer? bot2MeshRenderer;
    public Material? bot_blue_color;
    public Material? bot_green_color;
    public Material? bot_red_color;
    public Material? bot_orange_color;
    public Material? bot_yellow_color;
    public Material? bot_violet_color;
    private string botColor = "violet";
    public Slider? mainCameraSlider;
    public UIText? zoomText;
    public Camera? mainCamera;
    public Slider? slowTime;
    public UIText? slowText;
    public InputField? resX;
    public InputField? resY;

    /// <summary>The save store the panel's keys live in.</summary>
    public ISaveStore? store;

    /// <summary>The level loader, whose placed course holds the background objects.</summary>
    public WorldContainer? worldContainerScript;

    /// <summary>Every bone's renderer of each bot, in slot order (a bot colour re-dresses them all).</summary>
    public Renderer?[] bot1Renderers = [];
    public Renderer?[] bot2Renderers = [];

    /// <summary>The small button in the HUD's corner that opens and closes the panel.</summary>
    public SceneObject? panelButton;

    /// <summary>The application's data folder, which <see cref="ClearProgress"/> empties.</summary>
    public DataFolder? dataFolder;

    /// <summary>
    /// Whether the start-up applies the saved resolution to the window. Off when the window size
    /// was given on the command line: the player's explicit choice for this start wins.
    /// </summary>
    public bool applyResolution = true;

    /// <summary>The current bot colour's name.</summary>
    public string BotColor => botColor;

    /// <summary>The start-up step has run in this scene.</summary>
    public bool StartedUp { get; private set; }

    /// <summary>Whether the panel is open (its contents are active).</summary>
    public bool IsOpen => content is { ActiveSelf: true };

    private ISaveStore Store => store ??= PublicParam.Store ?? new MemorySaveStore();

    protected override void OnStart()
    {
        if (content != null) Platform.Screens.Of(Engine).Bind(CreativeScreen.Name, content);
        RememberStartPoses();
        Invoke(nameof(StartUp), 0.2f);
    }

    protected override void OnUpdate()
    {
        var input = Input;
        // once a frame, not once a physics step: a frame can hold several steps, or none at time scale 0
        if (!input.KeyboardClaimed)
        {
            if (input.GetKeyDown(Key.F2)) CustomOnOff();
            if (input.GetKeyDown(Key.R)) StartRecBtn(false);
            if (input.GetKeyDown(Key.P)) PlayRecBtn(false);
        }
        CommandLineStart();
        KeepMeterMoment();
        KeepBotsOff();
        // the panel button belongs to the HUD: it goes with it when the menu's screens take over (F2 still opens the panel)
        if (panelButton != null && cameraUiScript?.canvas is { } hud && panelButton.ActiveSelf != hud.ActiveSelf) panelButton.SetActive(hud.ActiveSelf);
    }

    /// <summary>
    /// The run's start brings the bots to life; with the switch off they stay away for the whole
    /// scene, as the operator asked, not only until the tap.
    /// </summary>
    private void KeepBotsOff()
    {
        if (!StartedUp || enemiesToggle is not { IsOn: false } || cameraUiScript == null) return;
        if (cameraUiScript.bot1 is { ActiveSelf: true } || cameraUiScript.bot2 is { ActiveSelf: true }) SetBots(false);
    }

    // ---------------------------------------------------------------- opening

    public void CustomOnOff()
    {
        if (content == null) return;
        var screens = Platform.Screens.Of(Engine);
        if (content.ActiveSelf)
        {
            if (!screens.Close(CreativeScreen.Name)) content.SetActive(false);
            if (bg != null) bg.Enabled = false;
            hero?.SetActive(true);
            if (cameraScript != null)
            {
                cameraScript.angle = cameraScript.def_angle;
                cameraScript.side = cameraScript.def_side;
                cameraScript.height = cameraScript.def_height;
                cameraScript.distance = cameraScript.def_distance;
            }
        }
        else
        {
            ShowHeroDamage();
            screens.Bind(CreativeScreen.Name, content);
            screens.Open(CreativeScreen.Name);
            if (bg != null) bg.Enabled = true;
            hero?.SetActive(false);
            if (cameraScript != null)
            {
                cameraScript.angle = OpenAngle;
                cameraScript.side = OpenSide;
                cameraScript.height = OpenHeight;
                cameraScript.distance = OpenDistance;
            }
        }
    }

    // ---------------------------------------------------------------- start-up

    /// <summary>Loads and applies every saved setting, in order (0.2 s after the scene starts).</summary>
    public void StartUp()
    {
        var s = Store;
        // 1
        if (s.Exists("custom_level")) { if (levelField != null) levelField.Text = Whole(s.LoadInt("custom_level")); }
        else s.SaveInt("custom_level", 0);
        // 2
        if (enemiesToggle != null) enemiesToggle.onValueChanged = OnOffEnemy;
        // 3
        if (s.Exists("enemiesToggle"))
        {
            bool on = s.LoadBool("enemiesToggle");
            enemiesToggle?.SetIsOnWithoutNotify(on);
            SetBots(on);
        }
        else s.SaveBool("enemiesToggle", true);
        // 4
        if (s.Exists("zoomCamera"))
        {
            bool on = s.LoadBool("zoomCamera");
            zoomCamera?.SetIsOnWithoutNotify(on);
            if (cameraUiScript != null) cameraUiScript.zoomScaled = on;
        }
        else s.SaveBool("zoomCamera", false);
        // 5
        if (s.Exists("zoomWindow"))
        {
            bool on = s.LoadBool("zoomWindow");
            zoomWindow?.SetIsOnWithoutNotify(on);
            TweenMainFieldOfView(on ? NarrowFieldOfView : s.LoadFloat("mainZoom", DefaultFieldOfView));
        }
        else s.SaveBool("zoomWindow", false);
        // 6
        if (s.Exists("damageUi"))
        {
            bool on = s.LoadBool("damageUi");
            damageUi?.SetIsOnWithoutNotify(on);
            if (cameraUiScript != null) cameraUiScript.enable_zoom = on;
        }
        else s.SaveBool("damageUi", false);
        // 7
        LoadPicker(bgObjColor1, "bgObjCol1", defObjColor1);
        LoadPicker(bgObjColor2, "bgObjCol2", defObjColor2);
        LoadPicker(bgObjColor3, "bgObjCol3", defObjColor3);
        SettBgObjectsColor();
        // 8
        skyColor1?.SetColorWithoutNotify(s.Exists("skyColorSet1") ? s.LoadColor("skyColorSet1") : skyColorDef1);
        skyColor2?.SetColorWithoutNotify(s.Exists("skyColorSet2") ? s.LoadColor("skyColorSet2") : skyColorDef2);
        SettGradientSky();
        // 9
        fogColorPic?.SetColorWithoutNotify(s.Exists("fogColor") ? s.LoadColor("fogColor") : fogColorDef);
        SetFogColor();
        // 10
        bool objects = true;
        if (s.Exists("bgObjects")) objects = s.LoadBool("bgObjects");
        else s.SaveBool("bgObjects", true);
        enableBgObjects?.SetIsOnWithoutNotify(objects);
        SetBgObjectsEnable();
        // 11
        if (s.Exists("botColor")) botColor = s.LoadString("botColor", "violet");
        else
        {
            botColor = "violet";
            s.SaveString("botColor", botColor);
        }
        SettHeroColor(botColor);
        // 12
        mainCameraSlider?.SetValueWithoutNotify(s.Exists("mainZoom") ? s.LoadFloat("mainZoom") : DefaultFieldOfView);
        MainZoom();
        // 13
        if (s.Exists("slowTime"))
        {
            float v = s.LoadFloat("slowTime");
            slowTime?.SetValueWithoutNotify(v);
            if (slowText != null) slowText.Text = Decimal(v);
            // a slider set from code tells its listener: the saved length is the one in force
            if (cameraUiScript != null) cameraUiScript.slowOut = v;
        }
        else
        {
            s.SaveFloat("slowTime", DefaultSlowTime);
            slowTime?.SetValueWithoutNotify(DefaultSlowTime);
            if (slowText != null) slowText.Text = Decimal(slowTime?.Value ?? DefaultSlowTime);
        }
        // 14
        int w = DefaultResX, h = DefaultResY;
        if (s.Exists("saveResX") && s.Exists("saveResY"))
        {
            w = s.LoadInt("saveResX");
            h = s.LoadInt("saveResY");
        }
        else
        {
            s.SaveInt("saveResX", w);
            s.SaveInt("saveResY", h);
        }
        if (applyResolution) Engine.Resolution.Set(w, h, fullScreen: false);
        if (resX != null) resX.Text = Whole(w);
        if (resY != null) resY.Text = Whole(h);
        // 15
        RestoreSlots();
        ShowHeroDamage();
        StartedUp = true;
    }

    /// <summary>The damage field shows the hit power the hero has now (the level's, or one typed in).</summary>
    private void ShowHeroDamage()
    {
        if (damageField != null && heroScript != null && !damageField.IsFocused) damageField.Text = Whole(heroScript.damagePower);
    }

    public const float DefaultFieldOfView = 60f, NarrowFieldOfView = 45f, DefaultSlowTime = 0.9f;
    public const int DefaultResX = 800, DefaultResY = 1000;

    private void LoadPicker(ColorPicker? picker, string key, Color fallback)
    {
        var s = Store;
        Color c;
        if (s.Exists(key)) c = s.LoadColor(key);
        else
        {
            c = fallback;
            s.SaveColor(key, c);
        }
        picker?.SetColorWithoutNotify(c);
    }

    // ---------------------------------------------------------------- operations

    public void LoadLevel()
    {
        if (levelField == null || levelField.Text.Length == 0) return;
        if (!TryWhole(levelField.Text, out var n)) return;
        PublicParam.level = n;
        Store.SaveInt("custom_level", n);
        Engine.Scenes.Load(CameraUI.PlayScene);
    }

    public void AddCoins() => PublicParam.coins += 100;

    public void OnOffEnemy(bool _)
    {
        bool on = enemiesToggle?.IsOn ?? true;
        Store.SaveBool("enemiesToggle", on);
        SetBots(on);
    }

    private void SetBots(bool on)
    {
        cameraUiScript?.bot1?.SetActive(on);
        cameraUiScript?.bot2?.SetActive(on);
    }

    public void ZoomCameraOn()
    {
        bool on = zoomCamera?.IsOn ?? false;
        Store.SaveBool("zoomCamera", on);
        if (cameraUiScript != null) cameraUiScript.zoomScaled = on;
    }

    /// <summary>
    /// Narrows the follow camera to 45° or widens it back. Widening goes back to the field of view
    /// the slider sets (60 unless changed), so the slider's setting is not lost to the toggle.
    /// </summary>
    public void ZoomWindowOn()
    {
        bool on = zoomWindow?.IsOn ?? false;
        Store.SaveBool("zoomWindow", on);
        TweenMainFieldOfView(on ? NarrowFieldOfView : mainCameraSlider?.Value ?? DefaultFieldOfView);
    }

    private void TweenMainFieldOfView(float to)
    {
        if (mainCamera == null) return;
        Engine.Tweens.CancelAll(mainCamera);
        this.TweenFieldOfView(mainCamera, to, 0.3f);
    }

    public void HideUiDamage()
    {
        bool on = damageUi?.IsOn ?? false;
        Store.SaveBool("damageUi", on);
        if (cameraUiScript != null) cameraUiScript.enable_zoom = on;
    }

    /// <summary>
    /// Empties the data folder the safe way (links are removed, never followed), then starts the
    /// game afresh from the empty store, as a first start would: otherwise the progress still in
    /// memory would be written straight back by the next save.
    /// </summary>
    public void ClearProgress()
    {
        // the same as developer key O: the old progress is dropped before the files go, and the
        // game starts again from the loading scene on the fresh store
        if (dataFolder != null) ProgressWipe.WipeAndRestart(Engine, dataFolder);
    }

    public void SettBgObjectsColor()
    {
        var c1 = bgObjColor1?.Color ?? defObjColor1;
        var c2 = bgObjColor2?.Color ?? defObjColor2;
        var c3 = bgObjColor3?.Color ?? defObjColor3;
        FindBackground();
        foreach (var r in bgMaterials)
        {
            if (r == null || r.IsDestroyed) continue;
            var m = r.Material;
            m.SetColor("_Color", c1);
            m.SetColor("_HColor", c2);
            m.SetColor("_SColor", c3);
        }
        SaveBgObjectsColor();
    }

    public void SettBgObjectsColorDefault()
    {
        bgObjColor1?.SetColorWithoutNotify(defObjColor1);
        bgObjColor2?.SetColorWithoutNotify(defObjColor2);
        bgObjColor3?.SetColorWithoutNotify(defObjColor3);
        SettBgObjectsColor();
        SaveBgObjectsColor();
    }

    public void SaveBgObjectsColor()
    {
        var s = Store;
        s.SaveColor("bgObjCol1", bgObjColor1?.Color ?? defObjColor1);
        s.SaveColor("bgObjCol2", bgObjColor2?.Color ?? defObjColor2);
        s.SaveColor("bgObjCol3", bgObjColor3?.Color ?? defObjColor3);
    }

    public void SettGradientSky()
    {
        var keys = skyGradient.ColorKeys;
        if (keys.Length > 0) keys[0] = new GradientColorKey(skyColor1?.Color ?? skyColorDef1, keys[0].Time);
        if (keys.Length > 1) keys[1] = new GradientColorKey(skyColor2?.Color ?? skyColorDef2, keys[1].Time);
        skyGradient.SetKeys(keys, skyGradient.AlphaKeys);
        if (gradientSkyCamera != null) gradientSkyCamera.Gradient = skyGradient;
        SaveBgGradient();
    }

    public void SettGradientSkyDefault()
    {
        skyColor1?.SetColorWithoutNotify(skyColorDef1);
        skyColor2?.SetColorWithoutNotify(skyColorDef2);
        SettGradientSky();
    }

    public void SaveBgGradient()
    {
        Store.SaveColor("skyColorSet1", skyColor1?.Color ?? skyColorDef1);
        Store.SaveColor("skyColorSet2", skyColor2?.Color ?? skyColorDef2);
    }

    public void SetFogColor()
    {
        var c = fogColorPic?.Color ?? fogColorDef;
        Engine.RenderSettings.FogColor = c;
        Store.SaveColor("fogColor", c);
    }

    public void SetFogColorDefault()
    {
        fogColorPic?.SetColorWithoutNotify(fogColorDef);
        SetFogColor();
    }

    public void SetHeroDamage()
    {
        if (damageField == null || heroScript == null) return;
        if (TryWhole(damageField.Text, out var n)) heroScript.damagePower = n;
    }

    public void SetBgObjectsEnable()
    {
        bool on = enableBgObjects?.IsOn ?? true;
        FindBackground();
        bgObjects?.SetActive(on);
        Store.SaveBool("bgObjects", on);
    }

    public void SettHeroColor(string color)
    {
        var material = MaterialOf(color);
        if (material != null && BotColors.Find(color) is { } look)
        {
            BotColors.Dress(bot1Renderers, look, material);
            BotColors.Dress(bot2Renderers, look, material);
            if (bot1MeshRenderer != null) bot1MeshRenderer.SharedMaterial = material;
            if (bot2MeshRenderer != null) bot2MeshRenderer.SharedMaterial = material;
        }
        botColor = color;
        Store.SaveString("botColor", color);
    }

    private Material? MaterialOf(string color) => color switch
    {
        "blue" => bot_blue_color,
        "green" => bot_green_color,
        "red" => bot_red_color,
        "orange" => bot_orange_color,
        "yellow" => bot_yellow_color,
        "violet" => bot_violet_color,
        _ => null,
    };

    public void MainZoom()
    {
        float v = mainCameraSlider?.Value ?? DefaultFieldOfView;
        if (zoomText != null) zoomText.Text = Decimal(v);
        Store.SaveFloat("mainZoom", v);
        if (mainCamera != null) mainCamera.FieldOfView = v;
        if (cameraUiScript != null) cameraUiScript.fowSett = v;
    }

    public void SettSlowTime()
    {
        float v = slowTime?.Value ?? DefaultSlowTime;
        Store.SaveFloat("slowTime", v);
        if (slowText != null) slowText.Text = Decimal(v);
        if (cameraUiScript != null) cameraUiScript.slowOut = v;
    }

    public void SettResolution()
    {
        if (resX == null || resY == null) return;
        if (!TryWhole(resX.Text, out var w)) return;
        Store.SaveInt("saveResX", w);
        if (!TryWhole(resY.Text, out var h)) return;
        Store.SaveInt("saveResY", h);
        Engine.Resolution.Set(w, h, fullScreen: false);
    }

    /// <summary>The background objects of the course placed now (a rebuilt course brings new ones).</summary>
    private void FindBackground()
    {
        var placed = worldContainerScript?.PlacedLevel;
        if (placed == null || placed.IsDestroyed) return;
        var parent = placed.Transform.Find(Course.CourseBuild.BackgroundParentName)?.SceneObject;
        if (parent == null || parent == bgObjects) return;
        bgObjects = parent;
        bgMaterials = [.. parent.GetComponentsInChildren<Renderer>(includeInactive: true)];
    }

    // ---------------------------------------------------------------- numbers

    /// <summary>A whole number as a field holds it: digits with an optional leading minus.</summary>
    public static bool TryWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Decimal(float v) => v.ToString(CultureInfo.InvariantCulture);
}
