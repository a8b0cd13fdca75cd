using System.Numerics;
using TumbleRun.Cameras;
using TumbleRun.Finish;
using TumbleRun.Hero;
using TumbleRun.Menu.Shop;
using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.Run;
using TumbleRun.State;
using static TumbleRun.Scenes.UiKit;

namespace TumbleRun.Scenes;

/// <summary>
/// The play scene "Level", built anew for every run: the follow camera, the runners, the finish,
/// the level container with its loader, the interface camera with the run controller and its HUD,
/// the zoom camera, all wired as an editor would. Shared content (course templates, pictures,
/// sounds) comes ready-made from <see cref="GameContent"/>, so a rebuild takes milliseconds.
/// </summary>
public static class LevelScene
{
    public const string Name = "Level";

    /// <summary>Where the interface camera stands: far from the course, so nothing of it meets a runner.</summary>
    public static readonly Vector3 UiCameraPlace = new(0f, 400f, -2000f);

    /// <summary>The bots' lanes, either side of the hero's lane x = 0.</summary>
    public const float BotLane = 1.7f;

    /// <summary>The scene's framing of the follow camera (before the run's own, set at the tap).</summary>
    public const float SceneAngle = -18f, SceneSide = 0f, SceneHeight = 3.4f, SceneDistance = 9.5f;

    /// <summary>The zoom camera's picture: one per engine, drawn into by every run.</summary>
    public sealed class ZoomTarget
    {
        public RenderTexture Texture { get; } = new(320, 320, "damage zoom");
    }

