using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Course;

/// <summary>
/// A damage source on a solid piece (a bullet, a bar, spikes): every contact with one of the hero's
/// bones is a hit, and plays the hit sound even when the hero's cooldown swallows the hit.
/// </summary>
public sealed class TriggerDamageSimple : GameComponent
{
    public AudioSource? aSource;
    public AudioClip? hit_sound;

    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.OtherObject;
        if (!other.CompareTag(RunnerNames.HeroPartTag)) return;
        other.GetComponent<CheckGround>()?.heroControllerScript?.SetDamage();
        if (hit_sound != null && aSource != null && PublicParam.fx_on) aSource.PlayOneShot(hit_sound);
    }
}
