// The hubs, the singletons and World.Current are process-wide: game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
