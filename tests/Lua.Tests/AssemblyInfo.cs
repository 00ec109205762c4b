// Tests share the engine's current instance; run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
