// Engine and framework singletons are process-wide, as in the game; tests share them, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
