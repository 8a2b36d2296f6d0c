namespace Tintsmith.Engine.Tests.Core;

/// <summary>
/// Tests of the log file: there is one per process, so while they swap it nothing else may
/// write to it. xUnit runs this collection after the others, on its own.
/// </summary>
[CollectionDefinition(nameof(ProcessLog), DisableParallelization = true)]
public sealed class ProcessLog { }
