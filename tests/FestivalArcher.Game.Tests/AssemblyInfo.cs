// Game components keep class-wide state; scenes built in parallel would share it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
