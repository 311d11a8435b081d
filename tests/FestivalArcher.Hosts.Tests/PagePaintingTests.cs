using FestivalArcher.Engine;
using FestivalArcher.Hosts.Window;
using Raylib_cs;

namespace FestivalArcher.Hosts.Tests;

/// <summary>The information pages in the window: wrapped text on several lines, icons drawn, steady frames free of allocation.</summary>
public class PagePaintingTests
{
    static HostOptions Options() => new() { NoAudio = true, DataDir = WindowFixtures.TempDir(), AdFill = 0 };

    /// <summary>Bands of rows inside a rectangle holding a light pixel, top to bottom: one per line of light text.</summary>
    static int LightBands(Color[] picture, int width, RectF r)
    {
        int bands = 0;
        bool inBand = false;
        for (int y = (int)r.Y; y < (int)(r.Y + r.H); y++)
        {
            bool light = false;
            for (int x = (int)r.X; x < (int)(r.X + r.W) && !light; x++)
            {
                var c = picture[y * width + x];
                light = c.R > 200 && c.G > 200 && c.B > 200;
            }
            if (light && !inBand) bands++;
            inBand = light;
        }
        return bands;
    }

    [WindowFact]
    public void The_about_text_is_drawn_wrapped_on_many_lines_and_a_steady_page_allocates_nothing()
    {
        var options = Options();
        using var scene = HostRunner.CreateScene(options);
        using var host = new WindowHost(scene, options);
        host.Step();
        Assert.True(scene.Ui.Tap("info", host.Step));
        Assert.True(scene.Ui.Tap("info-about", host.Step));
        // past the ad network's first answer (0.5 s)
        for (int i = 0; i < 60; i++) host.Step();

        var about = scene.Ui.FindById<Label>("about-text")!;
        var picture = WindowHostTests.Drawn(() => host.DrawContents(0));
        int width = (int)scene.Ui.ScreenSize.X;
        // two paragraphs of four and three lines at this width
        Assert.InRange(LightBands(picture, width, scene.Ui.RectOf(about)), 6, 9);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes over 30 frames of the about page");
    }

    [WindowFact]
    public void A_carousel_icon_is_painted_from_its_shapes_and_changes_with_the_ring()
    {
        var options = Options();
        using var scene = HostRunner.CreateScene(options);
        using var host = new WindowHost(scene, options);
        host.Step();
        Assert.True(scene.Ui.Tap("info", host.Step));
        Assert.True(scene.Ui.Tap("info-more-games", host.Step));
        host.Step();
        var icon = scene.Ui.RectOf(scene.Ui.FindById("game-icon-1")!);
        var first = WindowHostTests.Drawn(() => host.DrawContents(0));
        Assert.True(scene.Ui.Tap("more-games-right", host.Step));
        host.Step();
        var second = WindowHostTests.Drawn(() => host.DrawContents(0));

        int width = (int)scene.Ui.ScreenSize.X, changed = 0, total = 0;
        for (int y = (int)icon.Y; y < (int)(icon.Y + icon.H); y++)
            for (int x = (int)icon.X; x < (int)(icon.X + icon.W); x++, total++)
            {
                var a = first[y * width + x];
                var b = second[y * width + x];
                if (a.R != b.R || a.G != b.G || a.B != b.B) changed++;
            }
        // the tile's own colour differs, so most of the square changes
        Assert.True(changed > total / 2, $"{changed} of {total} pixels changed");
    }

    [WindowFact]
    public void The_wardrobe_draws_its_booth_through_its_own_camera_and_steady_frames_allocate_nothing()
    {
        var options = Options();
        using var scene = HostRunner.CreateScene(options);
        using var host = new WindowHost(scene, options);
        host.Step();
        Assert.True(scene.Ui.Tap("wardrobe", host.Step));
        Assert.True(scene.Ui.Tap("recommend-close", host.Step));
        for (int i = 0; i < 60; i++) host.Step();
        Assert.Equal("WardrobeCam", scene.MainCamera!.Owner.Name);
        Assert.True(host.Renderer.ObjectsDrawn > 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes over 30 frames of the wardrobe");
    }
}
