// Every test runs a whole game, whose managers, profile and backend client are singletons; they must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
