// The engine and the game's managers are singletons, so one process plays one game at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
