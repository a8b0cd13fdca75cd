using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>A plane under the course: a hero that falls below it starts the level over (not a defeat).</summary>
public sealed class RestartTrigger : Component
{
    public SceneObject? hero;
    public bool activego;

    protected override void OnStart() => hero = Engine.Find(RunnerNames.HeroBody);

    protected override void OnUpdate()
    {
        // The hero may come alive after the course does.
        if (hero == null || hero.IsDestroyed)
        {
            hero = Engine.Find(RunnerNames.HeroBody);
            if (hero == null) return;
        }
        if (hero.Transform.Position.Y < Transform.Position.Y && !activego)
        {
            activego = true;
            Engine.Scenes.Load(Engine.ActiveScene.Name);
        }
    }
}
