// The game keeps its service registry in static slots: game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
