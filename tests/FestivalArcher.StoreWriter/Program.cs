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
/// With "--batch" after the folder, write n goes to the first <see cref="BatchSize"/> keys at
/// once, in one batch, and n is printed once the batch has ended.
/// </remarks>
public static class Program
{
    public static IReadOnlyList<string> Keys => SaveKeys.All;

    public static string KeyFor(int n) => Keys[n % Keys.Count];

    /// <summary>Keys a batched write covers, as a win writes coins, record and next level.</summary>
    public const int BatchSize = 3;

    /// <summary>The highest n held by any key; 0 when nothing has been written (writes start at 1).</summary>
    public static int LastWritten(IIntStore store)
    {
        int last = 0;
        foreach (var key in Keys) last = Math.Max(last, store.GetInt(key, 0));
        return last;
    }

    public static int Main(string[] args)
    {
        bool batched = args.Length == 2 && args[1] == "--batch";
        if (args.Length != 1 && !batched)
        {
            Console.Error.WriteLine("usage: FestivalArcher.StoreWriter <data folder> [--batch]");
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
            if (batched)
            {
                using (store.Batch())
                {
                    for (int k = 0; k < BatchSize; k++) store.SetInt(Keys[k], n);
                }
            }
            else
            {
                store.SetInt(KeyFor(n), n);
            }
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
