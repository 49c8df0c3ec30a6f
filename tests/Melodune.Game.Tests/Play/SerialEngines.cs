// One engine is current at a time (its façades are static), so the game's tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
