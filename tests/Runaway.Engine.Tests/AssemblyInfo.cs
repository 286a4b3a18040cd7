// Tests share process-wide state (the clock, the log, environment variables).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
