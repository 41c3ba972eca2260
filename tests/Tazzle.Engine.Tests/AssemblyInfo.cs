// The engine is process-wide state; tests that drive it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
