using TumbleRun.Course;
using TumbleRun.Platform;

namespace TumbleRun.Hero;

/// <summary>
/// What a piece that carries a runner (a tube, a portal) needs of it, hero or bot alike: its
/// control taken away while the piece moves its body, and given back after.
/// </summary>
public interface IRunner
{
    /// <summary>The runner's main body (the one the pieces' volumes meet).</summary>
    RigidBody? Body { get; }

    /// <summary>Stops the runner's own control and holds its body still, for the piece to move.</summary>
    void TakeControlAway();

    /// <summary>The runner's body is its own again, under its own control.</summary>
    void GiveControlBack();

    /// <summary>The runner whose main body <paramref name="body"/> is, or none (a bone, a part, anything else).</summary>
    static IRunner? OfBody(SceneObject body) =>
        body.Name is RunnerNames.HeroBody or RunnerNames.BotBody ? body.Transform.Parent?.SceneObject.GetComponent<IRunner>() : null;
}
