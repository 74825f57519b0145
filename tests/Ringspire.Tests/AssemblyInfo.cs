// The engine keeps one current runtime per process, and runs touch process-wide state (the log
// switch, signal handlers), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
