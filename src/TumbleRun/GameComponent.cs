using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun;

/// <summary>
/// The base of the game's own components. What belongs to one game rather than to the process
/// (its state, its publisher bridge, its content) is reached from here through the component's
/// engine, so two engines in one process are two games.
/// </summary>
public abstract class GameComponent : Component
{
    [RuntimeState] private PublicParam? publicParam;

    /// <summary>This component's engine's game state (looked up once, then kept: it is read every frame).</summary>
    protected PublicParam PublicParam => publicParam ??= PublicParam.Of(Engine);

    /// <summary>The publisher SDK of this component's engine (looked up each time: a test may start
    /// the engine's SDK again, and the game asks for it only on its rare events).</summary>
    protected Publisher.Tessel Tessel => Publisher.Tessel.Of(Engine);
}
