// Each test's runtime is the current one of its own flow of control (and so are the log's
// settings), so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
