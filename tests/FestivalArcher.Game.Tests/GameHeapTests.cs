using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>What the soaks weigh: the memory the game holds, not the process's.</summary>
public class GameHeapTests
{
    /// <summary>A forgotten cache: keeps something every frame.</summary>
    sealed class Hoarder : Component, IUpdate
    {
        public readonly List<int[]> Kept = new();
        public void Update() => Kept.Add(new int[4]);
    }

    [Fact]
    public void A_component_that_keeps_something_every_frame_adds_weight_and_memory_held_outside_the_game_adds_none()
    {
        var rig = new SceneRig(seed: 3);
        rig.Scene.Log.KeepInMemory = false;
        rig.Run(1);
        long start = GameHeap.Measure(rig.Scene, rig.Parts);

        // the test's own memory and another thread's, alive across the frames and the measure
        var ballast = new byte[1 << 20];
        using var measured = new ManualResetEventSlim();
        var other = new Thread(() =>
        {
            var held = new byte[1 << 20];
            measured.Wait();
            GC.KeepAlive(held);
        });
        other.Start();
        rig.Run(10);
        long idle = GameHeap.Measure(rig.Scene, rig.Parts);
        measured.Set();
        other.Join();
        GC.KeepAlive(ballast);

        var hoarder = rig.Scene.Create("hoarder").AddComponent<Hoarder>();
        rig.Run(10);
        long leaking = GameHeap.Measure(rig.Scene, rig.Parts);

        Assert.Equal(start, idle);
        // each kept array is 16 bytes of data and its header, plus its slot in the list
        Assert.InRange(hoarder.Kept.Count, 600, 601);
        Assert.True(leaking - idle >= hoarder.Kept.Count * 48L, $"{hoarder.Kept.Count} kept arrays weighed {leaking - idle} bytes");
    }
}
