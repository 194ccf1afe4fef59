// The game keeps its cross-scene state in statics, as the scenes expect: tests that touch
// it must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
