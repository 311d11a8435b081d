using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// The raylib calls one drawn frame made, in order, with everything they were given: the
/// benchmark draws the list again with no scene behind it, to see what the engine adds. Filled
/// only while a host's capture is set; nothing records otherwise.
/// </summary>
internal sealed unsafe class FrameCapture
{
    const int RlQuads = 7;

    internal enum Kind : byte
    {
        Clear, Camera, End3D, Uniforms, Mesh, Gradient, DepthTest, Flush, StartFilling, ParticlesBegin, ParticleBlend, ParticlesEnd, Snapshot,
        TextureBegin, TextureEnd, PremultipliedBegin, BlendEnd, ScissorBegin, ScissorEnd,
        Rect, RectLines, Rounded, RoundedLines, Text, Circle, Ring, Picture,
    }

    internal struct Op
    {
        public Kind Kind;
        public Color A, B;
        public Rectangle R, S;
        public Texture2D Texture;
        public RenderTexture2D Target;
        public float F0, F1, F2;
        public int I0, I1, I2;
        public Vector3 V0, V1, V2, V3, V4, V5;
        public Vector2 P;
        public Matrix4x4 M;
        public RlMesh Mesh;
        public Camera3D Camera;
        public Font Font;
    }

    public readonly List<Op> Ops = new();
    /// <summary>Per mesh draw: up to four lights (position, colour, range).</summary>
    public readonly List<(Vector3 pos, Vector3 color, float range)> Lights = new();
    /// <summary>The particle discs' corners: colour once per disc, then texture coordinate and position.</summary>
    public readonly List<(Color color, int first)> Discs = new();
    public readonly List<(Vector2 uv, Vector3 at)> Corners = new();
    /// <summary>The texts' bytes, each zero-terminated, one after another (a text op holds its offset).</summary>
    public readonly List<byte> TextBytes = new();

    public Shader Lit, Disc;
    public Material Material;
    public int LocAmbient, LocSunDir, LocSunColor, LocFogColor, LocFogDensity, LocViewPos, LocUnlit, LocLightCount, LocLightPos, LocLightColor, LocLightRange;

    public int MeshDraws { get; private set; }

    /// <summary>The UI shapes, texts and pictures drawn onto the window, not into a kept picture.</summary>
    public int WindowUiOps
    {
        get
        {
            int n = 0, inTexture = 0;
            foreach (var op in Ops)
            {
                if (op.Kind == Kind.TextureBegin) inTexture++;
                else if (op.Kind == Kind.TextureEnd) inTexture--;
                else if (inTexture == 0 && op.Kind >= Kind.Rect) n++;
            }
            return n;
        }
    }

    public void Clear()
    {
        Ops.Clear();
        Lights.Clear();
        Discs.Clear();
        Corners.Clear();
        TextBytes.Clear();
        MeshDraws = 0;
    }

    /// <summary>The sizes of what a frame recorded: ops, lights, discs, corners, text bytes.</summary>
    public readonly record struct Size(int Ops, int Lights, int Discs, int Corners, int TextBytes)
    {
        public static Size Max(Size a, Size b) => new(Math.Max(a.Ops, b.Ops), Math.Max(a.Lights, b.Lights), Math.Max(a.Discs, b.Discs), Math.Max(a.Corners, b.Corners), Math.Max(a.TextBytes, b.TextBytes));
    }

    public Size Recorded => new(Ops.Count, Lights.Count, Discs.Count, Corners.Count, TextBytes.Count);

    /// <summary>Room for a frame of <paramref name="size"/> and half as much again, so recording one allocates nothing.</summary>
    public void MakeRoomFor(Size size)
    {
        Ops.EnsureCapacity(Room(size.Ops));
        Lights.EnsureCapacity(Room(size.Lights));
        Discs.EnsureCapacity(Room(size.Discs));
        Corners.EnsureCapacity(Room(size.Corners));
        TextBytes.EnsureCapacity(Room(size.TextBytes));
    }

    static int Room(int count) => count + count / 2 + 256;

    /// <summary>What the lists hold room for; it changes only when a recording made more.</summary>
    public long Capacity => (long)Ops.Capacity + Lights.Capacity + Discs.Capacity + Corners.Capacity + TextBytes.Capacity;

    void Add(Op op) => Ops.Add(op);

    public void Cleared(Color c) => Add(new Op { Kind = Kind.Clear, A = c });
    public void Camera(Camera3D camera, float near, float far) => Add(new Op { Kind = Kind.Camera, Camera = camera, F0 = near, F1 = far });
    public void End3D() => Add(new Op { Kind = Kind.End3D });
    public void DepthTest(bool on) => Add(new Op { Kind = Kind.DepthTest, I0 = on ? 1 : 0 });
    public void Flush() => Add(new Op { Kind = Kind.Flush });
    public void StartFilling() => Add(new Op { Kind = Kind.StartFilling });

