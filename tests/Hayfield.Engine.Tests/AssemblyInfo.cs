// Engine tests share static state (runtime, input, time), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
