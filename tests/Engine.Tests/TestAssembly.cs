// The engine's world, scenes and managers are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
