using System.Numerics;
using FestivalArcher.Engine;
using EMesh = FestivalArcher.Engine.Mesh;

namespace FestivalArcher.Hosts.Window;

/// <summary>What of the scene is drawn this frame: the objects in view, each with the model its size on screen calls for.</summary>
internal sealed partial class SceneRenderer
{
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

    Item[] items = new Item[256];
    int itemCount;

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

    /// <summary>Draw stand-ins and lighter models for small far meshes; off, every mesh is drawn whole (to compare pictures).</summary>
    public bool StandIns { get; set; } = true;

    /// <summary>Copies drawn with their lighter model this frame.</summary>
    public int MidDetailsDrawn { get; private set; }
    /// <summary>Copies drawn with their near model this frame.</summary>
    public int NearDetailsDrawn { get; private set; }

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
}
