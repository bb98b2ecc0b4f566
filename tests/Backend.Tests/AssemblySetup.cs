// The client, the profile and the helper are singletons of the running game; tests that make them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
