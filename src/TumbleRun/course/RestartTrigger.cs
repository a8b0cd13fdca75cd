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
public sealed class RestartTrigger : Component
{
    /// <summary>Real seconds between the fall and the reload.</summary>
    public const float FellSeconds = 0.8f;

    /// <summary>The object whose component shows the beat (the run controller).</summary>
    public const string BeatObjectName = "Camera UI";

    public SceneObject? hero;
    public bool activego;
    [RuntimeState] private float fellFor = -1f;

    protected override void OnStart() => hero = Engine.Find(RunnerNames.HeroBody);

    protected override void OnUpdate()
    {
        if (fellFor >= 0f)
        {
            // real time: a fall in slow motion waits no longer
            fellFor += Time.UnscaledDeltaTime;
            if (fellFor < FellSeconds) return;
            fellFor = -1f;
            Engine.Scenes.Load(Engine.ActiveScene.Name);
            return;
        }
        // The hero may come alive after the course does.
        if (hero == null || hero.IsDestroyed)
        {
            hero = Engine.Find(RunnerNames.HeroBody);
            if (hero == null) return;
        }
        if (hero.Transform.Position.Y < Transform.Position.Y && !activego)
        {
            activego = true;
            fellFor = 0f;
            Engine.Find(BeatObjectName)?.GetComponent<IFallBeat>()?.ShowFell();
        }
    }
}
