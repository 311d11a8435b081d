using System.Diagnostics.Tracing;

namespace FestivalArcher.Tests;

/// <summary>
/// What a window of steady frames allocated on this thread, measured after a full collection
/// (so a cache that a collection empties has to fill again inside it), and what it rented from
/// the runtime's shared array pool: a pool keeps its arrays only until a later collection trims
/// it, so a rent that costs nothing today allocates in a long run.
/// </summary>
sealed class SteadyWindow : EventListener
{
    const string PoolSource = "System.Buffers.ArrayPoolEventSource";
    readonly int thread = Environment.CurrentManagedThreadId;
    int rents;
    bool listening;

    public long Bytes { get; private set; }

    /// <summary>Rents from the shared array pool on the measuring thread.</summary>
    public int Rents => Volatile.Read(ref rents);

    SteadyWindow() { }

    public static SteadyWindow Measure(Action frames)
    {
        using var w = new SteadyWindow();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Volatile.Write(ref w.listening, true);
        long start = GC.GetAllocatedBytesForCurrentThread();
        frames();
        w.Bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        Volatile.Write(ref w.listening, false);
        return w;
    }

    /// <summary>No byte and no rent.</summary>
    public bool Nothing => Bytes == 0 && Rents == 0;

    /// <summary>Both figures, for an assertion message.</summary>
    public override string ToString() => $"{Bytes} B, {Rents} rents from the shared array pool";

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == PoolSource) EnableEvents(source, EventLevel.Verbose, EventKeywords.All);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // the pool's events are written on the renting thread, as it rents
        if (Volatile.Read(ref listening) && e.EventName == "BufferRented" && Environment.CurrentManagedThreadId == thread)
            Interlocked.Increment(ref rents);
    }
}
