// The engine's facades (Time, SceneManager, Prefs, Log) are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
