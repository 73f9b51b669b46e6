// The engine runtime is one per process (like a real game), so tests that boot it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
