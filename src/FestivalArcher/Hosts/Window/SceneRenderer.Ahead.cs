using System.Diagnostics;
using FestivalArcher.Engine;
using EMesh = FestivalArcher.Engine.Mesh;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// Every mode's meshes put on the GPU before the mode is first entered, a few a frame behind
/// the title: the arena's or the wardrobe's first frame otherwise paid for cutting and uploading
/// them. Meshes put up this way stay up (a mode left and entered again uploads nothing); the
/// set is the scene's at start-up, so what it holds is bounded.
/// </summary>
internal sealed partial class SceneRenderer
{
    readonly List<MeshRenderer> ahead = new();
    int aheadNext;

    /// <summary>Meshes waiting to go up ahead of their first draw.</summary>
    public int AheadLeft => ahead.Count - aheadNext;

    /// <summary>Gather every mesh renderer of the scene, shown or not, for <see cref="PutAhead"/>.</summary>
    public void PlanAhead(Scene scene)
    {
        ahead.Clear();
        aheadNext = 0;
        scene.FindComponents(ahead);
    }

    /// <summary>Upload planned meshes until <paramref name="budgetMs"/> is spent; the meshes put up.</summary>
    public int PutAhead(double budgetMs)
    {
        long start = Stopwatch.GetTimestamp();
        int done = 0;
        while (aheadNext < ahead.Count && Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs)
        {
            var mr = ahead[aheadNext++];
            done += Pin(mr.Mesh) + Pin(mr.NearDetail) + Pin(mr.MidDetail);
        }
        if (aheadNext == ahead.Count && ahead.Count > 0)
        {
            ahead.Clear();
            aheadNext = 0;
        }
        return done;
    }

    /// <summary>What the meshes and batches hold on the GPU (a software renderer's GPU is the process's memory): count and bytes.</summary>
    public (int meshes, long bytes) GpuBytes()
    {
        long bytes = 0;
        int n = 0;
        foreach (var g in meshes.Values)
            foreach (var c in g.Chunks)
            {
                bytes += (long)c.Mesh.VertexCount * (12 + 12 + 4) + c.Mesh.TriangleCount * 3 * 2;
                n++;
            }
        foreach (var b in batches.Values)
            if (b.Capacity > 0)
            {
                bytes += (long)b.Gpu.VertexCount * (12 + 12 + 4) * 2 + b.Gpu.TriangleCount * 3 * 2 * 2; // its own CPU copy too
                n++;
            }
        return (n, bytes);
    }

    int Pin(EMesh? mesh)
    {
        if (mesh is not { TriangleCount: > 0 }) return 0;
        bool had = meshes.ContainsKey(mesh);
        GpuFor(mesh).Pinned = true;
        return had ? 0 : 1;
    }
}
