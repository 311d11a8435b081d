// Nothing here runs side by side: the steady-frame checks count this thread's bytes, and a
// physics world stepping in another test at the same moment made them read a few kilobytes now
// and then (two runs in ten) through state the physics library shares between worlds.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
