// The engine's context and log are process-wide: tests that use them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
