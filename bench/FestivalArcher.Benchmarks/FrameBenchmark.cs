/*
 * Measures one frame of a prebuilt, already running scene under BenchmarkDotNet, while Main picks
 * another runner by the leading arguments and leaves the rest to the benchmark switcher.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using FestivalArcher.Engine;

namespace FestivalArcher.Benchmarks;

/// <summary>One steady-state frame of <see cref="FrameScene"/> at 60 frames a second.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    Scene scene = null!;
    long frame;

    [GlobalSetup]
    public void Setup()
    {
        scene = FrameScene.Build();
        // Runs ten simulated seconds (600 frames of 1/60 s) first; the field keeps its value, so
        // the first benchmark call draws frame 600 and the frame-numbered taps and key presses
        // carry on unbroken.
        for (; frame < 600; frame++) FrameScene.Frame(scene, frame);
    }

    [Benchmark]
    public int Frame() => FrameScene.Frame(scene, frame++);
}

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "busy") return BusyFrames.Run(args);
        if (args.Length > 0 && args[0] == "cold") return ColdEntries.Report(args);
        if (args.Length > 0 && args[0] == "screens") return ScreenFrames.Run(args);
        if (args.Length > 0 && args[0] == "page") return PageFrames.Run(args);
        // Must stay ahead of plain "action", which would match these arguments too; "window game"
        // comes before "window" for the same reason.
        if (args.Length > 1 && args[0] == "action" && args[1] == "packed") { ActionFrames.Packed(args); return 0; }
        if (args.Length > 0 && args[0] == "action") { ActionFrames.Report(); return 0; }
        if (args.Length > 1 && args[0] == "window" && args[1] == "game") return GameFrames.Run(args);
        if (args.Length > 0 && args[0] == "window") return WindowFrames.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
