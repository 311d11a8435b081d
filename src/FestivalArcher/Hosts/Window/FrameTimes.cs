using System.Diagnostics;
using System.Globalization;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// Each frame's start and its work (from the end of the cap's wait to the picture handed over),
/// kept in room made up front and written out when the window closes: how the cold-entry bench
/// reads a fresh process's frames without timing anything of its own.
/// </summary>
internal sealed class FrameTimes(string path, int capacity = FrameTimes.DefaultCapacity)
{
    /// <summary>Ten minutes at 60 frames a second; later frames are not kept.</summary>
    public const int DefaultCapacity = 36_000;

    readonly long[] starts = new long[capacity];
    readonly long[] ends = new long[capacity];
    int count;
    long start;

    public int Count => count;

    public void Begin() => start = Stopwatch.GetTimestamp();

    public void End()
    {
        if (count == starts.Length) return;
        starts[count] = start;
        ends[count] = Stopwatch.GetTimestamp();
        count++;
    }

    /// <summary>One line a frame: its start and its work, in nanoseconds (the swap timing's format).</summary>
    public void Write()
    {
        double ns = 1e9 / Stopwatch.Frequency;
        using var w = new StreamWriter(path);
        for (int i = 0; i < count; i++)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(long)(starts[i] * ns)} {(long)((ends[i] - starts[i]) * ns)}"));
    }
}
