namespace TumbleRun.Tests;

/// <summary>Tests in the "Serial" collection run one at a time: they share process-wide state (the game state, the log).</summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialGroup { }
