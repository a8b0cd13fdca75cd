using System.Numerics;
using TumbleRun.Course;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.Scenes;
using TumbleRun.State;

namespace TumbleRun.Tools;

/// <summary>
/// The runners on the test course (<c>--showcase runners</c>): the hero dressed in parts of three
/// suits hops on taps (and by itself when nobody taps), the two bots hop on their own, a hit
/// every few seconds knocks parts off, and beside the start the nine suits turn on menu
/// dummies. The run starts again at the end of the course or after a defeat. It saves nothing,
/// and leaves the game state's worn list and prices as it found them.
/// </summary>
public static class RunnersShowcase
{
    public const string SceneName = "Runners";

    /// <summary>Where the hero's suit pieces come from, by slot.</summary>
    public static readonly string[] HeroOutfit =
    [
        "iron", "iron", "pepe", "pepe", "pepe", "pepe", "lego", "lego", "lego", "lego", "boxman",
    ];

    public static readonly Vector3 HudAt = new(0, -400, 0);

    /// <summary>Registers the scene (and the suit gallery) and loads it now.</summary>
    public static void Load(Engine engine)
    {
        engine.Scenes.Register(SceneName, Build);
        engine.Scenes.Register(GallerySceneName, BuildGallery);
        engine.Scenes.LoadNow(SceneName);
    }

    public static void LoadGallery(Engine engine)
    {
        engine.Scenes.Register(GallerySceneName, BuildGallery);
        engine.Scenes.LoadNow(GallerySceneName);
    }

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var ownWear = PrepareState(PublicParam.Of(engine));
        var rs = engine.RenderSettings;
        rs.Fog = true;
        rs.FogColor = new Color(0.97f, 0.86f, 0.78f);
        rs.FogStart = 18f;
        rs.FogEnd = 70f;
        rs.AmbientLight = new Color(0.52f, 0.54f, 0.62f);
        rs.LightColor = new Color(1f, 0.96f, 0.88f);
        rs.LightIntensity = 0.75f;
        rs.LightDirection = new Vector3(-0.5f, -1f, 0.45f);
        rs.Sky = Gradient.Vertical(new Color(0.32f, 0.58f, 0.98f), new Color(0.99f, 0.87f, 0.76f));

        StepsCourse.Build(scene);

        var hud = RunnerHud.Build(scene, HudAt);
        var ui = new SceneObject(CameraUIName, scene).AddComponent<CameraUI>();

        var hero = Dummy.BuildHero(Vector3.Zero);
        RunnerHud.Wire(hero.Hero!, hud);
        hero.Hero!.cameraUIScript = ui;
        scene.Add(hero.Root);
        var bot1 = Dummy.BuildBot(1, new Vector3(-2.2f, 0, 0.4f));
        var bot2 = Dummy.BuildBot(2, new Vector3(2.2f, 0, -0.3f));
        scene.Add(bot1.Root);
        scene.Add(bot2.Root);

        var camObj = new SceneObject("Main Camera", scene) { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClip = 150f;
        var follow = camObj.AddComponent<ShowcaseCamera>();
        follow.target = hero.Frame.Body.Transform;
        camObj.Transform.Position = new Vector3(-5f, 3f, -6f);
        hero.Hero.сameraFollowObject = camObj;

        BuildParade(scene);

        var director = new SceneObject("Director", scene).AddComponent<ShowcaseDirector>();
        director.hero = hero.Hero;
        director.bots = [bot1.Bot!, bot2.Bot!];
        director.playerWear = ownWear;

        var ears = new SceneObject("Listener", scene);
        ears.AddComponent<AudioListener>();
        hero.Hero.audio_listener = ears;
    }

    private const string CameraUIName = CameraUI.ObjectName;

    /// <summary>
    /// The game state this scene needs: the suits' holders, and the hero's outfit worn until the
    /// hero has dressed (the director puts the player's own list back on its first frame).
    /// </summary>
    private static List<string> PrepareState(PublicParam state)
    {
        SuitModels.Register(state);
        if (state.power_levels.Count == 0) state.power_levels = [2];
        var own = new List<string>(state.suits_wear);
        for (int i = 0; i < BodySlot.Count && i < state.suits_wear.Count; i++) state.suits_wear[i] = HeroOutfit[i];
        return own;
    }

    /// <summary>Dresses a menu dummy in every part of a suit, owned or not, leaving the price list as it was.</summary>
    private static void WearWhole(HeroInMenu menu, string suit)
    {
        var price = PublicParam.Of(menu.Engine).GetSuitPrice(suit)!;
        var kept = new List<int>(price);
        for (int i = 0; i < price.Count; i++) price[i] = 0;
        menu.WearOneSuit(suit);
        for (int i = 0; i < price.Count; i++) price[i] = kept[i];
    }

