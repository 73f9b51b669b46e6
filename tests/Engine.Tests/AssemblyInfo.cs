// Each test's headless game is its own: the runtime of the calling thread owns the engine's state, so test classes
// run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
