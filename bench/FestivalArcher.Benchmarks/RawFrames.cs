using System.Diagnostics;
using FestivalArcher.Hosts.Window;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Benchmarks;

/// <summary>
/// One captured frame drawn again and again by plain raylib calls: the same meshes, matrices,
/// tints, lights, sky, particle discs and UI, with no scene, no culling, no sorting, no game.
/// </summary>
internal static class RawFrames
{
    /// <summary>Draw the captured frame <paramref name="count"/> times, each frame's ms into <paramref name="into"/> from <paramref name="from"/> on.</summary>
    public static void Time(FrameCapture capture, double[] into, int from, int count, FrameCapture.Leave leave = FrameCapture.Leave.Nothing)
    {
        for (int i = from; i < from + count; i++) into[i] = Once(capture, leave);
    }

    /// <summary>Draw the captured frame once, a whole frame of its own: the ms it took.</summary>
    public static double Once(FrameCapture capture, FrameCapture.Leave leave = FrameCapture.Leave.Nothing)
    {
        long t0 = Stopwatch.GetTimestamp();
        BeginDrawing();
        capture.Replay(leave);
        EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
