using TumbleRun.Hero;
using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>
/// A hammer. Its clip calls <see cref="Pow"/> at each strike; the head's damage source is armed for
/// the 0.2 s of game time after a strike (and at the start of the scene) and harmless otherwise.
/// </summary>
public sealed class Molot : GameComponent
{
    public float speed;
    public Animator? animator;
    public MolotTrigger? molot_trigger;
    public float timerPow;
    public bool check;

    protected override void OnStart()
    {
        if (animator != null) animator.Speed = speed;
    }

    protected override void OnUpdate()
    {
        if (timerPow < 0.1f)
        {
            check = true;
            timerPow += 0.5f * Time.DeltaTime;
            if (molot_trigger != null && !molot_trigger.Enabled) molot_trigger.Enabled = true;
        }
        else
        {
            check = false;
            if (molot_trigger != null && molot_trigger.Enabled) molot_trigger.Enabled = false;
        }
    }

    /// <summary>The strike: called by the hammer's clip.</summary>
    public void Pow() => timerPow = 0f;
}

/// <summary>The hammer head: while enabled, a touch of the hero's body is a hit.</summary>
public sealed class MolotTrigger : GameComponent
{
    public HeroController? hc;

    protected override void OnStart() => hc = RunnerNames.FindHero(Engine);

    protected override void OnContactBegin(Contact contact)
    {
        if (!contact.OtherObject.CompareTag(RunnerNames.HeroTag)) return;
        if (hc == null || hc.IsDestroyed) hc = RunnerNames.FindHero(Engine);
        (IRunner.OfBody(contact.OtherObject) as HeroController ?? hc)?.SetDamage();
    }
}
