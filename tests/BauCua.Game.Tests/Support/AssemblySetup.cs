// The game keeps its process-wide state in static fields, as one process would; tests that
// start a game world must therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
