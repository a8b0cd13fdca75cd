using System.Runtime.CompilerServices;
using TumbleRun.Hero;
using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>Shows the player that the hero fell off, for the moment before the level starts over.</summary>
public interface IFallBeat
{
    void ShowFell();
}

/// <summary>
/// A plane under the course: a hero that falls below it starts the level over (not a defeat).
/// A short beat comes first, the camera holding and "FELL!" on the screen, so the player sees
/// what happened before the reload.
/// </summary>
public sealed class RestartTrigger : GameComponent
{
    /// <summary>Real seconds between the fall and the reload.</summary>
    public const float FellSeconds = 0.8f;

    /// <summary>The object whose component shows the beat (the run controller).</summary>
    public const string BeatObjectName = Run.CameraUI.ObjectName;

    /// <summary>Restarts in a row, each without the hero ever landing on the course, after which the level counts as stuck.</summary>
    public const int MaxRestartsWithoutProgress = 5;

    public SceneObject? hero;
    public bool activego;
    [RuntimeState] private float fellFor = -1f;

    // a broken course (no floor under the start) would reload for ever: counted per engine
    private static readonly ConditionalWeakTable<Engine, StrongBox<int>> fruitless = new();
    [RuntimeState] private HeroController? heroScript;
    [RuntimeState] private bool sawAir, landed;

    /// <summary>Whether the level has restarted more than <see cref="MaxRestartsWithoutProgress"/> times in a row with the hero never landing on the course.</summary>
    public static bool IsStuck(Engine engine) => fruitless.TryGetValue(engine, out var n) && n.Value > MaxRestartsWithoutProgress;

    // with several players on one screen a fall ends that player's run instead (the race watches it)
    [RuntimeState] private bool racing;

    protected override void OnStart()
    {
        hero = Engine.Find(RunnerNames.HeroBody);
        racing = Engine.FindComponent<Couch.CouchRace>() != null;
    }

    protected override void OnUpdate()
    {
        if (racing) return;
        if (fellFor >= 0f)
        {
            // real time: a fall in slow motion waits no longer
            fellFor += Time.UnscaledDeltaTime;
            if (fellFor < FellSeconds) return;
            fellFor = -1f;
            // reported once; the headless run ends on it, the window goes on restarting (the player can leave)
            if (!landed && ++fruitless.GetValue(Engine, _ => new StrongBox<int>(0)).Value == MaxRestartsWithoutProgress + 1)
                Log.Error($"the level restarted {MaxRestartsWithoutProgress + 1} times without the hero ever landing on the course; it is stuck");
            Engine.Scenes.Load(Engine.ActiveScene.Name);
            return;
        }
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
            fellFor = 0f;
            Engine.Find(BeatObjectName)?.GetComponent<IFallBeat>()?.ShowFell();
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
