// Each window test starts its own virtual display and game, so the classes run side by side; a few at a time, as each
// game keeps two or three of the software renderer's threads busy and a machine crowded past its cores answers late.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 4)]