    public static void Build(Scene scene, GameSettings settings)
    {
        // a run draws from its own seed, whatever ran before it
        scene.Engine.Own<RunSeeds>().Begin(scene.Engine);
        var zoomPicture = scene.Engine.Own<ZoomTarget>().Texture;
        var PublicParam = State.PublicParam.Of(scene.Engine);
        var content = GameContent.Get(settings.CoursesFolder);
        // the run after a replay is the player's own again, from the progress the film started on
        if (settings.Creative?.ReplaySlot == null) PublicParam.EndFilm();
        Game.EnsurePersistentObjects(scene, settings);

        var render = scene.Engine.RenderSettings;
        render.LightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        // light and ambient add up to a little under one on top faces, so pastel courses keep their colour
        render.AmbientLight = new Color(0.42f, 0.45f, 0.52f, 1f);
        render.LightIntensity = 0.58f;
        render.FogStart = 30f;
        render.FogEnd = 150f;

        // ---- the runners, inactive until the loader places the course ----
        var heroBuilt = Dummy.BuildHero(Vector3.Zero);
        var hero = heroBuilt.Root;
        var heroScript = heroBuilt.Hero!;
        // a player who joined on this screen takes a bot's runner: player 2 the first's, player 3 the second's
        var party = scene.Engine.Own<Couch.Party>();
        bool couch = settings.Creative == null && party.Count > 1;
        var bot1Built = couch && party.IsJoined(2) ? Dummy.BuildPlayer(2, new Vector3(-BotLane, 0f, 0f)) : Dummy.BuildBot(1, new Vector3(-BotLane, 0f, 0f));
        var bot2Built = couch && party.IsJoined(3) ? Dummy.BuildPlayer(3, new Vector3(BotLane, 0f, 0f)) : Dummy.BuildBot(2, new Vector3(BotLane, 0f, 0f));
        var bot1 = bot1Built.Root;
        var bot2 = bot2Built.Root;
        foreach (var r in new[] { hero, bot1, bot2 })
        {
            r.SetActive(false);
            scene.Add(r);
        }
        var heroBody = hero.Transform.Find("HeroBody")!.SceneObject;
        var bot1Body = bot1Built.Frame.Body;
        var bot2Body = bot2Built.Frame.Body;

        // ---- the follow camera ----
        var rig = new SceneObject(CameraFollow.ObjectName);
        var follow = rig.AddComponent<CameraFollow>();
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.SetParent(rig.Transform, false);
        camObj.Transform.LocalPosition = new Vector3(SceneSide, SceneHeight, -SceneDistance);
        var mainCam = camObj.AddComponent<Platform.Camera>();
        mainCam.FieldOfView = 55f;
        mainCam.Depth = 0f;
        mainCam.CullingMask = ~((1 << UiLayer) | (1 << 7));
        mainCam.ClearFlags = CameraClear.Sky;
        var sky = camObj.AddComponent<SkyGradient>();
        rig.Transform.EulerAngles = new Vector3(0f, SceneAngle, 0f);
        follow.cam = camObj;
        follow.target = heroBody;
        follow.angle = SceneAngle;
        follow.side = SceneSide;
        follow.height = SceneHeight;
        follow.distance = SceneDistance;
        // start aimed at the hero's spot, so the first frames do not swing
        camObj.Transform.Rotation = CameraFollow.LookAlong(heroBody.Transform.Position + new Vector3(0, CameraFollow.AimAbove, 0) - camObj.Transform.Position);
        scene.Add(rig);

        var listener = new SceneObject("Audio Listener");
        listener.AddComponent<AudioListener>();
        scene.Add(listener);

        // ---- the finish: the gate, the arm, the car, the landing field and the next car ----
        var finishParts = FinishArea.Build();
        var finish = finishParts.Root;
        var finishScript = finishParts.Finish;
        finish.SetActive(false);
        scene.Add(finish);

        // ---- the interface camera and the run controller ----
        var uiObj = new SceneObject(CameraUI.ObjectName) { Layer = UiLayer };
        uiObj.Transform.Position = UiCameraPlace;
        var uiCam = uiObj.AddComponent<Platform.Camera>();
        uiCam.Orthographic = true;
        uiCam.OrthographicSize = Hud.ViewHalfHeight;
        uiCam.Depth = 10f;
        uiCam.ClearFlags = CameraClear.DepthOnly;
        uiCam.CullingMask = 1 << UiLayer;
        uiCam.NearClip = 0.1f;
        uiCam.FarClip = 60f;
        var music = uiObj.AddComponent<AudioSource>();
        var ui = uiObj.AddComponent<CameraUI>();
        ui.thisUiCamera = uiCam;
        ui.ui_layer = 1 << UiLayer;
        ui.fowSett = 72f;
        ui.devKeys = settings.Dev;
        ui.dataFolder = settings.Data;
        ui.coinsSound = Sounds.Get("coin");
        ui.bgSounds = Sounds.Music();
        music.Volume = 0.7f;
        music.Music = true;

        var screens = Platform.Screens.Of(scene.Engine);
        Menu.GameScreens.Register(scene.Engine);
        var parts = Hud.Build(ui, uiCam, zoomPicture, screens);
        ShopPrefab.Wire(ui, uiCam, settings.StartScreen, screens);
        Menu.MenuLayer.BuildEntrances(ui, uiCam, screens);

        // ---- the zoom camera ----
        var zoomObj = new SceneObject("camraZoom");
        var zoomCam = zoomObj.AddComponent<Platform.Camera>();
        zoomCam.TargetTexture = zoomPicture;
        zoomCam.FieldOfView = 40f;
        zoomCam.Depth = -5f;
        zoomCam.CullingMask = mainCam.CullingMask;
        zoomCam.ClearFlags = CameraClear.SolidColor;
        zoomCam.BackgroundColor = new Color(0.86f, 0.9f, 0.98f, 1f);
        var zoom = zoomObj.AddComponent<CameraZoom>();
        zoom.angle = 1.1f;
        zoom.height = 0.7f;
        zoom.distance = 2.2f;
        zoomCam.Enabled = false;
        parts.ZoomWindow.AddComponent<ZoomPicture>().zoomCamera = zoomCam;
        scene.Add(zoomObj);
        ui.camraZoom = zoomObj;

        ui.hero = hero;
        ui.heroScript = heroScript;
        ui.bot1 = bot1;
        ui.bot2 = bot2;
        ui.bot1Script = bot1Built.Bot;
        ui.bot2Script = bot2Built.Bot;
        ui.finishScript = finishScript;
        ui.cameraFollowScript = follow;

        // ---- what the hero's damage side reaches ----
        heroScript.cameraUIScript = ui;
        heroScript.cameraUiCamera = uiCam;
        heroScript.сameraFollowObject = camObj;
        heroScript._сameraFollow = follow;
        heroScript.defense_game_txt = parts.ArmourText;
        heroScript.red_frame_damage = parts.RedFrame;
        heroScript.damageInformer = parts.DamageIcons;
        heroScript.audio_listener = listener;
        heroScript.developerKeys = settings.Dev;
        var shields = parts.ShieldStart.AddComponent<DefenseAnimation>();
        shields.start_point = parts.ShieldStart;
        shields.end_point = parts.ArmourPoint;
        shields.shield = ShieldTemplate();
        heroScript.defenseAnim = shields;

        // ---- the race progress bar's runners ----
        var bar = parts.Progress;
        bar.Hero = heroBody;
        bar.Finish = finish;
        bar.Players_array_ =
        [
            Runner(bar, heroBody, "hero marker", Hud.RunnerHero),
            Runner(bar, bot1Body, "bot 1 marker", Hud.RunnerBot1),
            Runner(bar, bot2Body, "bot 2 marker", Hud.RunnerBot2),
        ];
        RunnerMarks.Build(ui.canvas!, mainCam, bar.Players_array_);

        // ---- the level container: its start places the course and brings the runners in, and
        // it starts before the HUD, so the level badge reads the power of an enabled hero ----
        var container = new SceneObject("WorldContainer");
        var loader = container.AddComponent<WorldContainer>();
        container.AddComponent<RateAndReview>();
        loader.cameraUiScript = ui;
        loader.gradientSkyCamera = sky;
        loader.hero = hero;
        loader.bot1 = bot1;
        loader.bot2 = bot2;
        loader.finish = finish;
        loader.Levels = content.Levels;
        loader.level_test = content.TestLevel;
        loader.PrepareCourse(PublicParam, scene.Engine.Own<RunSeeds>().Current);
        scene.Add(container);

        // ---- the finish's screen parts (power meter, car offer) and its references ----
        var finishHud = FinishHud.Build(ui.canvas!.Transform);
        FinishHud.Wire(finishHud, ui, finishParts.Points);
        screens.Bind(TumbleRun.Finish.CarOfferScreen.Name, finishHud.Offer);
        FinishArea.Wire(finishParts, ui, follow, heroScript, heroBody, bot1Built.Bot != null ? bot1Body : null,
            bot2Built.Bot != null ? bot2Body : null, container, parts.RedFrame);
        scene.Add(uiObj);
        if (couch)
        {
            BuildRace(scene, party, ui, uiCam, heroScript, finishScript, mainCam, follow, sky, bot1Built, bot2Built);
            // player 1's counter moves into its view's tag: the window's corner is another player's view
            parts.ArmourPoint.SetActive(false);
            parts.ArmourText.SceneObject.SetActive(false);
            // and the low-armour frame would ring every view: the tag's counter turns red instead
            heroScript.red_frame_damage = null;
        }
        // the creative panel's replays move the hero along a recording: not a run to keep a best of
        if (settings.Creative == null) BuildGhost(scene, ui, finishScript, loader, heroScript);
        // above the tap prompt's icon, in the part of the screen the tap zone covers
        if (settings.Creative == null && ui.tapToPlay != null) Couch.JoinPanel.Build(ui.tapToPlay.Transform, ui, party, Run.Hud.AboveStartBottom(Run.Hud.JoinLinesAt));

        if (settings.Creative is { } creative) BuildCreativePanel(scene, creative, settings, ui, heroBuilt, bot1Built, bot2Built, follow, mainCam, sky, loader, finishScript);
    }

