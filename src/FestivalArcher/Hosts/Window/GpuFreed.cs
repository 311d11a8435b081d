using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// Meshes and targets the window's drawing gives back mid-play, counted: a recording of frames
/// (the bench's) may be drawn again only while nothing it names has been freed since.
/// </summary>
internal static class GpuFreed
{
    /// <summary>Objects given back so far in this process; it only grows.</summary>
    public static int Count { get; private set; }

    public static void Mesh(RlMesh mesh)
    {
        UnloadMesh(mesh);
        Count++;
    }

    public static void Target(RenderTexture2D target)
    {
        UnloadRenderTexture(target);
        Count++;
    }
}
