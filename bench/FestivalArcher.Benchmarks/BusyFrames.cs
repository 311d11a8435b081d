using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game;
using FestivalArcher.Hosts;
using FestivalArcher.TestSupport;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Benchmarks;

/// <summary>
/// The busiest level, measured in one run: level 127 with all twelve obstacles up, both crowds
/// cheering, the flames on and arrows flying without end (see <see cref="BusyRange"/>). Prints
/// the window's whole frame, the same picture drawn by a bare raylib loop, the headless logic and
/// physics with the bytes they allocate, the time to the executable's first picture, and the
/// same again with 1,000 arrows, each beside its target.
///   xvfb-run -a dotnet run -c Release --project bench/FestivalArcher.Benchmarks -- busy [FRAMES]
///   dotnet run -c Release --project bench/FestivalArcher.Benchmarks -- busy --headless [FRAMES]   (the headless frames only)
///   ... busy --pictures DIR [FRAMES]   (also saves the arrows' frame as drawn, drawn whole and drawn copy by copy, to compare)
///   ... busy --arrows [FRAMES]   (only the 1,000 arrows in the window: a short case to alternate builds on)
/// </summary>
public static class BusyFrames
{
    const int Few = 10, Many = 1000, Middle = 100;
    const int WarmUp = 180; // a whole flight: every arrow has been put back once
    const int Block = 50;
    const int Passes = 3;
    const double FrameTarget = 16.7, RatioTarget = 1.10, LogicTarget = 0.8, FirstFrameTarget = 1500;

    sealed record WindowRun(Stats Game, Stats Raw, long Bytes, int Meshes, int Particles, int UiOps, Stats Sky, (string part, double ms)[] Parts);

