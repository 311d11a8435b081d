using System.Globalization;
using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.StoreWriter;

/// <summary>
/// Opens the progress store in a data folder as the game does and writes the game's keys as
/// fast as it can until it is killed: write n goes to <see cref="KeyFor"/>(n) with value n, so
/// whatever survives a kill tells exactly which writes made it to disk.
/// </summary>
/// <remarks>
/// Prints "start" before opening, then "ready M" with M the last write found in the store,
/// then each n once SetInt has returned for it. A notice or a debug line goes out as
/// "notice: ..." or "log: ..."; a store that only lives in memory ends the program with 2.
/// </remarks>
public static class Program
{
    public static IReadOnlyList<string> Keys => SaveKeys.All;

    public static string KeyFor(int n) => Keys[n % Keys.Count];

    /// <summary>The highest n held by any key; 0 when nothing has been written (writes start at 1).</summary>
    public static int LastWritten(IIntStore store)
    {
        int last = 0;
        foreach (var key in Keys) last = Math.Max(last, store.GetInt(key, 0));
        return last;
    }

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: FestivalArcher.StoreWriter <data folder>");
            return 1;
        }
        var stdout = Console.Out;
        Say(stdout, "start");

        var log = new DebugLog { KeepInMemory = false };
        log.AddSink(line => Say(stdout, "log: " + line));
        using var opened = StoreOpener.Open(args[0], "writer", log);
        if (opened.Notice != null) Say(stdout, "notice: " + opened.Notice);
        if (!opened.Persistent) return 2;

        var store = opened.Store;
        int n = LastWritten(store);
        Say(stdout, "ready " + n.ToString(CultureInfo.InvariantCulture));
        while (n < int.MaxValue)
        {
            n++;
            store.SetInt(KeyFor(n), n);
            Say(stdout, n.ToString(CultureInfo.InvariantCulture));
        }
        return 0;
    }

    static void Say(TextWriter stdout, string line)
    {
        stdout.WriteLine(line);
        stdout.Flush();
    }
}
