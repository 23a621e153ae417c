// The tests drive the one engine of the process (its frame, its scenes): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
