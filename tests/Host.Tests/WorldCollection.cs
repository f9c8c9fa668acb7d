namespace Host.Tests;

/// <summary>Tests that touch the engine's current world or the host's static state run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
