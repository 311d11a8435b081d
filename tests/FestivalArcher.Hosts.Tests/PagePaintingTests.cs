using FestivalArcher.Engine;
using FestivalArcher.Hosts.Window;
using Raylib_cs;

namespace FestivalArcher.Hosts.Tests;

/// <summary>The information pages in the window: wrapped text on several lines, icons drawn, steady frames free of allocation.</summary>
public class PagePaintingTests
{
    /// <summary>The game in a window, the given buttons pressed from the title, then run past the ad network's first answer (0.5 s).</summary>
    sealed class Opened : IDisposable
    {
        public readonly Scene Scene;
        public readonly WindowHost Host;

        public Opened(params string[] presses)
        {
            var options = new HostOptions { NoAudio = true, DataDir = WindowFixtures.TempDir(), AdFill = 0 };
            Scene = HostRunner.CreateScene(options);
            Host = new WindowHost(Scene, options);
            Host.Step();
            foreach (var id in presses) Assert.True(Scene.Ui.Tap(id, Host.Step), id + " is not shown");
            for (int i = 0; i < 60; i++) Host.Step();
        }

        public Color[] Picture() => WindowHostTests.Drawn(() => Host.DrawContents(0));

        /// <summary>Bytes allocated over that many steady frames.</summary>
        public long Allocated(int frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) Host.Step();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void Dispose()
        {
            Host.Dispose();
            Scene.Dispose();
        }
    }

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
        using var w = new Opened("info", "info-about");
        var ui = w.Scene.Ui;
        // two paragraphs of four and three lines at this width
        Assert.InRange(LightBands(w.Picture(), (int)ui.ScreenSize.X, ui.RectOf(ui.FindById("about-text")!)), 6, 9);

        long allocated = w.Allocated(30);
        Assert.True(allocated == 0, $"{allocated} bytes over 30 frames of the about page");
    }

    [WindowFact]
    public void A_carousel_icon_is_painted_from_its_shapes_and_changes_with_the_ring()
    {
        using var w = new Opened("info", "info-more-games");
        var ui = w.Scene.Ui;
        var icon = ui.RectOf(ui.FindById("game-icon-1")!);
        var first = w.Picture();
        Assert.True(ui.Tap("more-games-right", w.Host.Step));
        w.Host.Step();
        var second = w.Picture();

        int width = (int)ui.ScreenSize.X, changed = 0, total = 0;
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
        using var w = new Opened("wardrobe", "recommend-close");
        Assert.Equal("WardrobeCam", w.Scene.MainCamera!.Owner.Name);
        Assert.True(w.Host.Renderer.ObjectsDrawn > 0);

        long allocated = w.Allocated(30);
        Assert.True(allocated == 0, $"{allocated} bytes over 30 frames of the wardrobe");
    }
}
