using TumbleRun.Platform;

namespace TumbleRun.Run;

/// <summary>
/// The seed of each run. The first "Level" of an engine draws from the engine's own seed, each one
/// after it from the next seed of the chain (<see cref="RandomSource.Derive"/>), and the engine's
/// random source starts again from that seed as the scene is built. So a run depends on its seed
/// alone, not on what the process played before it: started with its seed, it plays the same.
/// </summary>
public sealed class RunSeeds
{
    private bool begun;

    /// <summary>The seed of the run being played.</summary>
    public int Current { get; private set; }

    /// <summary>A run begins (a "Level" is built): reseeds the engine's random source and returns the run's seed.</summary>
    public int Begin(Engine engine)
    {
        Current = begun ? RandomSource.Derive(Current) : engine.Seed;
        begun = true;
        engine.Random.Seed(Current);
        engine.EffectsRandom.Seed(RandomSource.Derive(Current));
        return Current;
    }
}
