// Every test here runs level runtimes, and the game keeps its live components in class-wide slots.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
