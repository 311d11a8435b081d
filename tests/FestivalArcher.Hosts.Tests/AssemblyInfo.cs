// Nothing here runs side by side: raylib keeps one window a process, the game's components keep
// class-wide state, and the command-line tests swap Console.Out and Console.Error.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
