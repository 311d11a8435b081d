using System.Numerics;
using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMesh = FestivalArcher.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace FestivalArcher.Hosts.Window;

/// <summary>Meshes on the GPU: uploaded when new or changed, cut into pieces when big, given back when unused; one copy drawn by itself.</summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// A mesh on the GPU, cut into pieces by where its triangles lie, each with its own bounds:
    /// a merged mesh that spans the fair (stalls, trees, poles all around the range) then only
    /// costs the pieces in view, since the software renderer pays for every vertex it shades.
    /// </summary>
    sealed class GpuMesh
    {
        public Chunk[] Chunks = [];
        public int Version;
        public long LastUsedFrame;
        /// <summary>Copies of it to be drawn in the frame it was counted in.</summary>
        public int Copies;
        public long CountedFrame = -1;
        /// <summary>Put up ahead of its mode: kept while unused.</summary>
        public bool Pinned;
    }

    struct Chunk
    {
        public RlMesh Mesh;
        /// <summary>Bounding sphere in the mesh's own (engine) space.</summary>
        public Vector3 Centre;
        public float Radius;
    }

    /// <summary>Meshes above this many triangles are cut into cells of this size (in their own units).</summary>
    const int ChunkTriangles = 1000;
    const float ChunkCell = 8f;

    readonly Dictionary<EMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);

    GpuMesh GpuFor(EMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh { Chunks = UploadChunks(mesh), Version = mesh.Version };
            meshes[mesh] = g;
            Uploads++;
        }
        else if (g.Version != mesh.Version)
        {
            Unload(g);
            g.Chunks = UploadChunks(mesh);
            g.Version = mesh.Version;
            Uploads++;
        }
        g.LastUsedFrame = frame;
        return g;
    }

    static void Unload(GpuMesh g)
    {
        foreach (var c in g.Chunks) GpuFreed.Mesh(c.Mesh);
        g.Chunks = [];
    }

    /// <summary>
    /// A small mesh goes up whole; a big one in pieces, its triangles grouped by the cell of the
    /// ground (x, z) their centre falls in, each piece with the vertices it uses.
    /// </summary>
    static Chunk[] UploadChunks(EMesh mesh)
    {
        var sp = mesh.Positions; var sn = mesh.Normals; var sc = mesh.Colors; var si = mesh.Indices;
        if (mesh.TriangleCount <= ChunkTriangles)
            return [new Chunk { Mesh = Upload(sp, sn, sc, si), Centre = (mesh.BoundsMin + mesh.BoundsMax) / 2, Radius = (mesh.BoundsMax - mesh.BoundsMin).Length() / 2 }];

        var cells = new Dictionary<(int, int), List<int>>();
        for (int t = 0; t < si.Length; t += 3)
        {
            var mid = (sp[si[t]] + sp[si[t + 1]] + sp[si[t + 2]]) / 3;
            var key = ((int)MathF.Floor(mid.X / ChunkCell), (int)MathF.Floor(mid.Z / ChunkCell));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
            list.Add(t);
        }
        var chunks = new Chunk[cells.Count];
        var map = new int[sp.Length];
        int n = 0;
        foreach (var tris in cells.Values)
        {
            Array.Fill(map, -1);
            var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var col = new List<Rgba>();
            var idx = new ushort[tris.Count * 3];
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            int k = 0;
            foreach (int t in tris)
                for (int j = 0; j < 3; j++)
                {
                    int v = si[t + j];
                    if (map[v] < 0)
                    {
                        map[v] = pos.Count;
                        pos.Add(sp[v]); nrm.Add(sn[v]); col.Add(sc[v]);
                        min = Vector3.Min(min, sp[v]); max = Vector3.Max(max, sp[v]);
                    }
                    idx[k++] = (ushort)map[v];
                }
            chunks[n++] = new Chunk { Mesh = Upload([.. pos], [.. nrm], [.. col], idx), Centre = (min + max) / 2, Radius = (max - min).Length() / 2 };
        }
        return chunks;
    }

    /// <summary>Copy mesh data to the GPU, mirrored into raylib's frame with its winding reversed.</summary>
    static RlMesh Upload(Vector3[] sp, Vector3[] sn, Rgba[] sc, ushort[] si)
    {
        var rm = new RlMesh(sp.Length, si.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocColors();
        rm.AllocIndices();
        var pos = rm.VerticesAs<Vector3>();
        var nrm = rm.NormalsAs<Vector3>();
        var col = rm.ColorsAs<Color>();
        var idx = rm.IndicesAs<ushort>();
        for (int i = 0; i < sp.Length; i++)
        {
            pos[i] = Mirror(sp[i]);
            nrm[i] = Mirror(sn[i]);
            col[i] = new Color(sc[i].R, sc[i].G, sc[i].B, sc[i].A);
        }
        for (int t = 0; t < si.Length; t += 3)
        {
            idx[t] = si[t];
            idx[t + 1] = si[t + 2];
            idx[t + 2] = si[t + 1];
        }
        UploadMesh(ref rm, false);
        // the driver holds its own copy now, and the engine's mesh keeps the source: a third
        // copy in raylib's arrays would only weigh on memory (drawing reads the buffers; the
        // indices stay, since raylib draws a mesh without them as unindexed triangles)
        FreeCpuCopy(ref rm);
        return rm;
    }

    static void FreeCpuCopy(ref RlMesh rm)
    {
        MemFree(rm.Vertices); rm.Vertices = null;
        MemFree(rm.Normals); rm.Normals = null;
        MemFree(rm.Colors); rm.Colors = null;
    }

    void EvictUnused()
    {
        // meshes nobody drew for a while (replaced procedural meshes, destroyed objects) leave the GPU;
        // removed as they are met (a dictionary's enumeration survives Remove), so that a screen
        // leaving more behind than any before grows no list of them
        foreach (var kv in meshes)
        {
            if (frame - kv.Value.LastUsedFrame <= 600 || kv.Value.Pinned) continue;
            Unload(kv.Value);
            meshes.Remove(kv.Key);
        }
        // copies that moved to other lights leave batches behind, each holding a GPU mesh for hundreds of copies
        foreach (var kv in batches)
        {
            if (frame - kv.Value.LastUsedFrame <= 600) continue;
            if (kv.Value.Capacity > 0) GpuFreed.Mesh(kv.Value.Gpu);
            batches.Remove(kv.Key);
        }
    }

    void DrawItem(ref Item it)
    {
        var r = it.Renderer;
        int unlit = r.Unlit ? 1 : 0;
        SetShaderValue(shader, locUnlit, &unlit, ShaderUniformDataType.Int);
        int lit = r.Unlit ? 0 : SetNearestLights(it.Centre, it.Radius);
        var tint = UiPainter.ToColor(r.Tint);
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = tint;
        ref var mesh = ref it.Gpu.Chunks[it.Chunk].Mesh;
        var transform = ToRaylib(it.World);
        DrawMesh(mesh, material, transform);
        Capture?.Mesh(mesh, transform, tint, r.Unlit, lightPosBuf, lightColorBuf, lightRangeBuf, lit);
        TrianglesDrawn += mesh.TriangleCount;
        ObjectsDrawn++;
    }
}
