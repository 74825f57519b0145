// Each test's runtime is the current one of its own flow of control (and so are the log's
// settings), so test classes run side by side; the few that change state of the whole process
// (environment variables) are in the "Process state" collection, which runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