    public static int Run(string[] args)
    {
        HeapSettings.Apply(); // as the executable starts
        // --headless: only the headless frames, no window or display needed
        bool headlessOnly = args.Contains("--headless");
        bool arrowsOnly = args.Contains("--arrows");
        int at = Array.IndexOf(args, "--pictures");
        pictures = at > 0 && at + 1 < args.Length ? args[at + 1] : null;
        var rest = args.Skip(1).Where((a, i) => a != "--headless" && a != "--arrows" && i + 1 != at && i + 1 != at + 1).ToArray();
        int frames = rest.Length > 0 && int.TryParse(rest[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 600 ? n : 600;
        if (headlessOnly) return RunHeadless(frames);
        if (!Display.IsAvailable())
        {
            Console.Error.WriteLine(Display.NoDisplayMessage);
            return WindowHost.ExitNoDisplay;
        }
        try
        {
            Console.WriteLine("load before: " + File.ReadAllText("/proc/loadavg").Trim());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {BusyRange.Level}, all twelve obstacles, crowds cheering, flames on; {frames} frames a measure, 1280x720"));

            if (arrowsOnly)
            {
                var only = Window(Many, frames, sky: false);
                Console.WriteLine("load after: " + File.ReadAllText("/proc/loadavg").Trim());
                ReportWindow(only, Many, "");
                return 0;
            }
            var few = Window(Few, frames, sky: true);
            var many = Window(Many, frames, sky: false);
            // a first headless run not counted: the 10-arrow figure would otherwise carry the JIT's warm-up
            Headless(Few, frames);
            var logic = new[] { Headless(Few, frames), Headless(Middle, frames), Headless(Many, frames) };
            var first = FirstFrames();
            Console.WriteLine("load after: " + File.ReadAllText("/proc/loadavg").Trim());

            Report(few, many, logic, first);
            return 0;
        }
        catch (Exception e) when (e is BusyStateLost or InvalidOperationException)
        {
            Console.Error.WriteLine("FAILED: " + e.Message);
            return 1;
        }
    }

    static int RunHeadless(int frames)
    {
        try
        {
            Console.WriteLine("load before: " + File.ReadAllText("/proc/loadavg").Trim());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {BusyRange.Level}, all twelve obstacles, crowds cheering, flames on; {frames} frames a measure, headless only"));
            // a first run not counted: in the whole bench the window runs have warmed the JIT up
            Headless(Few, frames);
            var logic = new[] { Headless(Few, frames), Headless(Middle, frames), Headless(Many, frames) };
            Console.WriteLine("load after: " + File.ReadAllText("/proc/loadavg").Trim());
            Console.WriteLine();
            ReportHeadless(logic);
            return 0;
        }
        catch (Exception e) when (e is BusyStateLost or InvalidOperationException)
        {
            Console.Error.WriteLine("FAILED: " + e.Message);
            return 1;
        }
    }

    sealed class BusyStateLost(string message) : Exception(message);

    static string? pictures;

    /// <summary>The same moment as drawn, with every mesh whole, and with every copy in a draw of its own.</summary>
    static void SavePictures(WindowHost host, int arrows)
    {
        if (pictures == null) return;
        foreach (var (standIns, batches, name) in new[] { (true, true, "standins"), (false, true, "whole"), (true, false, "one-by-one") })
        {
            host.Renderer.StandIns = standIns;
            host.Renderer.Batches = batches;
            var path = Path.Combine(pictures, $"busy-{arrows}-{name}.png");
            if (!host.Screenshot(path, out var reason)) Console.Error.WriteLine(reason);
        }
        host.Renderer.StandIns = true;
        host.Renderer.Batches = true;
    }

    // ---------------- the window ----------------

    static WindowRun Window(int arrows, int frames, bool sky)
    {
        var data = Directory.CreateTempSubdirectory("fa-busy-").FullName;
        try
        {
            var options = new HostOptions { NoAudio = true, DataDir = data, AdFill = 0, SizeGiven = true };
            using var scene = HostRunner.CreateScene(options, out var parts);
            using var host = new WindowHost(scene, options);
            host.TargetFps = 0; // measure the work, not the cap
            var recorder = new FrameRecorder(Block);
            var flights = BusyRange.Enter(parts, arrows);
            for (int i = 0; i < WarmUp; i++) host.Step();
            Expect(parts, flights, arrows, "before the window frames");

            // the picture the raw loop draws again: the renderer's calls of one frame of this state
            var capture = new FrameCapture();
            host.Capture = capture;
            host.Step();
            host.Capture = null;
            int particles = host.Renderer.ParticlesDrawn;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{arrows} arrows: {capture.MeshDraws} mesh draws, {host.Renderer.StandInsDrawn} stand-ins, {host.Renderer.MidDetailsDrawn} lighter models, {host.Renderer.NearDetailsDrawn} near models, {host.Renderer.BatchedDrawn} copies in batches, {host.Renderer.BatchesKept} batches kept, {host.Renderer.TrianglesDrawn} triangles, {host.Renderer.VerticesPlaced} corners placed, {host.Renderer.BatchBytes} B into batches"));
            SavePictures(host, arrows);
            int uiOps = capture.WindowUiOps;

            // the game and the raw loop take turns in short blocks, so a change in the shared
            // machine's load weighs on both alike
            var whole = new double[frames];
            var raw = new double[frames];
            long bytes = 0;
            for (int done = 0; done < frames; done += Block)
            {
                int count = Math.Min(Block, frames - done);
                for (int i = done; i < done + count; i++)
                {
                    recorder.Begin(host);
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    host.Step();
                    whole[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                    recorder.End(host);
                    if (!recorder.Grew) bytes += b; // else the bench's own recording made room
                }
                whole[done] += host.ShowPending(); // the wait for the block's last picture, paid by its first frame (it had none)
                recorder.Replay(host, raw, done);
            }
            recorder.Tell("  ", (0, 0));
            Expect(parts, flights, arrows, "after the window frames");

            var parts3d = sky ? Breakdown(capture, Math.Min(frames, 300)) : [];
            var skyOnly = sky ? SkyOnly(host, Math.Min(frames, 300)) : default;
            return new WindowRun(new Stats(whole), new Stats(raw), bytes, capture.MeshDraws, particles, uiOps, skyOnly, parts3d);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>What each part of the picture costs: the raw loop's median with it, less the median without it, in turns.</summary>
    static (string, double)[] Breakdown(FrameCapture capture, int frames)
    {
        (string name, FrameCapture.Leave leave)[] parts =
        [
            ("meshes", FrameCapture.Leave.Meshes), ("particles", FrameCapture.Leave.Particles),
            ("sky", FrameCapture.Leave.Sky), ("UI", FrameCapture.Leave.Ui), ("the meshes' light uniforms", FrameCapture.Leave.Uniforms),
        ];
        var result = new (string, double)[parts.Length];
        var with = new double[frames];
        var without = new double[frames];
        for (int p = 0; p < parts.Length; p++)
        {
            for (int done = 0; done < frames; done += Block)
            {
                int count = Math.Min(Block, frames - done);
                RawFrames.Time(capture, with, done, count);
                RawFrames.Time(capture, without, done, count, parts[p].leave);
            }
            result[p] = (parts[p].name, new Stats(with).P50 - new Stats(without).P50);
        }
        return result;
    }

    /// <summary>The same window with only the sky: what the machine charges for a clear and a present now.</summary>
    static Stats SkyOnly(WindowHost host, int frames)
    {
        var scene = host.Scene;
        foreach (var root in scene.Roots) if (root != scene.MainCamera!.Owner) root.SetActive(false);
        var t = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.DrawFrame(host.StepSeconds);
            t[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return new Stats(t);
    }

    // ---------------- headless ----------------

    sealed record LogicRun(int Arrows, Stats Frame, Stats Physics, long Bytes, int Frames);

    /// <summary>Times the physics phase of each frame through the scene's probe.</summary>
    sealed class PhysicsClock : IFrameProbe
    {
        long began;
        public double LastMs;
        public void PhysicsBegan() => began = Stopwatch.GetTimestamp();
        public void PhysicsEnded() => LastMs = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
    }

    static LogicRun Headless(int arrows, int frames)
    {
        var data = Directory.CreateTempSubdirectory("fa-busy-").FullName;
        try
        {
            var options = new HostOptions { Headless = true, NoAudio = true, DataDir = data, AdFill = 0 };
            using var scene = HostRunner.CreateScene(options, out var parts);
            scene.Ui.ScreenSize = new Vector2(options.Width, options.Height);
            var host = new HeadlessHost(scene);
            var flights = BusyRange.Enter(parts, arrows);
            for (int i = 0; i < WarmUp; i++) host.Step();
            Expect(parts, flights, arrows, "before the headless frames");

            var probe = new PhysicsClock();
            scene.Probe = probe;
            // the machine is shared: of three passes the one least disturbed (lowest median) counts
            Stats best = default, bestPhysics = default;
            long bytes = 0;
            for (int pass = 0; pass < Passes; pass++)
            {
                var frame = new double[frames];
                var physics = new double[frames];
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < frames; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    host.Step();
                    frame[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    physics[i] = probe.LastMs;
                }
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                var stats = new Stats(frame);
                if (pass == 0 || stats.P50 < best.P50) (best, bestPhysics) = (stats, new Stats(physics));
            }
            scene.Probe = null;
            Expect(parts, flights, arrows, "after the headless frames");
            return new LogicRun(arrows, best, bestPhysics, bytes, frames * Passes);
        }
        finally { Directory.Delete(data, true); }
    }

    static void Expect(GameSceneParts parts, BusyFlights flights, int arrows, string when)
    {
        var wrong = BusyRange.Check(parts, flights);
        if (wrong == null && flights.Count != arrows) wrong = "the driver holds " + flights.Count.ToString(CultureInfo.InvariantCulture) + " arrows";
        if (wrong != null) throw new BusyStateLost($"the busy state with {arrows} arrows was lost {when}: {wrong}");
    }

    // ---------------- the first picture ----------------

    /// <summary>The executable as a child, three times: its own report of the first drawn frame, in ms after its start.</summary>
    static double[] FirstFrames()
    {
        string dll = typeof(WindowHost).Assembly.Location;
        var times = new double[3];
        for (int run = 0; run < times.Length; run++)
        {
            var data = Directory.CreateTempSubdirectory("fa-first-").FullName;
            try
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { dll, "--frames", "1", "--no-audio", "--verbose", "--data-dir", data }) start.ArgumentList.Add(a);
                using var child = Process.Start(start)!;
                var err = child.StandardError.ReadToEndAsync();
                string? line, found = null;
                while ((line = child.StandardOutput.ReadLine()) != null)
                    if (line.StartsWith(WindowHost.FirstFrameLine, StringComparison.Ordinal)) found = line;
                child.WaitForExit();
                if (found == null || !double.TryParse(found[WindowHost.FirstFrameLine.Length..].Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out times[run]))
                    throw new BusyStateLost($"the executable printed no first-frame time (exit {child.ExitCode}): {err.Result.Trim()}");
            }
            finally { Directory.Delete(data, true); }
        }
        return times;
    }

    // ---------------- the report ----------------

    static void Report(WindowRun few, WindowRun many, LogicRun[] logic, double[] first)
    {
        var w = Console.Out;
        w.WriteLine();
        ReportWindow(few, Few, string.Create(CultureInfo.InvariantCulture, $", {few.UiOps} UI shapes and texts a frame"));
        Line("  sky only (the machine's load)", few.Sky, null, 0, 0, "");
        w.WriteLine("  of the raw loop's median: " + string.Join(", ", few.Parts.Select(p => p.part + " " + p.ms.ToString("0.00", CultureInfo.InvariantCulture) + " ms")));

        w.WriteLine();
        var l = logic[0];
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"headless, {Few} arrows: the best of {Passes} passes of {l.Frames / Passes} frames; bytes over all {l.Frames}"));
        Line("  logic + physics (Scene.Frame)", l.Frame, "mean", l.Frame.Mean, LogicTarget, "ms");
        Line("  of it physics", l.Physics, null, 0, 0, "");
        Verdict(string.Create(CultureInfo.InvariantCulture, $"  bytes allocated a frame ({l.Bytes} over {l.Frames})"), (double)l.Bytes / l.Frames, 0, "B", "0.#");

        w.WriteLine();
        double first50 = new Stats(first).P50;
        Verdict(string.Create(CultureInfo.InvariantCulture, $"first frame after process start, median of {string.Join(", ", first.Select(f => f.ToString("0", CultureInfo.InvariantCulture)))} ms"), first50, FirstFrameTarget, "ms", "0");

        w.WriteLine();
        ReportWindow(many, Many, "");
        double perArrowWindow = (many.Game.P50 - few.Game.P50) / (Many - Few) * 1000;
        double perArrowRaw = (many.Raw.P50 - few.Raw.P50) / (Many - Few) * 1000;
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  each arrow adds {perArrowWindow:0.0} µs to the window's median frame, {perArrowRaw:0.0} µs to the raw loop's"));

        w.WriteLine();
        ReportHeadless(logic);
    }

    static void ReportWindow(WindowRun run, int arrows, string more)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window, {arrows} arrows: {run.Meshes} meshes, {run.Particles} particles{more}"));
        Line("  whole frame (step + draw + present)", run.Game, "p99", run.Game.P99, FrameTarget, "ms");
        Line("  raw raylib loop, same draws", run.Raw, null, 0, 0, "");
        Ratio("  overhead game / raw", run.Game, run.Raw);
        Verdict("  bytes allocated a frame", (double)run.Bytes / run.Game.Count, 0, "B", "0.#");
    }

    static void ReportHeadless(LogicRun[] logic)
    {
        var w = Console.Out;
        w.WriteLine("headless, per arrow count");
        foreach (var run in logic)
        {
            Line(string.Create(CultureInfo.InvariantCulture, $"  {run.Arrows,4} arrows: logic + physics"), run.Frame, "mean", run.Frame.Mean, LogicTarget, "ms");
            Line("              of it physics", run.Physics, null, 0, 0, "");
            Verdict("              bytes allocated a frame", (double)run.Bytes / run.Frames, 0, "B", "0.#");
        }
        // linear when each arrow costs about the same from 10 to 100 as from 100 to 1,000
        double a = (logic[1].Frame.P50 - logic[0].Frame.P50) / (Middle - Few) * 1000;
        double b = (logic[2].Frame.P50 - logic[1].Frame.P50) / (Many - Middle) * 1000;
        w.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  each arrow adds {a:0.00} µs to the median frame from {Few} to {Middle} arrows, {b:0.00} µs from {Middle} to {Many}: {(b <= a * 1.5 + 0.05 ? "linear" : "grows faster than linear")}"));
    }

    static void Line(string what, Stats s, string? judged, double value, double target, string unit)
    {
        string verdict = judged == null ? "" : "   " + judged + " " + Judge(value, target, unit, "0.00");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-42} p50 {s.P50,7:0.00}  p99 {s.P99,7:0.00}  max {s.Max,7:0.00}  mean {s.Mean,7:0.00} ms{verdict}"));
    }

