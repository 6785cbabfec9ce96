// The runtime is process-wide state (one world, one clock), so test classes must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
