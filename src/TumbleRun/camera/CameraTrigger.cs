using TumbleRun.Platform;

namespace TumbleRun.Cameras;

/// <summary>
/// A marker along the course: once the hero's body reaches the marker's z, the follow camera
/// switches to this framing (its sideways offset stays). Fires once per run.
/// </summary>
public sealed class CameraTrigger : GameComponent
{
    public const string HeroTag = "Hero";

    public float angle;
    public float height;
    public float distance;
    public CameraFollow? cameraFollowScript;
    public SceneObject? hero;
    public bool active;

    protected override void OnStart() => FindParts();

    private void FindParts()
    {
        hero = Engine.FindWithTag(HeroTag);
        cameraFollowScript = Engine.Find(CameraFollow.ObjectName)?.GetComponent<CameraFollow>();
    }

    // with the window split between players, each joined player's camera takes the marker on its own
    [RuntimeState] private Couch.CouchRace? race;
    [RuntimeState] private bool raceLooked;
    [RuntimeState] private int guestsPassed;

    protected override void OnUpdate()
    {
        Guests();
        if (active) return;
        // the hero may come alive after the marker (the loader activates it after placing the course)
        if (hero is null or { IsDestroyed: true } || cameraFollowScript is null or { IsDestroyed: true })
        {
            FindParts();
            if (hero == null || cameraFollowScript == null) return;
        }
        if (hero.Transform.Position.Z < Transform.Position.Z) return;
        active = true;
        cameraFollowScript.angle = angle;
        cameraFollowScript.height = height;
        cameraFollowScript.distance = distance;
    }

    private void Guests()
    {
        if (!raceLooked)
        {
            raceLooked = true;
            race = Engine.FindComponent<Couch.CouchRace>();
        }
        if (race == null) return;
        var players = race.players;
        for (int i = 1; i < players.Count; i++)
        {
            int bit = 1 << i;
            var runner = players[i].Runner;
            if ((guestsPassed & bit) != 0 || runner.bodyHeroGa is not { } body || runner._сameraFollow is not { } follow) continue;
            if (body.Transform.Position.Z < Transform.Position.Z) continue;
            guestsPassed |= bit;
            follow.angle = angle;
            follow.height = height;
            follow.distance = distance;
        }
    }
}
