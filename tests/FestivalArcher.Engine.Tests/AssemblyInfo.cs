// Nothing here runs side by side: the steady-frame checks count this thread's bytes, and while
// another test's physics world stepped at the same moment they read a few kilobytes now and
// then (two runs in ten); one at a time, none in eight.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
