// The engine is one per process (GameEngine.Reset swaps it), so tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