    public void Uniforms(Vector3 ambient, Vector3 sunDir, Vector3 sunColor, Vector3 fogColor, float fogDensity, Vector3 viewPos) =>
        Add(new Op { Kind = Kind.Uniforms, V0 = ambient, V1 = sunDir, V2 = sunColor, V3 = fogColor, F0 = fogDensity, V4 = viewPos });

    public void Mesh(RlMesh mesh, Matrix4x4 transform, Color tint, bool unlit, ReadOnlySpan<Vector3> lightPos, ReadOnlySpan<Vector3> lightColor, ReadOnlySpan<float> lightRange, int lights)
    {
        int first = Lights.Count;
        for (int i = 0; i < lights; i++) Lights.Add((lightPos[i], lightColor[i], lightRange[i]));
        Add(new Op { Kind = Kind.Mesh, Mesh = mesh, M = transform, A = tint, I0 = unlit ? 1 : 0, I1 = first, I2 = unlit ? 0 : lights });
        MeshDraws++;
    }

    public void Gradient(float x, float y, float w, float h, Color top, Color bottom, float z) =>
        Add(new Op { Kind = Kind.Gradient, R = new Rectangle(x, y, w, h), A = top, B = bottom, F0 = z });

    public void ParticlesBegin() => Add(new Op { Kind = Kind.ParticlesBegin });
    public void ParticleBlend(bool additive) => Add(new Op { Kind = Kind.ParticleBlend, I0 = additive ? 1 : 0, I1 = Discs.Count });
    public void ParticlesEnd(bool additive) => Add(new Op { Kind = Kind.ParticlesEnd, I0 = additive ? 1 : 0, I1 = Discs.Count });
    public void DiscBegin(Color c) => Discs.Add((c, Corners.Count));
    public void Corner(Vector2 uv, Vector3 at) => Corners.Add((uv, at));

    public void Rect(Rectangle r, Color c) => Add(new Op { Kind = Kind.Rect, R = r, A = c });
    public void RectLines(Rectangle r, float thick, Color c) => Add(new Op { Kind = Kind.RectLines, R = r, F0 = thick, A = c });
    public void Rounded(Rectangle r, float round, int segments, Color c) => Add(new Op { Kind = Kind.Rounded, R = r, F0 = round, I0 = segments, A = c });
    public void RoundedLines(Rectangle r, float round, int segments, float thick, Color c) => Add(new Op { Kind = Kind.RoundedLines, R = r, F0 = round, I0 = segments, F1 = thick, A = c });
    public void Circle(Vector2 centre, float radius, Color c) => Add(new Op { Kind = Kind.Circle, P = centre, F0 = radius, A = c });
    public void Ring(Vector2 centre, float inner, float outer, float from, float to, int segments, Color c) =>
        Add(new Op { Kind = Kind.Ring, P = centre, F0 = inner, F1 = outer, R = new Rectangle(from, to, 0, 0), I0 = segments, A = c });

    /// <summary>A kept picture (a panel's widgets, premultiplied) drawn from <paramref name="source"/> onto <paramref name="at"/>.</summary>
    public void Picture(Texture2D texture, Rectangle source, Rectangle at, bool premultiplied) =>
        Add(new Op { Kind = Kind.Picture, Texture = texture, S = source, R = at, I0 = premultiplied ? 1 : 0 });

    /// <summary>What follows is drawn into <paramref name="target"/> (a kept panel's picture, the frozen view), up to <see cref="TextureEnd"/>.</summary>
    public void TextureBegin(RenderTexture2D target) => Add(new Op { Kind = Kind.TextureBegin, Target = target });
    public void TextureEnd() => Add(new Op { Kind = Kind.TextureEnd });
    /// <summary>What follows blends its colour as usual and sums its coverage, up to <see cref="BlendEnd"/>: a kept picture's premultiplied widgets.</summary>
    public void PremultipliedBegin() => Add(new Op { Kind = Kind.PremultipliedBegin });
    public void BlendEnd() => Add(new Op { Kind = Kind.BlendEnd });
    /// <summary>What follows is clipped to a rectangle in whole pixels, up to <see cref="ScissorEnd"/>.</summary>
    public void ScissorBegin(int x, int y, int w, int h) => Add(new Op { Kind = Kind.ScissorBegin, I0 = x, I1 = y, I2 = w, F0 = h });
    public void ScissorEnd() => Add(new Op { Kind = Kind.ScissorEnd });

    /// <summary>The frozen 3D view behind a screen that covers it, copied over the whole window unblended.</summary>
    public void Snapshot(Texture2D texture, Rectangle source, Rectangle at) =>
        Add(new Op { Kind = Kind.Snapshot, Texture = texture, S = source, R = at });

