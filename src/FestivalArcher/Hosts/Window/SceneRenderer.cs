using System.Numerics;
using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMesh = FestivalArcher.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// Draws the 3D scene: sky, lit meshes, point lights, fog, particles. The engine's world is
/// left-handed; raylib's is right-handed. The conversion (mirror z) happens here and only here:
/// meshes are mirrored at upload (with their triangle order reversed, since a mirror flips
/// winding), object matrices become M·W·M, and every world point handed to raylib goes through Mirror.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    static readonly Matrix4x4 M = Matrix4x4.CreateScale(1, 1, -1);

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

    struct Item
    {
        public MeshRenderer Renderer;
        /// <summary>The renderer's mesh or, for a small copy, its lighter model.</summary>
        public EMesh Mesh;
        public GpuMesh Gpu;
        public int Chunk;
        public Matrix4x4 World;
        public Vector3 Centre;
        public float Radius;
    }

    struct ParticleItem
    {
        public ParticleEmitter Emitter;
        /// <summary>The emitter object's world matrix, for particles kept in its own frame.</summary>
        public Matrix4x4 World;
    }

    struct Light
    {
        public Vector3 Position;
        public Vector3 Color;
        public float Range;
    }

    readonly Shader shader;
    Material material;
    readonly Shader discShader;
    readonly Dictionary<EMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<VolumeInfo> volumes = new();
    ParticleItem[] particles = new ParticleItem[32];
    int particleCount;
    Item[] items = new Item[256];
    int itemCount;
    Light[] lights = new Light[32];
    int lightCount;
    float[] transparentKeys = new float[64];
    int[] transparentIdx = new int[64];
    float[] opaqueKeys = new float[256];
    int[] opaqueIdx = new int[256];
    long frame;

    readonly int locAmbient, locSunDir, locSunColor, locFogColor, locFogDensity, locViewPos, locUnlit,
        locLightCount, locLightPos, locLightColor, locLightRange;
    readonly Vector3[] lightPosBuf = new Vector3[LitShader.MaxLights];
    readonly Vector3[] lightColorBuf = new Vector3[LitShader.MaxLights];
    readonly float[] lightRangeBuf = new float[LitShader.MaxLights];

    // camera state of the frame, in engine space
    Vector3 camPos;
    Quaternion camRot, camInv;
    float tanV, tanH, near, far;
    Camera3D rlCamera;

    public int TrianglesDrawn { get; private set; }
    public int ObjectsDrawn { get; private set; }
    public int ParticlesDrawn { get; private set; }
    /// <summary>Draws the particles took this frame.</summary>
    public int ParticleBatches { get; private set; }
    /// <summary>Meshes put on the GPU this frame (new or changed meshes, batches grown): the frames that pay for an upload.</summary>
    public int Uploads { get; private set; }
    /// <summary>The debug overlay is on: outline physics volumes too.</summary>
    public bool ShowVolumes { get; set; }
    /// <summary>Set, the frame's raylib calls are recorded into it as they are made.</summary>
    public FrameCapture? Capture { get; set; }

    public SceneRenderer()
    {
        shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        material = LoadMaterialDefault();
        material.Shader = shader;
        locAmbient = GetShaderLocation(shader, "ambient");
        locSunDir = GetShaderLocation(shader, "sunDir");
        locSunColor = GetShaderLocation(shader, "sunColor");
        locFogColor = GetShaderLocation(shader, "fogColor");
        locFogDensity = GetShaderLocation(shader, "fogDensity");
        locViewPos = GetShaderLocation(shader, "viewPos");
        locUnlit = GetShaderLocation(shader, "unlit");
        locLightCount = GetShaderLocation(shader, "lightCount");
        locLightPos = GetShaderLocation(shader, "lightPos");
        locLightColor = GetShaderLocation(shader, "lightColor");
        locLightRange = GetShaderLocation(shader, "lightRange");

        discShader = LoadShaderFromMemory(LitShader.DiscVertex, LitShader.DiscFragment);
        // the first mesh given back (a screen's left behind, hundreds of frames into the next) pays for its call's first use
        UnloadMesh(Upload([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Rgba.White, Rgba.White, Rgba.White], [0, 1, 2]));
    }

    /// <summary>The particles' draw states have been used once (see <see cref="WarmParticles"/>).</summary>
    public bool ParticlesWarmed { get; private set; }

    /// <summary>
    /// Draws one invisible disc in each blend, in the frame's own 3D state (depth tested, depth
    /// not written): the software renderer builds its code for a draw state at the first draw
    /// in it, and the first burst of a level (the hit's blast) otherwise paid that in its frame.
    /// </summary>
    void WarmParticles()
    {
        ParticlesWarmed = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(discShader);
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            if (additive) BeginBlendMode(BlendMode.Additive);
            Rlgl.Begin(RlQuads);
            Rlgl.Color4ub(0, 0, 0, 0);
            Octagon(Vector3.Zero, Vector3.Zero, Vector3.Zero, null);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            if (additive) EndBlendMode();
        }
        EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine world matrix as raylib's DrawMesh wants it (mirrored, column-major).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world) => Matrix4x4.Transpose(M * world * M);

    static Vector3 Rgb(Rgba c, float k = 1) => new(c.R / 255f * k, c.G / 255f * k, c.B / 255f * k);

    // ---------------- the frame ----------------

    /// <summary>Draw sky and scene into the current target (between BeginDrawing and the UI).</summary>
    public void Draw(Scene scene, Vector2 screen)
    {
        frame++;
        TrianglesDrawn = 0; ObjectsDrawn = 0; ParticlesDrawn = 0; ParticleBatches = 0; StandInsDrawn = 0; MidDetailsDrawn = 0; NearDetailsDrawn = 0; BatchedDrawn = 0; Uploads = 0; VerticesPlaced = 0; BatchBytes = 0;
        var env = scene.Environment;
        var cam = scene.MainCamera;
        bool haveCamera = cam != null && cam.IsActiveAndEnabled;
        if (haveCamera) SetUpCamera(cam!, screen);
        ClearBackground(UiPainter.ToColor(env.FogColor));
        var capture = Capture;
        if (capture != null) StartCapture(capture, UiPainter.ToColor(env.FogColor));
        if (!haveCamera)
        {
            DrawSky(env, screen, haveCamera, behind: false);
            return;
        }

        Collect(scene);
        SetFrameUniforms(env);

        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(rlCamera);
        capture?.Camera(rlCamera, near, far);
        int transparent = 0, opaque = 0;
        if (opaqueIdx.Length < itemCount)
        {
            opaqueIdx = new int[items.Length];
            opaqueKeys = new float[items.Length];
        }
        for (int i = 0; i < itemCount; i++)
        {
            ref var it = ref items[i];
            if (it.Renderer.Tint.A < 255)
            {
                if (transparent == transparentIdx.Length)
                {
                    Array.Resize(ref transparentIdx, transparent * 2);
                    Array.Resize(ref transparentKeys, transparent * 2);
                }
                transparentIdx[transparent] = i;
                transparentKeys[transparent] = -Vector3.DistanceSquared(it.Centre, camPos);
                transparent++;
                continue;
            }
            // small and near first, the ground and the big backdrop pieces last: what they
            // would paint over is already in the depth buffer, and the rasteriser skips it
            opaqueIdx[opaque] = i;
            opaqueKeys[opaque] = Vector3.DistanceSquared(it.Centre, camPos) + it.Radius * it.Radius;
            opaque++;
        }
        if (opaque > 1) Array.Sort(opaqueKeys, opaqueIdx, 0, opaque);
        int drawn = 0;
        for (int i = 0; i < opaque; i++)
        {
            ref var it = ref items[opaqueIdx[i]];
            if (Batchable(it)) AddToBatch(it);
            else { DrawItem(ref it); drawn++; }
        }
        // the opaque scene is most of the frame's triangles: the driver fills it while the
        // batches and the rest are worked out here, and the batches while the rest is
        if (drawn > 0) StartFilling();
        for (int i = 0; i < drawnBatches.Count; i++) DrawBatch(drawnBatches[i]);
        if (drawnBatches.Count > 0) StartFilling();
        EndMode3D();
        capture?.End3D();
        // the sky after what stands in front of it, at the far end of the depth range: the
        // pixels the scene covers fail the depth test instead of being painted twice
        Rlgl.EnableDepthTest();
        capture?.DepthTest(true);
        DrawSky(env, screen, haveCamera, behind: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        capture?.Flush();
        capture?.DepthTest(false);
        BeginMode3D(rlCamera);
        capture?.Camera(rlCamera, near, far);
        // see-through things last, far to near, so what lies behind them shows
        if (transparent > 1) Array.Sort(transparentKeys, transparentIdx, 0, transparent);
        for (int i = 0; i < transparent; i++) DrawItem(ref items[transparentIdx[i]]);
        DrawParticles();
        if (ShowVolumes) DrawVolumeOutlines(scene);
        EndMode3D();
        capture?.End3D();

        if ((frame & 511) == 0) EvictUnused();
    }

    void StartFilling()
    {
        Presenter.StartFilling();
        Capture?.StartFilling();
    }

    void StartCapture(FrameCapture capture, Color clear)
    {
        capture.Lit = shader;
        capture.Disc = discShader;
        capture.Material = material;
        capture.LocAmbient = locAmbient; capture.LocSunDir = locSunDir; capture.LocSunColor = locSunColor;
        capture.LocFogColor = locFogColor; capture.LocFogDensity = locFogDensity; capture.LocViewPos = locViewPos;
        capture.LocUnlit = locUnlit; capture.LocLightCount = locLightCount; capture.LocLightPos = locLightPos;
        capture.LocLightColor = locLightColor; capture.LocLightRange = locLightRange;
        capture.Cleared(clear);
    }

    void SetUpCamera(Engine.Camera cam, Vector2 screen)
    {
        var o = cam.Owner;
        camPos = o.Position;
        var rot = o.Rotation;
        camRot = rot;
        camInv = Quaternion.Inverse(rot);
        near = MathF.Max(0.01f, cam.Near);
        far = MathF.Max(near + 0.01f, cam.Far);
        float fov = Math.Clamp(cam.FieldOfView, 1f, 179f);
        tanV = MathF.Tan(fov * MathUtil.Deg2Rad / 2);
        tanH = tanV * (screen.X / MathF.Max(1, screen.Y));
        pixelsPerUnit = MathF.Max(1, screen.Y) / (2 * tanV);
        rlCamera = new Camera3D(Mirror(camPos), Mirror(camPos + o.Forward), Mirror(o.Up), fov, CameraProjection.Perspective);
    }

    /// <summary>SkyTop fades to SkyHorizon at the horizon line, then into the fog colour (the clear) below it.</summary>
    void DrawSky(RenderEnvironment env, Vector2 screen, bool haveCamera, bool behind)
    {
        int w = (int)screen.X, h = (int)screen.Y;
        var top = UiPainter.ToColor(env.SkyTop);
        var horizon = UiPainter.ToColor(env.SkyHorizon);
        var fog = UiPainter.ToColor(env.FogColor);
        float hy = h * 0.55f;
        if (haveCamera)
        {
            // the horizon is where a level direction straight ahead lands on screen
            var fwd = Vector3.Transform(Vector3.UnitZ, camRot);
            var level = new Vector3(fwd.X, 0, fwd.Z);
            if (level.LengthSquared() > 1e-6f)
            {
                var local = Vector3.Transform(Vector3.Normalize(level), camInv);
                if (local.Z > 1e-3f) hy = (1 - local.Y / (local.Z * tanV)) / 2 * h;
                else hy = local.Y > 0 ? -1 : h + 1;
            }
            else hy = fwd.Y > 0 ? h + 1 : -1;
        }
        int y = (int)Math.Clamp(hy, -h, 2f * h);
        // 2D drawing's orthographic depth runs from 0 (z = 0) to 1 (z = -1): just short of the far end
        float z = behind ? -0.999998f : 0f;
        if (y > 0) Gradient(0, Math.Min(0, y - h), w, y - Math.Min(0, y - h), top, horizon, z);
        int band = Math.Max(4, h / 6);
        if (y < h) Gradient(0, y, w, band, horizon, fog, z);
    }

    /// <summary>A rectangle fading from its top colour to its bottom one, at a chosen 2D depth.</summary>
    void Gradient(float x, float y, float w, float h, Color top, Color bottom, float z)
    {
        Capture?.Gradient(x, y, w, h, top, bottom, z);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(x, y, z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(x, y + h, z);
        Rlgl.Vertex3f(x + w, y + h, z);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(x + w, y, z);
        Rlgl.End();
    }

    void Collect(Scene scene)
    {
        for (int i = 0; i < drawnBatches.Count; i++) drawnBatches[i].Count = 0;
        drawnBatches.Clear();
        itemCount = 0;
        lightCount = 0;
        particleCount = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.GetComponent<Canvas>() != null) continue;
            Walk(r, Matrix4x4.Identity);
        }
    }

    void Walk(SceneObject o, in Matrix4x4 parentWorld)
    {
        if (!o.ActiveInHierarchy) return;
        var world = Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateFromQuaternion(o.LocalRotation)
            * Matrix4x4.CreateTranslation(o.LocalPosition) * parentWorld;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is MeshRenderer mr) AddRenderer(mr, world);
            else if (c is PointLight pl) AddLight(pl, world.Translation);
            else if (c is ParticleEmitter pe && pe.LiveCount > 0) AddParticles(pe, world);
        }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i], world);
    }

    void AddRenderer(MeshRenderer mr, in Matrix4x4 world)
    {
        var mesh = mr.Mesh;
        if (!mr.Visible || mesh == null || mesh.TriangleCount == 0) return;
        var localCentre = (mesh.BoundsMin + mesh.BoundsMax) / 2;
        var centre = Vector3.Transform(localCentre, world);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() / 2 * scale;
        if (!InView(centre, radius)) return;
        if (StandIns && (mr.StandIn != null || mr.MidDetail != null || mr.NearDetail != null))
        {
            float span = SpanOnScreen(centre, radius);
            if (mr.StandIn is { TriangleCount: > 0 } far && mr.Tint.A == 255 && span < mr.StandInPixels)
            {
                BatchFor(far, mr.Unlit, mr.Tint, mr.Unlit ? 0 : LightSet(centre, radius), standIn: true).Add(world);
                return;
            }
            if (mr.MidDetail is { TriangleCount: > 0 } mid && span < mr.MidDetailPixels)
            {
                mesh = mid;
                MidDetailsDrawn++;
            }
            else if (mr.NearDetail is { TriangleCount: > 0 } closer && span < mr.NearDetailPixels)
            {
                mesh = closer;
                NearDetailsDrawn++;
            }
        }
        int uploads = Uploads;
        var gpu = GpuFor(mesh);
        // a mesh's lighter models go up with the first of them drawn: an arrow shrinking through
        // them in flight would otherwise upload one in the middle of steady play
        if (Uploads != uploads) UploadLighterModels(mr, mesh);
        if (gpu.CountedFrame != frame) { gpu.CountedFrame = frame; gpu.Copies = 0; }
        gpu.Copies++;
        var chunks = gpu.Chunks;
        for (int c = 0; c < chunks.Length; c++)
        {
            if (chunks.Length > 1)
            {
                centre = Vector3.Transform(chunks[c].Centre, world);
                radius = chunks[c].Radius * scale;
                if (!InView(centre, radius)) continue;
            }
            if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
            items[itemCount++] = new Item { Renderer = mr, Mesh = mesh, Gpu = gpu, Chunk = c, World = world, Centre = centre, Radius = radius };
        }
    }

    void UploadLighterModels(MeshRenderer mr, EMesh drawn)
    {
        if (mr.Mesh is { TriangleCount: > 0 } whole && whole != drawn) GpuFor(whole);
        if (mr.NearDetail is { TriangleCount: > 0 } near && near != drawn) GpuFor(near);
        if (mr.MidDetail is { TriangleCount: > 0 } mid && mid != drawn) GpuFor(mid);
    }

    void AddParticles(ParticleEmitter emitter, in Matrix4x4 world)
    {
        if (particleCount == particles.Length) Array.Resize(ref particles, particles.Length * 2);
        particles[particleCount++] = new ParticleItem { Emitter = emitter, World = world };
    }

    /// <summary>Draw stand-ins and lighter models for small far meshes; off, every mesh is drawn whole (to compare pictures).</summary>
    public bool StandIns { get; set; } = true;

    float pixelsPerUnit; // at a depth of one unit, in window pixels

    /// <summary>The pixels a bounding sphere's diameter spans on screen.</summary>
    float SpanOnScreen(Vector3 centre, float radius)
    {
        float depth = Vector3.Transform(centre - camPos, camInv).Z;
        return depth <= radius ? float.PositiveInfinity : 2 * radius * pixelsPerUnit / depth;
    }

    /// <summary>Bounding sphere against the view frustum, in engine space.</summary>
    bool InView(Vector3 centre, float r)
    {
        var v = Vector3.Transform(centre - camPos, camInv);
        if (v.Z + r < near || v.Z - r > far) return false;
        float nh = MathF.Sqrt(1 + tanH * tanH), nv = MathF.Sqrt(1 + tanV * tanV);
        if ((MathF.Abs(v.X) - v.Z * tanH) / nh > r) return false;
        if ((MathF.Abs(v.Y) - v.Z * tanV) / nv > r) return false;
        return true;
    }

    void AddLight(PointLight pl, Vector3 position)
    {
        if (pl.Intensity <= 0 || pl.Range <= 0) return;
        if (lightCount == lights.Length) Array.Resize(ref lights, lights.Length * 2);
        lights[lightCount++] = new Light { Position = position, Color = Rgb(pl.Color, pl.Intensity), Range = pl.Range };
    }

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
        return rm;
    }

    void EvictUnused()
    {
        // meshes nobody drew for a while (replaced procedural meshes, destroyed objects) leave the GPU;
        // removed as they are met (a dictionary's enumeration survives Remove), so that a screen
        // leaving more behind than any before grows no list of them
        foreach (var kv in meshes)
        {
            if (frame - kv.Value.LastUsedFrame <= 600) continue;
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

    void SetFrameUniforms(RenderEnvironment env)
    {
        SetVec3(locAmbient, Rgb(env.Ambient));
        var sun = env.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(env.SunDirection) : -Vector3.UnitY;
        SetVec3(locSunDir, Mirror(sun));
        SetVec3(locSunColor, Rgb(env.SunColor));
        SetVec3(locFogColor, Rgb(env.FogColor));
        float density = float.IsFinite(env.FogDensity) ? MathF.Max(0, env.FogDensity) : 0;
        SetShaderValue(shader, locFogDensity, &density, ShaderUniformDataType.Float);
        SetVec3(locViewPos, Mirror(camPos));
        Capture?.Uniforms(Rgb(env.Ambient), Mirror(sun), Rgb(env.SunColor), Rgb(env.FogColor), density, Mirror(camPos));
    }

    void SetVec3(int loc, Vector3 v) => SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);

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

    // ---------------- many copies of one mesh in one draw ----------------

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

    /// <summary>Copies drawn with their lighter model this frame.</summary>
    public int MidDetailsDrawn { get; private set; }
    /// <summary>Copies drawn with their near model this frame.</summary>
    public int NearDetailsDrawn { get; private set; }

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

    /// <summary>The four lights that reach this object most strongly, by index, in one number (the count in the low bits).</summary>
    long LightSet(Vector3 centre, float radius)
    {
        Span<int> best = stackalloc int[LitShader.MaxLights];
        Span<float> score = stackalloc float[LitShader.MaxLights];
        int n = 0;
        for (int i = 0; i < lightCount; i++)
        {
            ref var l = ref lights[i];
            float d = Vector3.Distance(l.Position, centre) - radius;
            if (d > l.Range) continue;
            float s = d / l.Range;
            if (n == LitShader.MaxLights && s >= score[n - 1]) continue;
            // keep best[0..n) sorted by score; a full list drops its last entry
            int at = n < LitShader.MaxLights ? n : LitShader.MaxLights - 1;
            while (at > 0 && score[at - 1] > s) { best[at] = best[at - 1]; score[at] = score[at - 1]; at--; }
            best[at] = i; score[at] = s;
            if (n < LitShader.MaxLights) n++;
        }
        long set = n;
        for (int i = 0; i < n; i++) set |= (long)(best[i] & 0x7FFF) << (3 + 15 * i);
        return set;
    }

    /// <summary>The lights of a set from <see cref="LightSet"/> into the shader; how many there are.</summary>
    int SetLights(long set)
    {
        int n = (int)(set & 7);
        for (int i = 0; i < n; i++)
        {
            ref var l = ref lights[(int)(set >> (3 + 15 * i)) & 0x7FFF];
            lightPosBuf[i] = Mirror(l.Position);
            lightColorBuf[i] = l.Color;
            lightRangeBuf[i] = l.Range;
        }
        SetShaderValue(shader, locLightCount, &n, ShaderUniformDataType.Int);
        if (n == 0) return 0;
        fixed (Vector3* p = lightPosBuf) SetShaderValueV(shader, locLightPos, p, ShaderUniformDataType.Vec3, n);
        fixed (Vector3* c = lightColorBuf) SetShaderValueV(shader, locLightColor, c, ShaderUniformDataType.Vec3, n);
        fixed (float* g = lightRangeBuf) SetShaderValueV(shader, locLightRange, g, ShaderUniformDataType.Float, n);
        return n;
    }

    int SetNearestLights(Vector3 centre, float radius) => SetLights(LightSet(centre, radius));

    /// <summary>
    /// Every particle as a soft disc facing the camera, all in raylib's one batch (a new draw only
    /// where the blending changes). The disc is round, so it is drawn as an octagon around the
    /// circle: the transparent corners of a square cost the rasteriser a sixth more pixels.
    /// </summary>
    void DrawParticles()
    {
        if (particleCount == 0)
        {
            if (!ParticlesWarmed) WarmParticles();
            return;
        }
        // soft discs blend over each other: test depth against the scene but write none
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = Mirror(Vector3.Transform(Vector3.UnitX, camRot));
        var up = Mirror(Vector3.Transform(Vector3.UnitY, camRot));
        BeginShaderMode(discShader);
        Rlgl.Begin(RlQuads);
        var capture = Capture;
        capture?.ParticlesBegin();
        bool additive = false;
        for (int p = 0; p < particleCount; p++)
        {
            ref var item = ref particles[p];
            var e = item.Emitter;
            if (e.Additive != additive || p == 0)
            {
                if (p > 0 || e.Additive)
                {
                    capture?.ParticleBlend(e.Additive);
                    Rlgl.End();
                    if (e.Additive) BeginBlendMode(BlendMode.Additive); else EndBlendMode();
                    Rlgl.Begin(RlQuads);
                }
                additive = e.Additive;
                ParticleBatches++;
            }
            bool local = e.Space == ParticleSpace.Local;
            var pos = e.Positions;
            var size = e.Sizes;
            var col = e.Colors;
            for (int i = 0; i < pos.Length; i++)
            {
                var at = local ? Vector3.Transform(pos[i], item.World) : pos[i];
                if (size[i] <= 0 || col[i].A == 0 || !InView(at, size[i])) continue;
                var c = col[i];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                capture?.DiscBegin(new Color(c.R, c.G, c.B, c.A));
                Octagon(Mirror(at), right * (size[i] / 2), up * (size[i] / 2), capture);
                ParticlesDrawn++;
            }
        }
        Rlgl.End();
        capture?.ParticlesEnd(additive);
        if (additive) EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    const int RlQuads = 7;
    // the octagon whose sides touch the disc's circle: corners at (1, tan 22.5°) and its turns
    const float OctA = 1f, OctB = 0.41421357f;
    static readonly Vector2[] OctagonCorners =
    [
        new(OctA, OctB), new(OctB, OctA), new(-OctB, OctA), new(-OctA, OctB),
        new(-OctA, -OctB), new(-OctB, -OctA), new(OctB, -OctA), new(OctA, -OctB),
    ];

    /// <summary>One disc as three quads of its octagon (0123, 0347, 7456), with coordinates across the square around it for the disc shader.</summary>
    static void Octagon(Vector3 centre, Vector3 halfRight, Vector3 halfUp, FrameCapture? capture)
    {
        for (int i = 0; i < OctagonQuads.Length; i++) Corner(centre, halfRight, halfUp, OctagonQuads[i], capture);
    }

    static readonly int[] OctagonQuads = [0, 1, 2, 3, 0, 3, 4, 7, 7, 4, 5, 6];

    static void Corner(Vector3 centre, Vector3 halfRight, Vector3 halfUp, int k, FrameCapture? capture)
    {
        var o = OctagonCorners[k];
        var v = centre + halfRight * o.X + halfUp * o.Y;
        var uv = new Vector2(0.5f + 0.5f * o.X, 0.5f - 0.5f * o.Y);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
        capture?.Corner(uv, v);
    }

    /// <summary>Physics volumes as wire outlines: triggers yellow, solids cyan.</summary>
    void DrawVolumeOutlines(Scene scene)
    {
        volumes.Clear();
        scene.Physics.GetVolumes(volumes);
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            var colour = v.IsTrigger ? new Color(255, 225, 60, 255) : new Color(70, 230, 240, 255);
            switch (v.Kind)
            {
                case VolumeKind.Sphere:
                    DrawSphereWires(Mirror(v.Position), v.Radius, 6, 10, colour);
                    break;
                case VolumeKind.Capsule:
                    var axis = Vector3.Transform(new Vector3(0, MathF.Max(0, v.Height / 2 - v.Radius), 0), v.Rotation);
                    DrawCapsuleWires(Mirror(v.Position - axis), Mirror(v.Position + axis), v.Radius, 8, 3, colour);
                    break;
                default:
                    DrawBoxWires(v.Position, v.Rotation, v.Size / 2, colour);
                    break;
            }
        }
        volumes.Clear();
    }

    /// <summary>A turned box: its twelve edges between corners placed in the world.</summary>
    static void DrawBoxWires(Vector3 centre, Quaternion rotation, Vector3 half, Color colour)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            c[i] = Mirror(centre + Vector3.Transform(corner, rotation));
        }
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) DrawLine3D(c[i], c[i | bit], colour);
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) Unload(g);
        meshes.Clear();
        foreach (var b in batches.Values) if (b.Capacity > 0) UnloadMesh(b.Gpu);
        batches.Clear();
        UnloadShader(discShader);
        UnloadMaterial(material); // unloads the shader with it
    }
}
