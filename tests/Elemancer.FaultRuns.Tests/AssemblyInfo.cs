// The game keeps its service registry in static slots: its runs go one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
