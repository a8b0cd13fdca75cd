using TumbleRun.Hero;
using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>A spinning blade: the hero's body entering its trigger volume is a hit. Bots only get thrown about.</summary>
public sealed class Saw : GameComponent
{
    public float speed;
    public Animator? animator;

    protected override void OnStart()
    {
        if (animator != null) animator.Speed = speed;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // the torso or any bone: a hero lying in the blade's way, or standing over a low blade,
        // meets it with the legs or the arms, not the torso (the hit's own cooldown counts it once)
        var part = other.SceneObject;
        if (part.Name != RunnerNames.HeroBody && !part.CompareTag(RunnerNames.HeroPartTag)) return;
        part.GetComponentInParent<HeroController>()?.SetDamage();
    }
}