    public void Text(Font font, ReadOnlySpan<byte> zeroTerminated, Vector2 at, float size, float spacing, Color c)
    {
        Add(new Op { Kind = Kind.Text, Font = font, I0 = TextBytes.Count, P = at, F0 = size, F1 = spacing, A = c });
        TextBytes.AddRange(zeroTerminated);
    }

    /// <summary>
    /// Make the recorded calls again into the current frame, between BeginDrawing and EndDrawing:
    /// plain raylib, no scene behind it. A breakdown may leave parts out.
    /// </summary>
    public void Replay(Leave leave = Leave.Nothing)
    {
        var ops = Ops;
        var material = Material;
        var shader = Lit;
        Span<Vector3> lightPos = stackalloc Vector3[LitShader.MaxLights];
        Span<Vector3> lightColor = stackalloc Vector3[LitShader.MaxLights];
        Span<float> lightRange = stackalloc float[LitShader.MaxLights];
        int disc = 0;
        for (int i = 0; i < ops.Count; i++)
        {
            var op = ops[i];
            if ((leave & Leave.Ui) != 0 && op.Kind >= Kind.Rect) continue;
            if ((leave & Leave.Particles) != 0 && op.Kind is Kind.ParticlesBegin or Kind.ParticleBlend or Kind.ParticlesEnd) continue;
            switch (op.Kind)
            {
                case Kind.Clear: ClearBackground(op.A); break;
                case Kind.Camera:
                    Rlgl.SetClipPlanes(op.F0, op.F1);
                    BeginMode3D(op.Camera);
                    break;
                case Kind.End3D: EndMode3D(); break;
                case Kind.Uniforms:
                    SetShaderValue(shader, LocAmbient, &op.V0, ShaderUniformDataType.Vec3);
                    SetShaderValue(shader, LocSunDir, &op.V1, ShaderUniformDataType.Vec3);
                    SetShaderValue(shader, LocSunColor, &op.V2, ShaderUniformDataType.Vec3);
                    SetShaderValue(shader, LocFogColor, &op.V3, ShaderUniformDataType.Vec3);
                    SetShaderValue(shader, LocFogDensity, &op.F0, ShaderUniformDataType.Float);
                    SetShaderValue(shader, LocViewPos, &op.V4, ShaderUniformDataType.Vec3);
                    break;
                case Kind.Mesh:
                    if ((leave & Leave.Meshes) != 0) break;
                    if ((leave & Leave.Uniforms) == 0) SetShaderValue(shader, LocUnlit, &op.I0, ShaderUniformDataType.Int);
                    if (op.I0 == 0 && (leave & Leave.Uniforms) == 0)
                    {
                        int n = op.I2;
                        for (int k = 0; k < n; k++) (lightPos[k], lightColor[k], lightRange[k]) = Lights[op.I1 + k];
                        SetShaderValue(shader, LocLightCount, &n, ShaderUniformDataType.Int);
                        if (n > 0)
                        {
                            fixed (Vector3* p = lightPos) SetShaderValueV(shader, LocLightPos, p, ShaderUniformDataType.Vec3, n);
                            fixed (Vector3* q = lightColor) SetShaderValueV(shader, LocLightColor, q, ShaderUniformDataType.Vec3, n);
                            fixed (float* g = lightRange) SetShaderValueV(shader, LocLightRange, g, ShaderUniformDataType.Float, n);
                        }
                    }
                    material.Maps[(int)MaterialMapIndex.Diffuse].Color = op.A;
                    DrawMesh(op.Mesh, material, op.M);
                    break;
                case Kind.Gradient:
                    if ((leave & Leave.Sky) != 0) break;
                    Rlgl.Begin(RlQuads);
                    Rlgl.Color4ub(op.A.R, op.A.G, op.A.B, op.A.A);
                    Rlgl.Vertex3f(op.R.X, op.R.Y, op.F0);
                    Rlgl.Color4ub(op.B.R, op.B.G, op.B.B, op.B.A);
                    Rlgl.Vertex3f(op.R.X, op.R.Y + op.R.Height, op.F0);
                    Rlgl.Vertex3f(op.R.X + op.R.Width, op.R.Y + op.R.Height, op.F0);
                    Rlgl.Color4ub(op.A.R, op.A.G, op.A.B, op.A.A);
                    Rlgl.Vertex3f(op.R.X + op.R.Width, op.R.Y, op.F0);
                    Rlgl.End();
                    break;
                case Kind.DepthTest:
                    if (op.I0 != 0) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
                    break;
                case Kind.Flush: Rlgl.DrawRenderBatchActive(); break;
                case Kind.StartFilling: Presenter.StartFilling(); break;
                case Kind.ParticlesBegin:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    Rlgl.DisableBackfaceCulling();
                    BeginShaderMode(Disc);
                    Rlgl.Begin(RlQuads);
                    break;
                case Kind.ParticleBlend:
                    disc = DrawDiscs(disc, op.I1);
                    Rlgl.End();
                    if (op.I0 != 0) BeginBlendMode(BlendMode.Additive); else EndBlendMode();
                    Rlgl.Begin(RlQuads);
                    break;
                case Kind.ParticlesEnd:
                    disc = DrawDiscs(disc, op.I1);
                    Rlgl.End();
                    if (op.I0 != 0) EndBlendMode();
                    Rlgl.DrawRenderBatchActive();
                    EndShaderMode();
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.EnableDepthMask();
                    break;
                case Kind.Rect: DrawRectangleRec(op.R, op.A); break;
                case Kind.RectLines: DrawRectangleLinesEx(op.R, op.F0, op.A); break;
                case Kind.Rounded: DrawRectangleRounded(op.R, op.F0, op.I0, op.A); break;
                case Kind.RoundedLines: DrawRectangleRoundedLinesEx(op.R, op.F0, op.I0, op.F1, op.A); break;
                case Kind.Circle: DrawCircleV(op.P, op.F0, op.A); break;
                case Kind.Ring: DrawRing(op.P, op.F0, op.F1, op.R.X, op.R.Y, op.I0, op.A); break;
                case Kind.Snapshot:
                    if ((leave & Leave.Meshes) != 0) break;
                    Unblended(op.Texture, op.S, op.R);
                    break;
                case Kind.TextureBegin: BeginTextureMode(op.Target); break;
                case Kind.TextureEnd: EndTextureMode(); break;
                case Kind.PremultipliedBegin: BeginPremultiplied(); break;
                case Kind.BlendEnd: EndBlendMode(); break;
                case Kind.ScissorBegin: BeginScissorMode(op.I0, op.I1, op.I2, (int)op.F0); break;
                case Kind.ScissorEnd: EndScissorMode(); break;
                case Kind.Picture:
                    if (op.I0 != 0) BeginBlendMode(BlendMode.AlphaPremultiply);
                    DrawTexturePro(op.Texture, op.S, op.R, Vector2.Zero, 0, Color.White);
                    if (op.I0 != 0) EndBlendMode();
                    break;
                case Kind.Text:
                    fixed (byte* s = CollectionsMarshal.AsSpan(TextBytes)) DrawTextEx(op.Font, (sbyte*)(s + op.I0), op.P, op.F0, op.F1, op.A);
                    break;
            }
        }
    }

