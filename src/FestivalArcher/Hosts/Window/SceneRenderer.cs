using System.Numerics;
using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// Draws the 3D scene: sky, lit meshes, point lights, fog, particles. The engine's world is
/// left-handed; raylib's is right-handed. The conversion (mirror z) happens here and only here:
/// meshes are mirrored at upload (with their triangle order reversed, since a mirror flips
/// winding), object matrices become M·W·M, and every world point handed to raylib goes through Mirror.
/// The frame is drawn here; what is in view, the lights, the meshes on the GPU, the batches, the
/// particles and the volume outlines each have a file of their own.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    static readonly Matrix4x4 M = Matrix4x4.CreateScale(1, 1, -1);

    readonly Shader shader;
    Material material;
    readonly Shader discShader;

    float[] transparentKeys = new float[64];
    int[] transparentIdx = new int[64];
    float[] opaqueKeys = new float[256];
    int[] opaqueIdx = new int[256];
    long frame;

    readonly int locAmbient, locSunDir, locSunColor, locFogColor, locFogDensity, locViewPos, locUnlit,
        locLightCount, locLightPos, locLightColor, locLightRange;

    // camera state of the frame, in engine space
    Vector3 camPos;
    Quaternion camRot, camInv;
    float tanV, tanH, near, far;
    Camera3D rlCamera;

    public int TrianglesDrawn { get; private set; }
    public int ObjectsDrawn { get; private set; }

    /// <summary>Meshes put on the GPU this frame (new or changed meshes, batches grown): the frames that pay for an upload.</summary>
    public int Uploads { get; private set; }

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

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine world matrix as raylib's DrawMesh wants it (mirrored, column-major).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world) => Matrix4x4.Transpose(M * world * M);

    static Vector3 Rgb(Rgba c, float k = 1) => new(c.R / 255f * k, c.G / 255f * k, c.B / 255f * k);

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

    const int RlQuads = 7;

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