    static void Ratio(string what, Stats game, Stats raw)
    {
        double p50 = game.P50 / raw.P50, p99 = game.P99 / raw.P99;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-42} p50 {p50,7:0.000}  p99 {p99,7:0.000}   p50 {Judge(p50, RatioTarget, "", "0.000")}, p99 {Judge(p99, RatioTarget, "", "0.000")}"));
    }

    static void Verdict(string what, double value, double target, string unit, string format) =>
        Console.WriteLine($"{what,-42} {value.ToString(format, CultureInfo.InvariantCulture)} {unit}   {Judge(value, target, unit, format)}");

    static string Judge(double value, double target, string unit, string format)
    {
        string t = "target ≤ " + target.ToString("0.###", CultureInfo.InvariantCulture) + (unit.Length > 0 ? " " + unit : "");
        // judged as shown: a ratio printed as 1.100 meets 1.10
        if (double.Parse(value.ToString(format, CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) <= target) return "met (" + t + ")";
        string by = target > 0
            ? (value - target).ToString(format, CultureInfo.InvariantCulture) + (unit.Length > 0 ? " " + unit : "") + ", " + ((value / target - 1) * 100).ToString("0", CultureInfo.InvariantCulture) + "%"
            : (value - target).ToString(format, CultureInfo.InvariantCulture) + (unit.Length > 0 ? " " + unit : "");
        return "missed by " + by + " (" + t + ")";
    }
}

/// <summary>Percentiles of a run of frame times in ms.</summary>
internal readonly struct Stats
{
    public Stats(double[] ms)
    {
        var s = (double[])ms.Clone();
        Array.Sort(s);
        Count = s.Length;
        P50 = s[s.Length / 2];
        P99 = s[Math.Min(s.Length - 1, (int)(0.99 * s.Length))];
        Max = s[^1];
        double sum = 0;
        foreach (var v in s) sum += v;
        Mean = sum / s.Length;
    }

    public int Count { get; }
    public double P50 { get; }
    public double P99 { get; }
    public double Max { get; }
    public double Mean { get; }
}
