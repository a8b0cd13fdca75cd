using TumbleRun.Course;
using TumbleRun.Hero;
using TumbleRun.Run;
using TumbleRun.State;
using TumbleRun.Tests.Platform;

namespace TumbleRun.Tests.Hero;

/// <summary>
/// A headless play field for the runners: the test course, a hero wired to a UI camera and a run
/// controller, scripted input, a seeded random source and a fresh game state (power levels of the
/// start-up, no suits worn).
/// </summary>
public sealed class RunnerWorld : IDisposable
{
    public const float Frame = TestWorld.Frame;

    public TestWorld World { get; } = new();
    public Engine Engine => World.Engine;

    /// <summary>The engine's game state.</summary>
    public PublicParam PublicParam => PublicParam.Of(Engine);
    public ScriptedInput Input { get; } = new();
    public Camera UiCamera { get; }
    public CameraUI Ui { get; }
    public TextMesh Counter { get; }
    public SceneObject RedFrame { get; }
    public DamageInformer Informer { get; }
    public Dummy.Runner? HeroRig { get; private set; }
    public HeroController Hero => HeroRig!.Hero!;
    public RigidBody Body => HeroRig!.Frame.BodyRigidBody;

    public RunnerWorld(int seed = 7, bool course = true)
    {
        PublicParam.Begin(null);
        PublicParam.power_levels = [5, 2, 3];
        PublicParam.damage_timer = 0f;
        Engine.Random.Seed(seed);
        Engine.InputSource = Input;
        if (course) StepsCourse.Build(World.Scene);
        UiCamera = World.Spawn<Camera>("UI Camera");
        Ui = World.Spawn<CameraUI>("Camera UI");
        Ui.stopZoomTimeScale = false;   // hits do not slow time here: the runners are measured at full speed
        Counter = World.Spawn<TextMesh>("Armour");
        RedFrame = World.Spawn("RedFrame");
        RedFrame.SetActive(false);
        Informer = World.Spawn<DamageInformer>("DamageInformer");
        for (int i = 0; i < BodySlot.Count; i++)
        {
            var icon = World.Spawn<Image>("Icon" + i);
            icon.SceneObject.Transform.SetParent(Informer.Transform);
            Informer.damageImages[i] = icon;
        }
    }

    /// <summary>Places the hero at the start, wired to the screen pieces, and lets the engine start it.</summary>
    public HeroController AddHero(Vector3? position = null, Action<HeroController>? before = null)
    {
        HeroRig = Dummy.BuildHero(position ?? Vector3.Zero);
        var h = HeroRig.Hero!;
        h.cameraUiCamera = UiCamera;
        h.cameraUIScript = Ui;
        h.defense_game_txt = Counter;
        h.red_frame_damage = RedFrame;
        h.damageInformer = Informer;
        before?.Invoke(h);
        World.Scene.Add(HeroRig.Root);
        Step();
        return h;
    }

    public Dummy.Runner AddBot(int id, float laneX)
    {
        var bot = Dummy.BuildBot(id, new Vector3(laneX, 0, 0));
        World.Scene.Add(bot.Root);
        return bot;
    }

    public void Step(int frames = 1) => World.Step(frames);

    public void Run(float seconds) => World.Run(seconds);

    /// <summary>Steps until <paramref name="done"/> holds, for at most <paramref name="seconds"/>; whether it did.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>A press and release at a height of the screen (0 bottom, 1 top), middle across.</summary>
    public void Tap(float viewportY)
    {
        var s = Engine.Screen;
        Input.Tap(new Vector2(s.Width * 0.5f, s.Height * viewportY));
        Step(2);
    }

    public int Pulses(HapticPulse kind)
    {
        int n = 0;
        foreach (var p in Engine.Haptics.Pulses)
            if (p == kind) n++;
        return n;
    }

    public void Dispose()
    {
        World.Dispose();
    }
}
