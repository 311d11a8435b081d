using System.Text;
using FestivalArcher.Engine;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

/// <summary>A wrapped text grown past its box by the text size gives back its growth before it loses a line.</summary>
public class WrappedFitPaintingTests
{
    [Fact]
    public void The_about_text_at_150_percent_in_the_smallest_window_is_drawn_whole_inside_its_box_and_steady_frames_allocate_nothing()
    {
        var options = new HostOptions { NoAudio = true, DataDir = WindowFixtures.TempDir(), AdFill = 0, Width = 800, Height = 600, SizeGiven = true };
        using var scene = HostRunner.CreateScene(options);
        using var host = new WindowHost(scene, options);
        host.Step();
        DisplaySettings.Of(scene).UiScale = 1.5f;
        Assert.True(scene.Ui.Tap("info", host.Step));
        Assert.True(scene.Ui.Tap("info-about", host.Step));
        for (int i = 0; i < 10; i++) host.Step();
        var box = scene.Ui.RectOf(scene.Ui.FindById<Label>("about-text")!);

        var capture = TextFloorPaintingTests.CaptureLive(host);

        string TextOf(FrameCapture.Op o)
        {
            int end = capture.TextBytes.IndexOf(0, o.I0);
            return Encoding.UTF8.GetString(capture.TextBytes.GetRange(o.I0, end - o.I0).ToArray());
        }
        // the page's own lines (the information screen under it draws too)
        var lines = capture.Ops.Where(o => o.Kind == FrameCapture.Kind.Text && TextOf(o).Length > 0 && scene.Ui.FindById<Label>("about-text")!.Text.Contains(TextOf(o), StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        var drawn = string.Join(" ", lines.Select(TextOf));
        // the last words of the page are drawn, each line inside the box, and at the floor or above
        Assert.Contains("drawn in code.", drawn, StringComparison.Ordinal);
        Assert.All(lines, o => Assert.True(o.P.Y + o.F0 <= box.Bottom + 1, $"a line at {o.P.Y} of {o.F0} px below the box's bottom {box.Bottom}"));
        Assert.All(lines, o => Assert.True(o.F0 >= scene.Ui.MinTextNow - 0.01f, $"{o.F0} px"));

        for (int i = 0; i < 30; i++) host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
