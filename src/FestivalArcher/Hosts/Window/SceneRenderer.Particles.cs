using System.Numerics;
using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Hosts.Window;

/// <summary>Particles as soft discs facing the camera.</summary>
internal sealed partial class SceneRenderer
{
    struct ParticleItem
    {
        public ParticleEmitter Emitter;
        /// <summary>The emitter object's world matrix, for particles kept in its own frame.</summary>
        public Matrix4x4 World;
    }

    // the fair's fires and a win's fireworks burn in more emitters at once than a smaller start holds
    ParticleItem[] particles = new ParticleItem[128];
    int particleCount;

    public int ParticlesDrawn { get; private set; }
    /// <summary>Draws the particles took this frame.</summary>
    public int ParticleBatches { get; private set; }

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

    void AddParticles(ParticleEmitter emitter, in Matrix4x4 world)
    {
        if (particleCount == particles.Length) Array.Resize(ref particles, particles.Length * 2);
        particles[particleCount++] = new ParticleItem { Emitter = emitter, World = world };
    }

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
}
