// Every test runs on the one current engine of the process, so tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