    /// <summary>The nine suits on turning menu dummies along both sides of the start.</summary>
    private static void BuildParade(Scene scene)
    {
        var names = SuitCatalogue.Names;
        for (int i = 0; i < names.Count; i++)
        {
            var built = MenuDummy.Build();
            float side = (i & 1) == 0 ? -1f : 1f;
            built.Turntable.Transform.Position = new Vector3(side * 5.6f, 0, 3f + i * 2.4f);
            built.Turntable.Transform.LocalEulerAngles = new Vector3(0, side * 120f + i * 37f, 0);
            var plinth = new SceneObject("Plinth");
            plinth.Transform.SetParent(built.Turntable.Transform, false);
            plinth.Transform.LocalPosition = new Vector3(0, -0.06f, 0);
            ModelKit.Show(plinth, plinthMesh ??= new ModelKit().Cylinder(0.55f, 0.12f, Vector3.Zero, new Color(0.96f, 0.96f, 1f)).Build("Plinth"));
            scene.Add(built.Turntable);
            WearWhole(built.Menu, names[i]);
            built.Menu.rotateHero = true;
        }
    }

    private static Mesh? plinthMesh;

    public const string GallerySceneName = "SuitGallery";

    /// <summary>
    /// The nine suits side by side facing the camera, in three rows, and two bare dummies in the
    /// runners' colours: a still picture to judge the suits by.
    /// </summary>
    public static void BuildGallery(Scene scene)
    {
        var engine = scene.Engine;
        SuitModels.Register(PublicParam.Of(engine));
        var rs = engine.RenderSettings;
        rs.Fog = false;
        rs.AmbientLight = new Color(0.55f, 0.56f, 0.64f);
        rs.LightDirection = new Vector3(-0.4f, -0.8f, 0.6f);
        rs.Sky = Gradient.Vertical(new Color(0.4f, 0.62f, 0.98f), new Color(0.98f, 0.9f, 0.8f));
        var names = SuitCatalogue.Names;
        for (int i = 0; i < names.Count; i++)
        {
            var built = MenuDummy.Build();
            int row = i / 3, col = i % 3;
            built.Turntable.Transform.Position = new Vector3((col - 1) * 1.25f, -row * 2.05f, row * 0.6f);
            built.Turntable.Transform.LocalEulerAngles = new Vector3(0, 180f + (col - 1) * 18f, 0);
            scene.Add(built.Turntable);
            WearWhole(built.Menu, names[i]);
            built.Menu.rotateHero = false;
        }
        var camObj = new SceneObject("Main Camera", scene) { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        camObj.Transform.Position = new Vector3(0, -1.2f, -9.8f);
        camObj.Transform.LookAt(new Vector3(0, -1.2f, 0));
    }

    /// <summary>Follows the hero's body from behind and to the left, as the run's framing does.</summary>
    public sealed class ShowcaseCamera : Component
    {
        public Transform? target;
        public float heading = -40f, height = 2.6f, distance = 8f;

        protected override void OnUpdate()
        {
            if (target == null) return;
            float h = Math.Clamp(3f * Time.DeltaTime, 0f, 1f);
            var focus = target.Position;
            focus.X = 0f; // frame the lane, not the body's sway
            var back = Vector3.Transform(new Vector3(0, 0, -distance), Euler.ToQuaternion(0, heading, 0));
            var want = focus + back + new Vector3(0, height, 0);
            Transform.Position += (want - Transform.Position) * h;
            Transform.LookAt(focus + new Vector3(0, 0.5f, 0));
        }
    }

    /// <summary>Starts the run, pushes the hero when nobody taps, hits it now and then, and starts over.</summary>
    public sealed class ShowcaseDirector : GameComponent
    {
        public HeroController? hero;
        public Bot[] bots = [];
        public float startAfter = 1.7f;
        public float hitEvery = 2.6f;

        /// <summary>The player's own worn list, put back once the hero has dressed.</summary>
        public List<string>? playerWear;

        [RuntimeState] private float clock, lastPush, lastHit;
        [RuntimeState] private bool started, restarting, someoneTapped;

        protected override void OnUpdate()
        {
            if (hero == null) return;
            if (playerWear != null)
            {
                for (int i = 0; i < playerWear.Count && i < PublicParam.suits_wear.Count; i++) PublicParam.suits_wear[i] = playerWear[i];
                playerWear = null;
            }
            clock += Time.DeltaTime;
            if (Input.PointerDown) someoneTapped = true;
            if (!started)
            {
                if (clock < startAfter) return;
                started = true;
                foreach (var b in bots)
                {
                    b.Enabled = true;
                    b.ActivateHero();
                }
                hero.damagePower = 4;
                hero.ActivateHero();
                lastPush = lastHit = clock;
                return;
            }
            var body = hero.bodyHero!;
            if (!someoneTapped && hero.grounded && clock - lastPush > 0.5f && body.Velocity.Length() < 1.5f)
            {
                hero.PushHero();
                hero.grounded = false;
                lastPush = clock;
            }
            if (clock - lastHit > hitEvery && !hero.die)
            {
                lastHit = clock;
                hero.SetDamage();
            }
            if (!restarting && (hero.die || body.Position.Z > StepsCourse.End - 6f || body.Position.Y < -5f))
            {
                restarting = true;
                Invoke(nameof(Restart), 2.5f);
            }
        }

        public void Restart() => Engine.Scenes.Load(SceneObject.Scene!.Name);
    }
}
