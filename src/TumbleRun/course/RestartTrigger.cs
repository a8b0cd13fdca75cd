using System.Runtime.CompilerServices;
using TumbleRun.Hero;
using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>A plane under the course: a hero that falls below it starts the level over (not a defeat).</summary>
public sealed class RestartTrigger : Component
{
    /// <summary>Restarts in a row, each without the hero ever landing on the course, after which the level counts as stuck.</summary>
    public const int MaxRestartsWithoutProgress = 5;

    public SceneObject? hero;
    public bool activego;

    // a broken course (no floor under the start) would reload for ever: counted per engine
    private static readonly ConditionalWeakTable<Engine, StrongBox<int>> fruitless = new();
    private HeroController? heroScript;
    private bool sawAir, landed;

    /// <summary>Whether the level has restarted more than <see cref="MaxRestartsWithoutProgress"/> times in a row with the hero never landing on the course.</summary>
    public static bool IsStuck(Engine engine) => fruitless.TryGetValue(engine, out var n) && n.Value > MaxRestartsWithoutProgress;

    protected override void OnStart() => hero = Engine.Find(RunnerNames.HeroBody);

    protected override void OnUpdate()
    {
        // The hero may come alive after the course does.
        if (hero == null || hero.IsDestroyed)
        {
            hero = Engine.Find(RunnerNames.HeroBody);
            if (hero == null) return;
        }
        WatchLanding();
        if (hero.Transform.Position.Y < Transform.Position.Y && !activego)
        {
            activego = true;
            // reported once; the headless run ends on it, the window goes on restarting (the player can leave)
            if (!landed && ++fruitless.GetValue(Engine, _ => new StrongBox<int>(0)).Value == MaxRestartsWithoutProgress + 1)
                Log.Error($"the level restarted {MaxRestartsWithoutProgress + 1} times without the hero ever landing on the course; it is stuck");
            Engine.Scenes.Load(Engine.ActiveScene.Name);
        }
    }

    // passing the start: the hero was in the air (a hop) and came down on the course again
    private void WatchLanding()
    {
        if (landed) return;
        heroScript ??= Engine.Find(RunnerNames.Hero)?.GetComponent<HeroController>();
        if (heroScript == null) return;
        if (!heroScript.grounded) sawAir = true;
        else if (sawAir)
        {
            landed = true;
            fruitless.AddOrUpdate(Engine, new StrongBox<int>(0));
        }
    }
}
