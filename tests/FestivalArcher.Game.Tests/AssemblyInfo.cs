// Game components keep class-wide state; scenes built in parallel would share it. This is the
// one switch that runs the tests one at a time: no test class asks for it on its own.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
