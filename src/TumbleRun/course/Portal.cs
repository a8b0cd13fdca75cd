using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>
/// A runner's body entering the portal is put at once at the exit portal (in its own lane) and falls
/// from there; both ends flash. A portal with no exit does nothing.
/// </summary>
public sealed class Portal : Component
{
    public SceneObject? exitPoint;
    public ParticleBurst? particles;

    protected override void OnTriggerEnter(Collider other)
    {
        if (exitPoint == null) return;
        var body = other.SceneObject;
        var root = body.Transform.Parent?.SceneObject;
        if (root == null) return;
        var e = exitPoint.Transform.Position;
        var to = new Vector3(root.Transform.Position.X, e.Y, e.Z);
        if (body.Name == RunnerNames.HeroBody)
        {
            var hero = root.GetComponent<HeroController>();
            if (hero == null) return;
            hero.StopControll();
            body.Transform.Position = to;
            hero.ReturnControll();
        }
        else if (body.Name == RunnerNames.BotBody)
        {
            var bot = root.GetComponent<Bot>();
            if (bot == null) return;
            bot.StopControll();
            if (bot.bodyHero != null) bot.bodyHero.IsKinematic = true;
            body.Transform.Position = to;
            bot.ReturnControll();
            if (bot.bodyHero != null) bot.bodyHero.IsKinematic = false;
        }
        else return;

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
