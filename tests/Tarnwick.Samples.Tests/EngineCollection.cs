namespace Tarnwick.Samples.Tests;

/// <summary>Tests that install an engine context share the static façades, so they never run in parallel.</summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
