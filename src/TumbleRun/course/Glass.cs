using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Course;

/// <summary>
/// A glass pane that waits turned aside, swings into the path as the hero comes within 7 units,
/// and shatters at the first body of any kind that enters it. It hurts nobody.
/// </summary>
public sealed class Glass : GameComponent
{
    public const float WakeDistance = 7f;
    public static readonly Vector3 TurnedAside = new(0, 0, -90);

    public SceneObject? hero;
    public bool active;
    public SceneObject? glass_ok;
    public SceneObject? glass_broken;
    public AudioClip? glass_sound;
    public bool hitGlass;
    [RuntimeState] private Tween? swing;

    protected override void OnStart()
    {
        hero = Engine.FindWithTag(RunnerNames.HeroTag);
        Transform.LocalEulerAngles = TurnedAside;
        // Made now and held, so that swinging in makes nothing in play.
        swing = this.TweenLocalRotate(Transform, Vector3.Zero, 0.4f).SetEase(Ease.OutBack);
        swing.Cancel();
        // The shards' bodies are made now, so the break in play builds nothing.
        if (glass_broken != null)
        {
            var bodies = glass_broken.GetComponentsInChildren<RigidBody>(includeInactive: true);
            for (int i = 0; i < bodies.Count; i++) bodies[i].Prepare();
        }
    }

    protected override void OnUpdate()
    {
        if (active) return;
        // The hero may come alive after the course does.
        if (hero == null || hero.IsDestroyed) hero = Engine.FindWithTag(RunnerNames.HeroTag);
        if (hero == null) return;
        if (Vector3.Distance(Transform.Position, hero.Transform.Position) < WakeDistance || GuestNear())
        {
            active = true;
            swing?.Restart();
        }
    }

    // with players on one screen, whoever comes near first wakes the pane
    [RuntimeState] private Couch.CouchRace? race;
    [RuntimeState] private bool raceLooked;

    private bool GuestNear()
    {
        if (!raceLooked)
        {
            raceLooked = true;
            race = Engine.FindComponent<Couch.CouchRace>();
        }
        if (race == null) return false;
        var players = race.players;
        for (int i = 1; i < players.Count; i++)
            if (players[i].Runner.bodyHeroGa is { } body && Vector3.Distance(Transform.Position, body.Transform.Position) < WakeDistance) return true;
        return false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hitGlass) return;
        hitGlass = true;
        glass_ok?.SetActive(false);
        glass_broken?.SetActive(true);
        var source = GetComponent<AudioSource>();
        if (glass_sound != null && source != null && PublicParam.fx_on) source.PlayOneShot(glass_sound);
    }
}
