// There is one current engine per process, so tests that reset it cannot run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
