// There is one current engine per process, so tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
