using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using FestivalArcher.Engine;

namespace FestivalArcher.Benchmarks;

/// <summary>One steady-state frame of a scene with UI and per-frame components.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    Scene scene = null!;

    sealed class Spinner : Component, IUpdate, IFixedUpdate
    {
        public void Update() => Owner.Rotate(new System.Numerics.Vector3(0, 90 * Time.DeltaTime, 0));
        public void FixedUpdate() => Owner.Translate(new System.Numerics.Vector3(0, 0, 0.001f));
    }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(1);
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 20; i++)
            scene.Create("b" + i, canvas).AddComponent(new Button { Id = "b" + i, Text = "B" });
        for (int i = 0; i < 200; i++)
            scene.Create("o" + i).AddComponent(new Spinner());
        for (int i = 0; i < 60; i++) scene.Frame(1f / 60);
    }

    [Benchmark]
    public void Frame() => scene.Frame(1f / 60);
}

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window") return WindowFrames.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
