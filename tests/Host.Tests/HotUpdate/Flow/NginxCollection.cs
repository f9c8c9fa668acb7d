namespace Host.Tests.HotUpdate.Flow;

/// <summary>The update-flow tests share one nginx and the engine's world, so they run one at a time.</summary>
[CollectionDefinition("Nginx", DisableParallelization = true)]
public sealed class NginxCollection : ICollectionFixture<NginxServer>;