    /// <summary>A texture copied as it is, blending off (it is opaque, and the copy is cheaper so).</summary>
    static void Unblended(Texture2D texture, Rectangle source, Rectangle at)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawTexturePro(texture, source, at, Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // drawn now and recorded as drawn, when a frame is being recorded

    /// <summary>Draw into <paramref name="target"/> from here on, up to <see cref="EndTexture"/>.</summary>
    public static void BeginTexture(FrameCapture? capture, RenderTexture2D target)
    {
        BeginTextureMode(target);
        capture?.TextureBegin(target);
    }

    public static void EndTexture(FrameCapture? capture)
    {
        EndTextureMode();
        capture?.TextureEnd();
    }

    /// <summary>Premultiplied blending from here on, up to <see cref="EndBlend"/>.</summary>
    public static void BeginPremultiplied(FrameCapture? capture)
    {
        BeginPremultiplied();
        capture?.PremultipliedBegin();
    }

    public static void EndBlend(FrameCapture? capture)
    {
        EndBlendMode();
        capture?.BlendEnd();
    }

    /// <summary>A picture copied unblended (see <see cref="Unblended"/>), recorded as a snapshot.</summary>
    public static void CopyUnblended(FrameCapture? capture, Texture2D texture, Rectangle source, Rectangle at)
    {
        Unblended(texture, source, at);
        capture?.Snapshot(texture, source, at);
    }

    /// <summary>Colour blended as usual, coverage summed: what is drawn lands premultiplied, as a kept picture holds it.</summary>
    static void BeginPremultiplied()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>Parts of the picture a breakdown leaves out.</summary>
    [Flags]
    public enum Leave { Nothing = 0, Meshes = 1, Sky = 2, Particles = 4, Ui = 8, Uniforms = 16 }

    /// <summary>The discs from <paramref name="from"/> up to <paramref name="to"/>, each its colour and twelve corners.</summary>
    int DrawDiscs(int from, int to)
    {
        for (int d = from; d < to; d++)
        {
            var (col, first) = Discs[d];
            int end = d + 1 < Discs.Count ? Discs[d + 1].first : Corners.Count;
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            for (int k = first; k < end; k++)
            {
                var (uv, at) = Corners[k];
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex3f(at.X, at.Y, at.Z);
            }
        }
        return to;
    }
}
