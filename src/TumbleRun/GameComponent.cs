using TumbleRun.Platform;

namespace TumbleRun;

/// <summary>
/// The base of the game's own components. What belongs to one game rather than to the process
/// (its state, its publisher bridge, its content) is reached from here through the component's
/// engine, so two engines in one process are two games.
/// </summary>
public abstract class GameComponent : Component
{
}
