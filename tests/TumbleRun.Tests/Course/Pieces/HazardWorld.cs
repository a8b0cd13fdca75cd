using TumbleRun.Hero;
using TumbleRun.State;
using TumbleRun.Tests.Platform;

namespace TumbleRun.Tests.Course.Pieces;

/// <summary>
/// A headless field for course pieces: a hero in the run (damage on, cooldown running), bots on
/// their own lanes, a floor far below, a recording sound backend and a fresh game state.
/// </summary>
public sealed class HazardWorld : IDisposable
{
    // One point a hit: the bare hero has eleven, so a test can land several hits before the last.
    public const int HitPower = 1;

    public TestWorld World { get; } = new();
    public Engine Engine => World.Engine;

    /// <summary>The engine's game state.</summary>
    public PublicParam PublicParam => PublicParam.Of(Engine);
    public RecordingAudioBackend Sound { get; } = new();
    public Dummy.Runner HeroRig { get; }
    public HeroController Hero => HeroRig.Hero!;
    public SceneObject HeroBody => HeroRig.Frame.Body;
    private readonly int armourAtStart;

    public HazardWorld(int seed = 5)
    {
        PublicParam.Begin(null);
        PublicParam.power_levels = [HitPower];
        PublicParam.damage_timer = 0f;
        PublicParam.fx_on = true;
        Engine.Random.Seed(seed);
        Engine.Audio.Backend = Sound;
        HeroRig = Dummy.BuildHero(Vector3.Zero);
        World.Scene.Add(HeroRig.Root);
        Step();
        Hero.die = false;
        Hero.controled = true;
        Hero.damagePower = HitPower;
        armourAtStart = Hero.damage_max;
        Park(HeroBody);
    }

    /// <summary>Hits the hero has taken since the start.</summary>
    public int Hits => (armourAtStart - Hero.damage_max) / HitPower;

    /// <summary>Lets the hero's cooldown run out, so the next hit counts.</summary>
    public void CoolDown() => World.Run(Hero.damage_waiting + 0.1f);

    public Dummy.Runner AddBot(int id = 1, float lane = 2f)
    {
        var bot = Dummy.BuildBot(id, new Vector3(lane, 0, 0));
        World.Scene.Add(bot.Root);
        bot.Bot!.Enabled = true;
        Step();
        Park(bot.Frame.Body);
        return bot;
    }

    /// <summary>Holds a runner's body still (kinematic) so that a test can put it where it likes.</summary>
    public static void Park(SceneObject body)
    {
        var rb = body.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
    }

    /// <summary>Puts a body (with the bones hanging from it) at a point and lets the physics notice.</summary>
    public void Put(SceneObject body, Vector3 at, int frames = 2)
    {
        body.Transform.Position = at;
        Step(frames);
    }

    public SceneObject Spawn(string name) => World.Spawn(name);

    public void Step(int frames = 1) => World.Step(frames);

    public void Run(float seconds) => World.Run(seconds);

    public int Played(AudioClip clip) => Sound.Played.Count(p => p.Clip == clip);

    public void Dispose()
    {
        World.Dispose();
    }
}
