using TumbleRun.Cameras;
using TumbleRun.Finish;
using TumbleRun.Hero;
using TumbleRun.Menu;
using TumbleRun.Publisher;
using TumbleRun.Run;
using TumbleRun.State;
using TumbleRun.Tests.State;

namespace TumbleRun.Tests.Finish;

using Finish = TumbleRun.Finish.Finish;

/// <summary>
/// A play scene cut down to the finish: the finish area placed at z = <see cref="LineZ"/>, the hero
/// and two bots, the follow camera, the run controller with the power meter under its canvas and
/// the menu layer, and a course container. Fresh game state, analytics in memory, 60 Hz.
/// </summary>
internal sealed class FinishFixture : IDisposable
{
    public const float LineZ = 60f;
    public const float Frame = 1f / 60f;

    public Engine Engine { get; } = new();
    public ScriptedInput Input { get; } = new();
    public FinishArea.Parts Area { get; }
    public Finish Finish => Area.Finish;
    public CameraUI Ui { get; }
    public CameraFollow Follow { get; }
    public HeroController Hero { get; }
    public SceneObject HeroBody { get; }
    public SceneObject Bot1Body { get; }
    public SceneObject Bot2Body { get; }
    public FinishHud.Parts Hud { get; }
    public SceneObject Course { get; }
    public RecordingAudioBackend Sound { get; } = new();

    /// <summary>The engine's game state.</summary>
    public PublicParam PublicParam => PublicParam.Of(Engine);

    public FinishFixture(Action<PublicParam>? state = null, ISaveStore? store = null)
    {
        StateFixture.StartUp(PublicParam, store);
        PublicParam.carsStatic = Cars.Templates;
        state?.Invoke(PublicParam);

        Engine.Scenes.Register("Level", _ => { });
        var scene = Engine.Scenes.LoadNow("Level");
        Engine.InputSource = Input;
        Engine.Audio.Backend = Sound;

        Course = new SceneObject("WorldContainer", scene);
        var floor = new SceneObject("course floor", scene, Course.Transform) { Tag = "Ground" };
        floor.Transform.Position = new Vector3(0f, -0.5f, LineZ - 10f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(7f, 1f, 28f);

        var hero = Dummy.BuildHero(Vector3.Zero);
        Hero = hero.Hero!;
        HeroBody = hero.Frame.Body;
        var bot1 = Dummy.BuildBot(1, new Vector3(-1.7f, 0f, 0f));
        var bot2 = Dummy.BuildBot(2, new Vector3(1.7f, 0f, 0f));
        Bot1Body = bot1.Frame.Body;
        Bot2Body = bot2.Frame.Body;
        foreach (var r in new[] { hero.Root, bot1.Root, bot2.Root }) scene.Add(r);

        var rig = new SceneObject(CameraFollow.ObjectName, scene);
        Follow = rig.AddComponent<CameraFollow>();

        var uiObj = new SceneObject(CameraUI.ObjectName, scene);
        Ui = uiObj.AddComponent<CameraUI>();
        var canvasObj = new SceneObject("HUD", scene, uiObj.Transform);
        canvasObj.AddComponent<Canvas>();
        Hud = FinishHud.Build(canvasObj.Transform);
        Ui.indicator_walk = new SceneObject("progress bar", scene, canvasObj.Transform);
        Ui.damageInformer = new SceneObject("damage icons", scene, canvasObj.Transform);
        RedFrame = new SceneObject("red frame", scene, canvasObj.Transform);
        Ui.canvas = canvasObj;
        Menu = new SceneObject("menu", scene, uiObj.Transform);
        Menu.AddComponent<MenuScript>();
        Menu.SetActive(false);
        Ui.menu = Menu;
        Ui.hero = hero.Root;
        Ui.heroScript = Hero;
        Ui.bot1 = bot1.Root;
        Ui.bot2 = bot2.Root;
        Ui.bot1Script = bot1.Bot;
        Ui.bot2Script = bot2.Bot;
        Ui.cameraFollowScript = Follow;

        Area = FinishArea.Build();
        FinishArea.Wire(Area, Ui, Follow, Hero, HeroBody, Bot1Body, Bot2Body, Course, RedFrame);
        FinishHud.Wire(Hud, Ui, Area.Points);
        Area.Root.Transform.Position = new Vector3(0f, 0f, LineZ);
        scene.Add(Area.Root);
    }

    public SceneObject RedFrame { get; }
    public SceneObject Menu { get; }

    /// <summary>The run has left for the menu layer (the results screen).</summary>
    public bool AtResults => Menu.ActiveSelf && !Ui.canvas!.ActiveSelf;

    /// <summary>Sets the hero running (as the tap to start does).</summary>
    public void StartRun()
    {
        Hero.die = false;
        Hero.controled = true;
        Finish.startTimer = true;
    }

    /// <summary>Puts a runner's body (and the bones below it) at world z.</summary>
    public static void Put(SceneObject body, float z)
    {
        var p = body.Transform.Position;
        body.Transform.Position = new Vector3(p.X, p.Y, z);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Frame);
    }

    public void Run(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/>; false if it never did.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        int frames = (int)(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Engine.Frame(Frame);
        }
        return done();
    }

    /// <summary>A tap anywhere, pressed next frame and released the frame after.</summary>
    public void Tap() => Input.Tap(new Vector2(270f, 480f));

    public IReadOnlyList<AnalyticsEvent> Events => Tessel.Of(Engine).Analytics.Events;

    public void Dispose()
    {
        Engine.Dispose();
    }
}
