// Game code publishes scene-wide controllers through statics, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
