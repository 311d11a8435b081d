using FestivalArcher.Benchmarks;
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

public class FrameAllocationTests
{
    [Fact]
    public void Steady_frames_of_a_busy_scene_allocate_nothing()
    {
        using var scene = FrameScene.Build();
        // warm up: first runs, lists growing to size, contacts of every kind seen at least once
        long frame = 0;
        for (; frame < 600; frame++) FrameScene.Frame(scene, frame);
        var before = FrameScene.Activity(scene);

        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) FrameScene.Frame(scene, frame++);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        var after = FrameScene.Activity(scene);
        Assert.True(after.contacts > before.contacts + 50, "the triggers kept meeting volumes");
        Assert.True(after.beats > before.beats, "the routines kept running");
        Assert.Equal(1, after.ads);
        Assert.True(AdNetwork.Of(scene)!.Ads[0] is BannerView { IsDisplayed: true }, "the banner is on screen");
        Assert.True(after.taps >= before.taps + 7, $"the button was tapped and its key pressed: {before.taps} -> {after.taps}");
        Assert.Equal(0, allocated);
    }
}
