// Input, Screen and Scene.Active are process-wide: tests that drive a scene must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
