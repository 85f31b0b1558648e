// The engine's facades (Time, Prefs, Log, the level statics) are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
