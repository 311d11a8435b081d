using System.Collections.Concurrent;

namespace FestivalArcher.Engine;

/// <summary>Work posted from any thread, run on the main thread at the start of a frame, in posting order.</summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();
    readonly List<Func<bool>> barriers = new();

    public void Post(Action work) => queue.Enqueue(work);

    /// <summary>
    /// A condition the next drain waits for (briefly) before running: lets a simulated worker thread
    /// finish posting what it owes this frame, so runs stay deterministic.
    /// </summary>
    public void AddBarrier(Func<bool> settled) => barriers.Add(settled);

    public int Pending => queue.Count;

    internal void Drain()
    {
        foreach (var settled in barriers)
        {
            var spin = new SpinWait();
            int guard = 0;
            while (!settled() && guard++ < 200_000) spin.SpinOnce();
        }
        while (queue.TryDequeue(out var work)) work();
    }
}
