using System.Numerics;
using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// The 3D view behind a screen that all but hides it (the level grid, a full-screen ad): drawn
/// once into a texture when the screen comes, then copied each frame instead of drawn again.
/// The little that shows through stands still meanwhile, and so the covering veils and the
/// widgets under them are drawn into the picture too: the screen then pays one plain copy of
/// the window a frame, not a copy and a blend of the whole window over it. The widgets on the
/// veils that stand still (a page's panels, texts and pictures) are kept in a second picture
/// over the first, drawn again when one of them changes; only what changes by the frame (the
/// hovered, held or flashing button, live widgets, what lies on them) is drawn over it.
/// </summary>
internal sealed class FrozenView : IDisposable
{
    /// <summary>Full-window panels at least this opaque together leave the 3D view hardly seen.</summary>
    public const byte CoverAlpha = 230;

    RenderTexture2D target, still;
    int width, height, stillWidth, stillHeight;
    bool fresh;
    // what the picture holds of the UI: the cover's last index and its veils' colour
    int through = -1;
    Rgba veils;

    /// <summary>Pictures of the 3D view taken so far; a steady covered screen takes none.</summary>
    public int Taken { get; private set; }

    /// <summary>Off, the picture holds the 3D view alone and the veils are blended over it each frame (to compare).</summary>
    public bool KeepVeils { get; set; } = true;

    /// <summary>Off, the widgets on the veils are drawn each frame, panels from their kept pictures (to compare).</summary>
    public bool KeepStill { get; set; } = true;

    /// <summary>Pictures of the still widgets on the veils taken so far; a steady covered screen takes none.</summary>
    public int StillTaken { get; private set; }

    /// <summary>
    /// Draw the scene, or while the UI covers it (<paramref name="coverEnd"/> at or past 0) the
    /// picture taken when the cover came. Returns the index of the last widget the picture
    /// holds, for the painter to start after, or -1.
    /// </summary>
    public int Draw(SceneRenderer renderer, UiPainter painter, Scene scene, Vector2 size, int coverEnd)
    {
        var ui = scene.Ui;
        int keep = KeepVeils ? coverEnd : -1;
        var colour = keep >= 0 ? ui.BuiltDrawList[keep] is Panel last ? last.Color : default : default;
        if (coverEnd >= 0 && (keep != through || colour != veils)) fresh = false;
        var picture = Draw(renderer, painter, scene, size, coverEnd >= 0, keep);
        through = keep;
        veils = colour;
        if (picture.HasValue) Copy(renderer, picture.Value);
        return keep;
    }

    /// <summary>The picture to copy this frame, or none when the scene was drawn.</summary>
    RenderTexture2D? Draw(SceneRenderer renderer, UiPainter painter, Scene scene, Vector2 size, bool covered, int keep)
    {
        if (!covered)
        {
            fresh = false;
            // a window's picture and its depth are 10 MiB at 1280x720: not held through the play between covered screens
            if (++uncovered == GiveBackAfterFrames) GiveBack();
            renderer.Draw(scene, size);
            return null;
        }
        uncovered = 0;
        int w = (int)size.X, h = (int)size.Y;
        if (w != width || h != height)
        {
            if (width > 0) GpuFreed.Target(target);
            target = LoadRenderTexture(w, h);
            width = w;
            height = h;
            fresh = false;
        }
        if (!fresh)
        {
            // recorded as drawn: a replay of this frame takes the picture again too
            FrameCapture.BeginTexture(renderer.Capture, target);
            renderer.Draw(scene, size);
            if (keep >= 0) painter.DrawUnder(scene.Ui, keep);
            FrameCapture.EndTexture(renderer.Capture);
            fresh = true;
            Taken++;
            painter.StillLost();
        }
        var ui = scene.Ui;
        if (!KeepStill || !painter.CacheEnabled || keep < 0 || keep + 1 >= ui.BuiltDrawList.Count) return target;

        if (stillWidth != w || stillHeight != h)
        {
            if (stillWidth > 0) GpuFreed.Target(still);
            still = UiPainter.LoadPicture(w, h);
            stillWidth = w;
            stillHeight = h;
            painter.StillLost();
        }
        if (painter.StillChanged(ui, keep + 1, scene.Input.PointerPosition))
        {
            FrameCapture.BeginTexture(renderer.Capture, still);
            FrameCapture.CopyUnblended(renderer.Capture, target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h));
            painter.DrawStill(ui, keep + 1);
            FrameCapture.EndTexture(renderer.Capture);
            StillTaken++;
        }
        return still;
    }

    static void Copy(SceneRenderer renderer, RenderTexture2D picture)
    {
        int w = picture.Texture.Width, h = picture.Texture.Height;
        FrameCapture.CopyUnblended(renderer.Capture, picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h));
    }

    /// <summary>Frames of an uncovered view after which the pictures are given back.</summary>
    public const int GiveBackAfterFrames = 120;
    int uncovered;

    void GiveBack()
    {
        if (width > 0) GpuFreed.Target(target);
        if (stillWidth > 0) GpuFreed.Target(still);
        width = height = stillWidth = stillHeight = 0;
    }

    /// <summary>Its two pictures: the view with its depth buffer, the still widgets without.</summary>
    public long Bytes => (long)width * height * 8 + (long)stillWidth * stillHeight * 4;

    public void Dispose()
    {
        if (width > 0) UnloadRenderTexture(target);
        if (stillWidth > 0) UnloadRenderTexture(still);
        width = height = stillWidth = stillHeight = 0;
    }
}
