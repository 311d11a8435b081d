using FestivalArcher.Engine;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

/// <summary>The options screen in the smallest window: every text drawn at the floor or above, the key list clipped to its viewport, and no allocation.</summary>
public class TextFloorPaintingTests
{
    [Theory]
    [InlineData(0.75f, 11f)]
    [InlineData(1f, 14f)]
    public void Every_text_of_the_options_screen_is_drawn_at_the_floor_or_above_and_its_rows_are_clipped(float textSize, float floor)
    {
        var options = new HostOptions { NoAudio = true, DataDir = WindowFixtures.TempDir(), AdFill = 0, Width = 800, Height = 600, SizeGiven = true };
        using var scene = HostRunner.CreateScene(options);
        using var host = new WindowHost(scene, options);
        host.Step();
        DisplaySettings.Of(scene).UiScale = textSize;
        Assert.True(scene.Ui.Tap("options", host.Step));
        for (int i = 0; i < 10; i++) host.Step();
        var list = scene.Ui.FindById<ScrollList>("options-keys")!;
        Assert.True(list.MaxScroll > 0, "the keys fit without scrolling at 800x600");
        list.Scroll = list.MaxScroll / 2;
        for (int i = 0; i < 3; i++) host.Step();

        // every widget drawn afresh, so each text is in the frame and not in a kept picture
        var capture = CaptureLive(host);
        var texts = capture.Ops.Where(o => o.Kind == FrameCapture.Kind.Text).ToList();
        Assert.True(texts.Count > 20, $"{texts.Count} texts drawn");
        var small = texts.Where(o => o.F0 < floor - 0.01f).Select(o => o.F0).ToList();
        Assert.True(small.Count == 0, $"texts below {floor} px: {string.Join(", ", small)}");
        var clips = capture.Ops.Where(o => o.Kind == FrameCapture.Kind.ScissorBegin).ToList();
        Assert.NotEmpty(clips);
        var view = scene.Ui.RectOf(list);
        Assert.All(clips, c => Assert.True(Math.Abs(c.I1 - view.Y) <= 1 && Math.Abs(c.F0 - view.H) <= 2, $"clip {c.I0},{c.I1} {c.I2}x{c.F0} for {view}"));
        Assert.Equal(clips.Count, capture.Ops.Count(o => o.Kind == FrameCapture.Kind.ScissorEnd));

        // scrolled and steady, a frame allocates nothing
        for (int i = 0; i < 30; i++) host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>One frame's calls with every widget drawn afresh, so each text is in the frame and not in a kept picture.</summary>
    internal static FrameCapture CaptureLive(WindowHost host)
    {
        var capture = new FrameCapture();
        host.Ui.CacheEnabled = false;
        host.Capture = capture;
        WindowHostTests.Drawn(() => host.DrawContents(0));
        host.Capture = null;
        host.Ui.CacheEnabled = true;
        return capture;
    }
}
