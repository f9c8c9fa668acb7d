// Tests share the engine's current world.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
