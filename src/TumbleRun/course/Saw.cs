using TumbleRun.Hero;
using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>A spinning blade: the hero's body entering its trigger volume is a hit. Bots only get thrown about.</summary>
public sealed class Saw : Component
{
    public float speed;
    public Animator? animator;

    protected override void OnStart()
    {
        if (animator != null) animator.Speed = speed;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.SceneObject;
        if (body.Name != RunnerNames.HeroBody) return;
        body.Transform.Parent?.SceneObject.GetComponent<HeroController>()?.SetDamage();
    }
}
