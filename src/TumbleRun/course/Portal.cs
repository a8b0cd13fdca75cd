using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>
/// A runner's body entering the portal is put at once at the exit portal (in its own lane) and falls
/// from there; both ends flash. A portal with no exit does nothing.
/// </summary>
public sealed class Portal : GameComponent
{
    public SceneObject? exitPoint;
    public ParticleBurst? particles;

    protected override void OnTriggerEnter(Collider other)
    {
        if (exitPoint == null) return;
        var body = other.SceneObject;
        if (IRunner.OfBody(body) is not { } runner) return;
        var e = exitPoint.Transform.Position;
        var to = new Vector3(body.Transform.Parent!.Position.X, e.Y, e.Z);
        runner.TakeControlAway();
        body.Transform.Position = to;
        runner.GiveControlBack();

        var at = body.Transform.Position;
        Flash(particles, at);
        Flash(exitPoint.GetComponent<Portal>()?.particles, at);
    }

    private static void Flash(ParticleBurst? burst, Vector3 at)
    {
        if (burst == null) return;
        var t = burst.Transform;
        t.Position = new Vector3(at.X, at.Y, t.Position.Z);
        burst.Play();
    }
}
