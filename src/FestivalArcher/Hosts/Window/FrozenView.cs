using System.Numerics;
using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// The 3D view behind a screen that all but hides it (the level grid, a full-screen ad): drawn
/// once into a texture when the screen comes, then copied each frame instead of drawn again.
/// The little that shows through stands still meanwhile.
/// </summary>
internal sealed class FrozenView : IDisposable
{
    /// <summary>Full-window panels at least this opaque together leave the 3D view hardly seen.</summary>
    public const byte CoverAlpha = 230;

    RenderTexture2D target;
    int width, height;
    bool fresh;

    /// <summary>Pictures of the 3D view taken so far; a steady covered screen takes none.</summary>
    public int Taken { get; private set; }

    /// <summary>Draw the scene, or while <paramref name="covered"/> the picture of it taken when the cover came.</summary>
    public void Draw(SceneRenderer renderer, Scene scene, Vector2 size, bool covered)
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
        var capture = renderer.Capture;
        if (!fresh)
        {
            // the picture is not part of the frame's calls: a replay copies it as the frame does
            renderer.Capture = null;
            BeginTextureMode(target);
            renderer.Draw(scene, size);
            EndTextureMode();
            renderer.Capture = capture;
            fresh = true;
            Taken++;
        }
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
