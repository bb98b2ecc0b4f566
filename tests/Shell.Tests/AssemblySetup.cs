// The game manager, the sound manager and the profile are singletons of the running game; tests that make them
// must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
