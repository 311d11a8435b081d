using System.Diagnostics;
using System.Numerics;
using FestivalArcher.Hosts.Window;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Benchmarks;

/// <summary>
/// One captured frame drawn again and again by plain raylib calls: the same meshes, matrices,
/// tints, lights, sky, particle discs and UI, with no scene, no culling, no sorting, no game.
/// </summary>
internal static unsafe class RawFrames
{
    const int RlQuads = 7;

    public static Stats Measure(FrameCapture capture, int frames)
    {
        var clock = Stopwatch.StartNew();
        var t = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = clock.ElapsedTicks;
            BeginDrawing();
            Replay(capture);
            EndDrawing();
            t[i] = (clock.ElapsedTicks - t0) * 1000.0 / Stopwatch.Frequency;
        }
        return new Stats(t);
    }

    static void Replay(FrameCapture c)
    {
        var ops = c.Ops;
        var lights = c.Lights;
        var discs = c.Discs;
        var corners = c.Corners;
        var material = c.Material;
        var shader = c.Lit;
        Span<Vector3> lightPos = stackalloc Vector3[LitShader.MaxLights];
        Span<Vector3> lightColor = stackalloc Vector3[LitShader.MaxLights];
        Span<float> lightRange = stackalloc float[LitShader.MaxLights];
        int disc = 0;
        for (int i = 0; i < ops.Count; i++)
        {
            var op = ops[i];
            switch (op.Kind)
            {
                case FrameCapture.Kind.Clear: ClearBackground(op.A); break;
                case FrameCapture.Kind.Camera:
                    Rlgl.SetClipPlanes(op.F0, op.F1);
                    BeginMode3D(op.Camera);
                    break;
                case FrameCapture.Kind.End3D: EndMode3D(); break;
                case FrameCapture.Kind.Uniforms:
                    SetShaderValue(shader, c.LocAmbient, &op.V0, ShaderUniformDataType.Vec3);
                    SetShaderValue(shader, c.LocSunDir, &op.V1, ShaderUniformDataType.Vec3);
                    SetShaderValue(shader, c.LocSunColor, &op.V2, ShaderUniformDataType.Vec3);
                    SetShaderValue(shader, c.LocFogColor, &op.V3, ShaderUniformDataType.Vec3);
                    SetShaderValue(shader, c.LocFogDensity, &op.F0, ShaderUniformDataType.Float);
                    SetShaderValue(shader, c.LocViewPos, &op.V4, ShaderUniformDataType.Vec3);
                    break;
                case FrameCapture.Kind.Mesh:
                    SetShaderValue(shader, c.LocUnlit, &op.I0, ShaderUniformDataType.Int);
                    if (op.I0 == 0)
                    {
                        int n = op.I2;
                        for (int k = 0; k < n; k++) (lightPos[k], lightColor[k], lightRange[k]) = lights[op.I1 + k];
                        SetShaderValue(shader, c.LocLightCount, &n, ShaderUniformDataType.Int);
                        if (n > 0)
                        {
                            fixed (Vector3* p = lightPos) SetShaderValueV(shader, c.LocLightPos, p, ShaderUniformDataType.Vec3, n);
                            fixed (Vector3* q = lightColor) SetShaderValueV(shader, c.LocLightColor, q, ShaderUniformDataType.Vec3, n);
                            fixed (float* g = lightRange) SetShaderValueV(shader, c.LocLightRange, g, ShaderUniformDataType.Float, n);
                        }
                    }
                    material.Maps[(int)MaterialMapIndex.Diffuse].Color = op.A;
                    DrawMesh(op.Mesh, material, op.M);
                    break;
                case FrameCapture.Kind.Gradient:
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
                case FrameCapture.Kind.DepthTest:
                    if (op.I0 != 0) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
                    break;
                case FrameCapture.Kind.Flush: Rlgl.DrawRenderBatchActive(); break;
                case FrameCapture.Kind.ParticlesBegin:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    Rlgl.DisableBackfaceCulling();
                    BeginShaderMode(c.Disc);
                    Rlgl.Begin(RlQuads);
                    break;
                case FrameCapture.Kind.ParticleBlend:
                    disc = Discs(discs, corners, disc, op.I1);
                    Rlgl.End();
                    if (op.I0 != 0) BeginBlendMode(BlendMode.Additive); else EndBlendMode();
                    Rlgl.Begin(RlQuads);
                    break;
                case FrameCapture.Kind.ParticlesEnd:
                    disc = Discs(discs, corners, disc, op.I1);
                    Rlgl.End();
                    if (op.I0 != 0) EndBlendMode();
                    Rlgl.DrawRenderBatchActive();
                    EndShaderMode();
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.EnableDepthMask();
                    break;
                case FrameCapture.Kind.Rect: DrawRectangleRec(op.R, op.A); break;
                case FrameCapture.Kind.RectLines: DrawRectangleLinesEx(op.R, op.F0, op.A); break;
                case FrameCapture.Kind.Rounded: DrawRectangleRounded(op.R, op.F0, op.I0, op.A); break;
                case FrameCapture.Kind.RoundedLines: DrawRectangleRoundedLinesEx(op.R, op.F0, op.I0, op.F1, op.A); break;
                case FrameCapture.Kind.Circle: DrawCircleV(op.P, op.F0, op.A); break;
                case FrameCapture.Kind.Ring: DrawRing(op.P, op.F0, op.F1, op.R.X, op.R.Y, op.I0, op.A); break;
                case FrameCapture.Kind.Text:
                    fixed (byte* s = op.Text) DrawTextEx(op.Font, (sbyte*)s, op.P, op.F0, op.F1, op.A);
                    break;
            }
        }
    }

    /// <summary>The discs from <paramref name="from"/> up to <paramref name="to"/>, each its colour and twelve corners.</summary>
    static int Discs(List<(Color color, int first)> discs, List<(Vector2 uv, Vector3 at)> corners, int from, int to)
    {
        for (int d = from; d < to; d++)
        {
            var (col, first) = discs[d];
            int end = d + 1 < discs.Count ? discs[d + 1].first : corners.Count;
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            for (int k = first; k < end; k++)
            {
                var (uv, at) = corners[k];
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex3f(at.X, at.Y, at.Z);
            }
        }
        return to;
    }
}
