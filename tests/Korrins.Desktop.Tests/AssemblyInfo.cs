// Each window test has a virtual display and a game process of its own, and waits on the game rather than the
// clock, so they run side by side. The sound tests share one sound server's null sink: their collection runs
// alone, after the others, so no other game's sound lands in a recording.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
