using System.Diagnostics;
using System.Globalization;
using FestivalArcher.Engine;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Benchmarks;

/// <summary>
/// Times frames of an open window without the 60 fps cap: the scene's step, the draw with its
/// present, and the main thread's share of the draw, with the renderer's counts and the bytes
/// allocated meanwhile.
/// </summary>
internal static class FrameTimes
{
    public static void Measure(WindowHost host, int frames, string title)
    {
        host.ShowPending(); // these frames are drawn and shown here, one by one
        var scene = host.Scene;
        var step = new double[frames];
        var draw = new double[frames];
        var submit = new double[frames];
        var triangles = new double[frames];
        var meshes = new double[frames];
        var particles = new double[frames];
        var batches = new double[frames];
        var clock = Stopwatch.StartNew();
        var r = host.Renderer;
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long stepAllocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long t0 = clock.ElapsedTicks;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            scene.Frame(host.StepSeconds);
            stepAllocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            long t1 = clock.ElapsedTicks;
            Raylib_cs.Raylib.BeginDrawing();
            host.DrawContents(host.StepSeconds);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            long ts = clock.ElapsedTicks;
            Raylib_cs.Raylib.EndDrawing();
            long t2 = clock.ElapsedTicks;
            step[i] = Ms(t1 - t0);
            draw[i] = Ms(t2 - t1);
            submit[i] = Ms(ts - t1);
            triangles[i] = r.TrianglesDrawn;
            meshes[i] = r.ObjectsDrawn;
            particles[i] = r.ParticlesDrawn;
            batches[i] = r.ParticleBatches;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        process.Refresh();
        // the processor time of every thread (the renderer's rasterising threads too): steadier than the clock on a busy machine
        double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"-- {title}: {frames} frames; median {Median(triangles):0} triangles in {Median(meshes):0} meshes, {Median(particles):0} particles in {Median(batches):0} draws (most {Max(triangles):0} / {Max(meshes):0} / {Max(particles):0})"));
        Report("scene frame", step);
        Report("draw + present", draw);
        Report("of it, submit", submit); // the main thread's share: raylib calls, vertex work and binning
        var total = new double[frames];
        for (int i = 0; i < frames; i++) total[i] = step[i] + draw[i];
        Report("whole frame", total);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"processor time  {cpuMs,6:0.00} ms a frame, all threads"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated: {allocated} bytes over {frames} frames, {stepAllocated} of them in the scene's steps"));
    }

    /// <summary>The same window with only the sky: what the machine charges for a clear and a present today.</summary>
    public static void SkyOnly(WindowHost host, int frames)
    {
        var scene = host.Scene;
        foreach (var root in scene.Roots) if (root != scene.MainCamera!.Owner) root.SetActive(false);
        var empty = new double[frames];
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < empty.Length; i++)
        {
            long t0 = clock.ElapsedTicks;
            host.DrawFrame(host.StepSeconds);
            empty[i] = Ms(clock.ElapsedTicks - t0);
        }
        process.Refresh();
        Report("sky only", empty);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"processor time  {(process.TotalProcessorTime - cpu).TotalMilliseconds / frames,6:0.00} ms a frame, all threads"));
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    static double Max(double[] v) => v.Max();

    static void Report(string what, double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-15} median {P(0.5),6:0.00} ms   p95 {P(0.95),6:0.00} ms   max {sorted[^1],6:0.00} ms   ({1000 / P(0.5):0} fps at the median)"));
    }
}
