// Each window test starts its own virtual display and game; one at a time keeps a busy machine's displays answering.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
