// The engine is a set of statics (scenes, clock, loop); tests that drive it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
