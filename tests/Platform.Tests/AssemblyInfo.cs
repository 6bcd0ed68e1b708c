// The log, the application paths and the clock are process-wide, and the allocation tests count a thread's
// bytes: tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
