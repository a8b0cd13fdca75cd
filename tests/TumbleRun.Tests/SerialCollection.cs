namespace TumbleRun.Tests;

/// <summary>
/// Tests in the "Serial" collection run one at a time, after all the others: they use what a process
/// has only one of (the log file, the standard streams, the collector, mounts). Everything else runs
/// in parallel, each test on engines of its own.
/// </summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialGroup { }
