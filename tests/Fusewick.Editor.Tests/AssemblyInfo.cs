// The level tests reset the game's once-per-run state; they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
