// The engine keeps static state (shared random source, time, scene registry): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
