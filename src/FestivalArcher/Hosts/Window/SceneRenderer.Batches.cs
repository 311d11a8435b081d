using System.Numerics;
using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMesh = FestivalArcher.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace FestivalArcher.Hosts.Window;

/// <summary>Many copies of one small mesh placed on the CPU and drawn in one draw.</summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>A mesh drawn at least this many times in a frame is drawn in batches, not copy by copy.</summary>
    public const int BatchCopies = 8;
    /// <summary>Only small meshes: a batch holds at least a couple of hundred copies in 16-bit indices.</summary>
    const int BatchVertices = 320;

    /// <summary>How far behind a face's plane (in the mesh's own units) the eye may be and the face still be drawn: seen edge-on, it may cover a pixel.</summary>
    const float CullMargin = 1e-4f;

    /// <summary>Off, every copy is drawn by itself (to compare pictures).</summary>
    public bool Batches { get; set; } = true;

    /// <summary>
    /// Copies of one mesh with the same tint and the same lights, placed on the CPU into one
    /// dynamic mesh: a thousand arrows cost a few draws instead of a thousand, and the software
    /// renderer pays per draw as much as per triangle. Far stand-ins are gathered the same way.
    /// </summary>
    sealed class Batch
    {
        public EMesh Mesh = null!;
        public bool Unlit;
        public Rgba Tint;
        public long Lights;
        public Matrix4x4[] Worlds = new Matrix4x4[64];
        public int Count;
        public bool StandIn;
        public RlMesh Gpu;
        public int Capacity; // copies the GPU mesh holds
        public int Version;  // of the mesh its colours and indices were written from
        /// <summary>Each source triangle's plane (its winding's unit normal and offset), for culling on the CPU.</summary>
        public Vector4[] Planes = [];
        /// <summary>Per source vertex, the last copy whose kept faces use it.</summary>
        public int[] Used = [];
        /// <summary>Per source vertex, where the current copy placed it in the buffer.</summary>
        public int[] Remap = [];
        public Color[] Colours = [];
        public int Stamp;
        public long LastUsedFrame;

        public void Add(in Matrix4x4 world)
        {
            if (Count == Worlds.Length) Array.Resize(ref Worlds, Count * 2);
            Worlds[Count++] = world;
        }
    }

    /// <summary>Every batch kept, by what it gathers; <see cref="drawnBatches"/> holds this frame's, in the order first met (nearest first).</summary>
    readonly Dictionary<(EMesh mesh, bool unlit, Rgba tint, long lights), Batch> batches = new();
    readonly List<Batch> drawnBatches = new();

    /// <summary>Batches kept (each with its GPU mesh), drawn this frame or lately.</summary>
    public int BatchesKept => batches.Count;

    Batch BatchFor(EMesh mesh, bool unlit, Rgba tint, long lightSet, bool standIn)
    {
        var key = (mesh, unlit, tint, lightSet);
        if (!batches.TryGetValue(key, out var b))
        {
            b = new Batch { Mesh = mesh, Unlit = unlit, Tint = tint, Lights = lightSet, StandIn = standIn };
            batches[key] = b;
        }
        if (b.Count == 0) drawnBatches.Add(b);
        b.LastUsedFrame = frame;
        return b;
    }

    /// <summary>Drawn in a batch: opaque, whole in one piece, small, and drawn often this frame.</summary>
    bool Batchable(in Item it) =>
        Batches && it.Gpu.Copies >= BatchCopies && it.Gpu.Chunks.Length == 1 && it.Mesh.Positions.Length <= BatchVertices;

    void AddToBatch(in Item it)
    {
        var r = it.Renderer;
        long lightSet = r.Unlit ? 0 : LightSet(it.Centre, it.Radius);
        BatchFor(it.Mesh, r.Unlit, r.Tint, lightSet, standIn: false).Add(it.World);
    }

    /// <summary>Stand-ins drawn this frame (in <see cref="ObjectsDrawn"/> as one object per draw).</summary>
    public int StandInsDrawn { get; private set; }

    /// <summary>Corners placed on the CPU into batches this frame.</summary>
    public int VerticesPlaced { get; private set; }

    /// <summary>Bytes written into the batches' GPU buffers this frame.</summary>
    public long BatchBytes { get; private set; }

    /// <summary>Copies drawn in batches this frame, stand-ins included.</summary>
    public int BatchedDrawn { get; private set; }

    void DrawBatch(Batch b)
    {
        if (b.Count == 0) return;
        var src = b.Mesh;
        int nv = src.Positions.Length, ni = src.Indices.Length;
        // 16-bit indices: as many copies as fit, the rest in further draws
        int perDraw = Math.Max(1, Math.Min(65535 / nv, 65535 * 3 / Math.Max(1, ni)));
        if (b.Version != src.Version) { if (b.Capacity > 0) GpuFreed.Mesh(b.Gpu); b.Capacity = 0; }
        if (b.Capacity < Math.Min(b.Count, perDraw)) { Grow(b, Math.Min(perDraw, Math.Max(b.Count, b.Capacity * 2)), nv, ni); Uploads++; }
        int unlit = b.Unlit ? 1 : 0;
        SetShaderValue(shader, locUnlit, &unlit, ShaderUniformDataType.Int);
        int lit = b.Unlit ? 0 : SetLights(b.Lights);
        var tint = UiPainter.ToColor(b.Tint);
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = tint;
        var identity = Matrix4x4.Identity;
        var positions = src.Positions;
        var normals = src.Normals;
        var colours = b.Colours;
        var si = src.Indices;
        var planes = b.Planes;
        var used = b.Used;
        var remap = b.Remap;
        for (int first = 0; first < b.Count; first += b.Capacity)
        {
            int n = Math.Min(b.Capacity, b.Count - first);
            var pos = b.Gpu.VerticesAs<Vector3>();
            var nrm = b.Gpu.NormalsAs<Vector3>();
            var col = b.Gpu.ColorsAs<Color>();
            var idx = b.Gpu.IndicesAs<ushort>();
            int kept = 0, placed = 0;
            for (int c = 0; c < n; c++)
            {
                ref var w = ref b.Worlds[first + c];
                // the linear part's rows and their cofactors: the cofactors turn normals as the
                // inverse transpose does, up to a scale the shader's normalize takes out
                var r0 = new Vector3(w.M11, w.M12, w.M13);
                var r1 = new Vector3(w.M21, w.M22, w.M23);
                var r2 = new Vector3(w.M31, w.M32, w.M33);
                var t = new Vector3(w.M41, w.M42, w.M43);
                var c0 = Vector3.Cross(r1, r2);
                var c1 = Vector3.Cross(r2, r0);
                var c2 = Vector3.Cross(r0, r1);
                float det = Vector3.Dot(r0, c0);
                if (det == 0 || !float.IsFinite(det)) continue;
                float side = det < 0 ? -1 : 1;
                // the eye in the mesh's own space, for the faces' planes
                var rel = camPos - t;
                var eye = new Vector3(Vector3.Dot(rel, c0), Vector3.Dot(rel, c1), Vector3.Dot(rel, c2)) / det;
                // into raylib's mirrored frame: z turns over
                r0.Z = -r0.Z; r1.Z = -r1.Z; r2.Z = -r2.Z; t.Z = -t.Z;
                c0 *= side; c1 *= side; c2 *= side;
                c0.Z = -c0.Z; c1.Z = -c1.Z; c2.Z = -c2.Z;
                int stamp = ++b.Stamp;
                // the faces turned away are left out here, not after the software renderer has
                // shaded their corners: about half of every closed model. Edge-on ones stay, as the
                // renderer may draw them. Only the kept faces' corners are placed, packed together
                for (int f = 0, tri = 0; f < ni; f += 3, tri++)
                {
                    var plane = planes[tri];
                    if (side * (Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), eye) - plane.W) < -CullMargin) continue;
                    // mirrored into raylib's frame: the winding turns over (corners 0, 2, 1)
                    for (int k = 0; k < 3; k++)
                    {
                        int v = si[f + (k == 0 ? 0 : 3 - k)];
                        if (used[v] != stamp)
                        {
                            used[v] = stamp;
                            remap[v] = placed;
                            var p = positions[v];
                            pos[placed] = p.X * r0 + p.Y * r1 + p.Z * r2 + t;
                            var q = normals[v];
                            nrm[placed] = q.X * c0 + q.Y * c1 + q.Z * c2;
                            col[placed] = colours[v];
                            placed++;
                        }
                        idx[kept++] = (ushort)remap[v];
                    }
                }
            }
            if (kept == 0) continue;
            UpdateMeshBuffer(b.Gpu, 0, b.Gpu.Vertices, placed * sizeof(Vector3), 0);
            UpdateMeshBuffer(b.Gpu, 2, b.Gpu.Normals, placed * sizeof(Vector3), 0);
            UpdateMeshBuffer(b.Gpu, 3, b.Gpu.Colors, placed * sizeof(Color), 0);
            UpdateMeshBuffer(b.Gpu, 6, b.Gpu.Indices, kept * sizeof(ushort), 0);
            var mesh = b.Gpu;
            mesh.TriangleCount = kept / 3;
            DrawMesh(mesh, material, identity);
            Capture?.Mesh(mesh, identity, tint, b.Unlit, lightPosBuf, lightColorBuf, lightRangeBuf, lit);
            TrianglesDrawn += mesh.TriangleCount;
            ObjectsDrawn++;
            VerticesPlaced += placed;
            BatchBytes += placed * (2 * sizeof(Vector3) + sizeof(Color)) + kept * sizeof(ushort);
        }
        if (b.StandIn) StandInsDrawn += b.Count;
        BatchedDrawn += b.Count;
    }

    /// <summary>
    /// A GPU mesh for <paramref name="copies"/> copies. Its buffers are written each frame with
    /// only the kept faces' corners, so nothing is filled here but the mesh's own tables.
    /// </summary>
    static void Grow(Batch b, int copies, int nv, int ni)
    {
        if (b.Capacity > 0) GpuFreed.Mesh(b.Gpu);
        var rm = new RlMesh(copies * nv, copies * ni / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocColors();
        rm.AllocIndices();
        var si = b.Mesh.Indices;
        var sc = b.Mesh.Colors;
        UploadMesh(ref rm, true);
        b.Gpu = rm;
        b.Capacity = copies;
        b.Version = b.Mesh.Version;
        var sp = b.Mesh.Positions;
        b.Planes = new Vector4[ni / 3];
        b.Used = new int[nv];
        b.Remap = new int[nv];
        b.Colours = new Color[nv];
        for (int v = 0; v < nv; v++) b.Colours[v] = UiPainter.ToColor(sc[v]);
        b.Stamp = 0;
        for (int t = 0; t < ni; t += 3)
        {
            Vector3 p0 = sp[si[t]], p1 = sp[si[t + 1]], p2 = sp[si[t + 2]];
            // the engine's front faces show after the mirror and the turned-over winding: this side of the plane faces the eye
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            float area = n.Length();
            // a triangle with no area is never drawn: its plane keeps the eye always in front, as it costs nothing
            n = area > 0 ? n / area : Vector3.Zero;
            b.Planes[t / 3] = new Vector4(n, Vector3.Dot(n, p0));
        }
    }
}
