// Game components register themselves in static instance fields, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
