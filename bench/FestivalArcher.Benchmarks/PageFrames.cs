/*
 * Opens the game in a fresh window at each of two sizes and walks through the information list and
 * the pages reached from it. Run handles the argument and the exit code, Play does the walking,
 * and Measure times whichever page is showing and prints one line for it. The walk depends on
 * order: the list is opened once, and each page must be closed back to it before the next can be
 * tapped. Measure switches window.Frozen.KeepStill as it goes and leaves it true for the steps
 * that follow.
 */
using System.Diagnostics;
using System.Globalization;
using FestivalArcher.Engine;
using FestivalArcher.Hosts;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Benchmarks;

/// <summary>
/// `page`: the information pages in the window, each timed alone in blocks that take turns with
/// the still widgets kept in the frozen picture and drawn each frame over it, so the machine's
/// load weighs on both alike. Also the bytes and UI ops of a steady frame, each way.
/// </summary>
internal static class PageFrames
{
    /// <summary>
    /// Frames timed in one turn of one way, and also the smallest frame count that Run accepts.
    /// </summary>
    const int Block = 30;

    // the page, how to open it from the information list, how to go back to the list
    static readonly (string Name, string Open, string Close)[] Pages =
    [
        ("info", "", ""),
        ("about page", "info-about", "about-close"),
        ("credits", "info-credits", "credits-close"),
        ("more games", "info-more-games", "more-games-close"),
        ("channels", "info-channels", "channels-close"),
    ];

    public static int Run(string[] args)
    {
        HeapSettings.Apply();
        // The count is the second argument. Anything but plain digits, or a number under 30, falls
        // back to 600.
        int frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= Block ? n : 600;
        if (!Display.IsAvailable())
        {
            Console.Error.WriteLine(Display.NoDisplayMessage);
            return WindowHost.ExitNoDisplay;
        }
        Console.WriteLine("load before: " + File.ReadAllText("/proc/loadavg").Trim());
        // The first size that fails ends the run with exit code 1, before the closing load line.
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            if (!Play(w, h, frames)) return 1;
        Console.WriteLine("load after: " + File.ReadAllText("/proc/loadavg").Trim());
        return 0;
    }

    static bool Play(int width, int height, int frames)
    {
        // The scene and window are declared inside the try, so both are disposed before the
        // finally block deletes this folder.
        var data = Directory.CreateTempSubdirectory("fa-pages-").FullName;
        try
        {
            var options = new HostOptions { NoAudio = true, DataDir = data, AdFill = 0, Width = width, Height = height, SizeGiven = true, Seed = 1 };
            using var scene = HostRunner.CreateScene(options);
            using var window = new WindowHost(scene, options);
            window.TargetFps = 0;
            window.Step();
            if (!scene.Ui.Tap("info", window.Step)) return Failed("info", width, height);
            foreach (var (name, open, close) in Pages)
            {
                // The list's own entry has empty names: the tap on "info" has already opened it,
                // and it must stay open for the pages after it.
                if (open.Length > 0 && !scene.Ui.Tap(open, window.Step)) return Failed(name, width, height);
                scene.Input.SetPointer(new System.Numerics.Vector2(5, 5), false);
                for (int i = 0; i < 60; i++) window.Step();
                Measure(window, name, width, height, frames);
                if (close.Length > 0 && !scene.Ui.Tap(close, window.Step)) return Failed(close, width, height);
            }
            return true;
        }
        finally { Directory.Delete(data, true); }
    }

    static bool Failed(string what, int width, int height)
    {
        Console.Error.WriteLine($"FAILED: could not reach {what} at {width}x{height}");
        return false;
    }

    static void Measure(WindowHost window, string name, int width, int height, int frames)
    {
        // Index 0 holds the way that keeps the still widgets in the frozen picture, index 1 the
        // way that draws them over it.
        var times = new[] { new List<double>(frames), new List<double>(frames) };
        var bytes = new long[2];
        var ops = new int[2];
        for (int way = 0; way < 2; way++)
        {
            window.Frozen.KeepStill = way == 0;
            // Lets the switch take effect first, so the captured frame is a steady one.
            window.Step();
            var capture = new FrameCapture();
            window.Capture = capture;
            window.Step();
            window.Capture = null;
            ops[way] = capture.WindowUiOps;
        }
        // Whole blocks only, so the count rounds up: 100 frames gives four rounds, 120 samples for
        // each way.
        for (int done = 0; done < frames; done += Block)
            for (int way = 0; way < 2; way++)
            {
                window.Frozen.KeepStill = way == 0;
                window.Step(); // the change of way takes its picture: not a steady frame
                // Counts this thread's allocations only, read after the switching frame so that
                // its cost stays out.
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Block; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    window.Step();
                    times[way].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                bytes[way] += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
        window.Frozen.KeepStill = true;
        var kept = new Stats([.. times[0]]);
        var drawn = new Stats([.. times[1]]);
        string load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-11} {width}x{height}  still kept p50 {kept.P50,5:0.00} p99 {kept.P99,5:0.00} ms, {ops[0],2} UI ops, {(double)bytes[0] / kept.Count:0.#} B   drawn over p50 {drawn.P50,5:0.00} p99 {drawn.P99,5:0.00} ms, {ops[1],2} UI ops, {(double)bytes[1] / drawn.Count:0.#} B   ({kept.Count} frames each, load {load})"));
    }
}
