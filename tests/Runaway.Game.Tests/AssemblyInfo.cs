// The game's data classes are process-wide statics; tests must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
