using System.Runtime.CompilerServices;
using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>A plane under the course: a hero that falls below it starts the level over (not a defeat).</summary>
public sealed class RestartTrigger : Component
{
    /// <summary>Restarts in a row, each without the hero getting past the start, after which the level counts as stuck.</summary>
    public const int MaxRestartsWithoutProgress = 5;

    /// <summary>How far past its starting point the hero must get for a restart to count as a real fall.</summary>
    public const float PastTheStart = 1f;

    public SceneObject? hero;
    public bool activego;

    // a broken course (the start below the plane) would reload for ever: count per engine
    private static readonly ConditionalWeakTable<Engine, StrongBox<int>> fruitless = new();
    private float startZ;
    private bool started, passed;

    /// <summary>Whether the level kept restarting without the hero passing the start, and was stopped.</summary>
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
        var z = hero.Transform.Position.Z;
        if (!started)
        {
            started = true;
            startZ = z;
        }
        if (!passed && z > startZ + PastTheStart)
        {
            passed = true;
            fruitless.AddOrUpdate(Engine, new StrongBox<int>(0));
        }
        if (hero.Transform.Position.Y < Transform.Position.Y && !activego)
        {
            activego = true;
            if (!passed && CountFruitless() > MaxRestartsWithoutProgress)
            {
                Log.Error($"the level restarted {MaxRestartsWithoutProgress + 1} times without the hero getting past the start; it is stuck and no longer restarts");
                return;
            }
            Engine.Scenes.Load(Engine.ActiveScene.Name);
        }
    }

    private int CountFruitless() => ++fruitless.GetValue(Engine, _ => new StrongBox<int>(0)).Value;
}
