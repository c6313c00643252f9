// Exported test types keep static state that several tests read and write: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
