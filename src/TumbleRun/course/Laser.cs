using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Course;

/// <summary>A beam between two posts: the hero's body entering it is a hit, with a zap.</summary>
public sealed class Laser : GameComponent
{
    public HeroController? hc;
    public SceneObject? target_start;
    public SceneObject? target;
    public LineRenderer? lr;
    public int heroBotLayer;
    public AudioSource? _audioSource;
    public AudioClip? laser_sound;
    public float timerPow;
    public bool check;

    protected override void OnStart()
    {
        hc = RunnerNames.FindHero(Engine);
        if (lr != null && target_start != null && target != null)
        {
            // Once: the beam does not follow ends that move later.
            lr.PositionCount = 2;
            lr.SetPosition(0, target_start.Transform.Position);
            lr.SetPosition(1, target.Transform.Position);
        }
        _audioSource = GetComponent<AudioSource>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(RunnerNames.HeroTag)) return;
        // The hero may have come alive after the course.
        if (hc == null || hc.IsDestroyed) hc = RunnerNames.FindHero(Engine);
        // whoever's body it is: another player on the same screen is hurt too
        (IRunner.OfBody(other.SceneObject) as HeroController ?? hc)?.SetDamage();
        if (laser_sound != null && _audioSource != null && PublicParam.fx_on) _audioSource.PlayOneShot(laser_sound);
    }
}