    /// <summary>The best run's ghost on this course and the finish's note of times.</summary>
    private static void BuildGhost(Scene scene, CameraUI ui, TumbleRun.Finish.Finish finish, WorldContainer loader, HeroController hero)
    {
        var ghostObj = new SceneObject(Ghosts.Ghost.ObjectName);
        var ghost = ghostObj.AddComponent<Ghosts.Ghost>();
        ghost.ui = ui;
        ghost.finish = finish;
        ghost.container = loader;
        ghost.hero = hero;
        ghost.settings = scene.Engine.Settings;
        var figure = Ghosts.GhostFigure.Build();
        scene.Add(figure);
        ghost.figure = figure;
        var (note, times, best) = Ghosts.GhostFigure.BuildNote(ui.canvas!.Transform);
        ghost.finishNote = note;
        ghost.timesText = times;
        ghost.newBest = best;
        scene.Add(ghostObj);
    }

    /// <summary>The joined players' runners wired as the hero's is, and the race that ends the run for all of them.</summary>
    private static void BuildRace(Scene scene, Couch.Party party, CameraUI ui, Platform.Camera uiCam, HeroController hero,
        TumbleRun.Finish.Finish finish, Platform.Camera mainCam, CameraFollow follow, SkyGradient sky, params Dummy.Runner[] seats)
    {
        var state = State.PublicParam.Of(scene.Engine);
        var viewsObj = new SceneObject(Couch.CouchViews.ObjectName);
        var views = viewsObj.AddComponent<Couch.CouchViews>();
        views.ui = ui;
        views.hud = ui.canvas!.GetComponent<Canvas>();
        views.mainSky = sky;
        var (heroTag, heroArmour) = Couch.CouchViews.BuildTag(ui.canvas.Transform, 1, DummyLook.CrashTest.Body, state.current_power);
        views.views.Add(new Couch.CouchViews.View { Player = 1, Follow = follow, Camera = mainCam, Tag = heroTag });
        views.heroArmour = heroArmour;
        var raceObj = new SceneObject(Couch.CouchRace.ObjectName);
        var race = raceObj.AddComponent<Couch.CouchRace>();
        race.ui = ui;
        race.finish = finish;
        race.players.Add(new Couch.RacePlayer(1, hero));
        foreach (var seat in seats)
        {
            if (seat.Hero is not { } guest) continue;
            guest.party = party;
            guest.guestWear = Couch.Party.WornBy(state, party.SuitOf(guest.player));
            guest.cameraUIScript = ui;
            guest.cameraUiCamera = uiCam;
            ui.guests.Add(guest);
            race.players.Add(new Couch.RacePlayer(guest.player, guest));
            var (rig, cam, viewSky) = Couch.CouchViews.BuildRig(scene, mainCam, follow, guest);
            var (tag, armour) = Couch.CouchViews.BuildTag(ui.canvas.Transform, guest.player, DummyLook.ForBot(guest.player - 1).Body, 11);
            guest.defense_game_txt = armour;
            views.views.Add(new Couch.CouchViews.View { Player = guest.player, Follow = rig, Camera = cam, Tag = tag, Sky = viewSky });
        }
        if (ui.menu?.GetComponent<Menu.MenuScript>()?.finalScreen is { } results)
        {
            // each player's place, parts lost and time, on the results beside player 1's own
            var table = AtEdge(Text3D(results.Transform, "race table", "", new Vector3(-500, 360, -20), 52, Color.White, TextAnchor.UpperLeft, 0f), -1, 1);
            race.table = table;
        }
        if (ui.wasted_menu is { } defeat)
            race.defeatTable = Text3D(defeat.Transform, "race table", "", new Vector3(0, 90, -20), 46, Color.White, TextAnchor.UpperCenter, 0.5f);
        ui.race = race;
        ui.views = views;
        views.race = race;
        finish.race = race;
        scene.Add(raceObj);
        scene.Add(viewsObj);
    }

