using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace FestivalArcher.Benchmarks;

/// <summary>
/// Names the methods the runtime compiles on the main thread, from its own JIT events, so a
/// short screen's trace can say which ones a slow frame compiled (`screens --methods`). The
/// events arrive late on the listener's thread; each carries its time, so frames are matched
/// by their start and end afterwards.
/// </summary>
sealed class JitNames : EventListener
{
    const EventKeywords Jit = (EventKeywords)0x10;
    const int MethodLoadVerbose = 143;

    public readonly record struct Compiled(DateTime At, string Name, int Tier);

    readonly ConcurrentQueue<Compiled> compiled = new();
    // the main thread's OS id is the process's on Linux; the warm-up thread's compiles are not the frame's
    readonly long mainThread = Environment.ProcessId;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, Jit);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != MethodLoadVerbose || e.OSThreadId != mainThread || e.Payload == null || e.PayloadNames == null) return;
        string type = "", name = "", signature = "";
        int flags = 0;
        for (int i = 0; i < e.PayloadNames.Count; i++)
            switch (e.PayloadNames[i])
            {
                case "MethodNamespace": type = e.Payload[i] as string ?? ""; break;
                case "MethodName": name = e.Payload[i] as string ?? ""; break;
                case "MethodSignature": signature = e.Payload[i] as string ?? ""; break;
                case "MethodFlags": flags = Convert.ToInt32(e.Payload[i]); break;
            }
        // the optimisation tier sits in bits 7-9 of the flags
        compiled.Enqueue(new Compiled(e.TimeStamp.ToUniversalTime(), $"{type}::{name} {signature}", (flags >> 7) & 7));
    }

    /// <summary>Waits for the events of the frames just run to come through, then takes them all.</summary>
    public List<Compiled> Drain()
    {
        Thread.Sleep(1500);
        var list = new List<Compiled>();
        while (compiled.TryDequeue(out var c)) list.Add(c);
        return list;
    }

    public static string TierName(int tier) => tier switch
    {
        1 => "min-opt", 2 => "full", 3 => "tier 0", 4 => "tier 1", 5 => "tier 1 OSR", 6 => "tier 0 instr", 7 => "tier 1 instr", _ => "?",
    };
}
