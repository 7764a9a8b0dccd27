// The engine and the table keep process-wide state (the running engine, Game.THIS), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
