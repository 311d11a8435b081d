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
/// the window a frame, not a copy and a blend of the whole window over it.
/// </summary>
internal sealed class FrozenView : IDisposable
{
    /// <summary>Full-window panels at least this opaque together leave the 3D view hardly seen.</summary>
    public const byte CoverAlpha = 230;

    RenderTexture2D target;
    int width, height;
    bool fresh;
    // what the picture holds of the UI: the cover's last index and its veils' colour
    int through = -1;
    Rgba veils;

    /// <summary>Pictures of the 3D view taken so far; a steady covered screen takes none.</summary>
    public int Taken { get; private set; }

    /// <summary>Off, the picture holds the 3D view alone and the veils are blended over it each frame (to compare).</summary>
    public bool KeepVeils { get; set; } = true;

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
        Draw(renderer, painter, scene, size, coverEnd >= 0, keep);
        through = keep;
        veils = colour;
        return keep;
    }

    void Draw(SceneRenderer renderer, UiPainter painter, Scene scene, Vector2 size, bool covered, int keep)
    {
        if (!covered)
        {
            fresh = false;
            renderer.Draw(scene, size);
            return;
        }
        int w = (int)size.X, h = (int)size.Y;
        if (w != width || h != height)
        {
            if (width > 0) UnloadRenderTexture(target);
            target = LoadRenderTexture(w, h);
            width = w;
            height = h;
            fresh = false;
        }
        if (!fresh)
        {
            using (painter.Unrecord(renderer))
            {
                BeginTextureMode(target);
                renderer.Draw(scene, size);
                if (keep >= 0) painter.DrawUnder(scene.Ui, keep);
                EndTextureMode();
            }
            fresh = true;
            Taken++;
        }
        var capture = renderer.Capture;
        var source = new Rectangle(0, 0, w, -h);
        var at = new Rectangle(0, 0, w, h);
        FrameCapture.Unblended(target.Texture, source, at);
        if (capture != null)
        {
            capture.Clear();
            capture.Snapshot(target.Texture, source, at);
        }
    }

    public void Dispose()
    {
        if (width > 0) UnloadRenderTexture(target);
        width = height = 0;
    }
}
