// The program under test is one process at a time on one data folder each; runs stay sequential.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
