// The engine keeps process-wide state (time, random, log, resources), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
