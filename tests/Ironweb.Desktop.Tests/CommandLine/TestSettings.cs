// The program's runs share the console and the process-wide engine; one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
