// Scenarios load the real game into the engine's static world: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
