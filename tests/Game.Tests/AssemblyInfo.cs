// Game code reaches the engine, the store and its singletons through process-wide statics.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
