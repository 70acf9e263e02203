// The engine keeps its world in static state: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