    private static void BuildCreativePanel(Scene scene, Creative.CreativeSettings creative, GameSettings settings, CameraUI ui, Dummy.Runner hero,
        Dummy.Runner bot1, Dummy.Runner bot2, CameraFollow follow, Platform.Camera mainCam, SkyGradient sky, WorldContainer loader, TumbleRun.Finish.Finish finish)
    {
        Creative.CreativePanel.Build(scene, new Creative.CreativePanel.Scene
        {
            Ui = ui, Hero = hero.Root, HeroScript = hero.Hero!, HeroBody = hero.Frame.Body, Bot1 = bot1, Bot2 = bot2,
            Follow = follow, MainCamera = mainCam, Sky = sky, Container = loader, Finish = finish, Data = settings.Data,
            Open = creative.OpenAtStart, ApplyResolution = creative.ApplyResolution,
            RecordSlot = creative.RecordSlot, ReplaySlot = creative.ReplaySlot,
        });
        // the command line's requests are for the first run only
        creative.OpenAtStart = false;
        creative.RecordSlot = creative.ReplaySlot = null;
    }

    private static Players_array Runner(Indicator_walk bar, SceneObject body, string name, Color colour)
    {
        var marker = Picture(bar.Transform, name, new Vector2(-370, 0), new Vector2(50, 50), HudArt.Shared.Disc, Color.White);
        Picture(marker.SceneObject.Transform, "colour", Vector2.Zero, new Vector2(38, 38), HudArt.Shared.Disc, colour);
        return new Players_array { Player = body, Target_UI = marker.SceneObject };
    }

    private static SceneObject ShieldTemplate()
    {
        var shield = new SceneObject("shield") { Layer = UiLayer };
        var pic = new SceneObject("picture") { Layer = UiLayer };
        pic.Transform.SetParent(shield.Transform, false);
        pic.AddComponent<SpriteRenderer>().Sprite = HudArt.Shared.Shield;
        // shields fly under the HUD canvas, whose units are canvas pixels: about 60 px at scale 1
        pic.Transform.LocalScale = new Vector3(60f / (HudArt.Shared.Shield.Height / HudArt.Shared.Shield.PixelsPerUnit));
        return shield;
    }
}
