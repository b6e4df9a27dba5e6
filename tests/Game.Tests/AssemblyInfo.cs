// The game keeps process-wide static state (player data, settings, events), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
