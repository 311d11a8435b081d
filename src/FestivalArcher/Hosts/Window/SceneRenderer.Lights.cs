using System.Numerics;
using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Hosts.Window;

/// <summary>The point lights of the frame, and the few nearest an object handed to the shader.</summary>
internal sealed unsafe partial class SceneRenderer
{
    struct Light
    {
        public Vector3 Position;
        public Vector3 Color;
        public float Range;
    }

    Light[] lights = new Light[32];
    int lightCount;

    readonly Vector3[] lightPosBuf = new Vector3[LitShader.MaxLights];
    readonly Vector3[] lightColorBuf = new Vector3[LitShader.MaxLights];
    readonly float[] lightRangeBuf = new float[LitShader.MaxLights];

    void AddLight(PointLight pl, Vector3 position)
    {
        if (pl.Intensity <= 0 || pl.Range <= 0) return;
        if (lightCount == lights.Length) Array.Resize(ref lights, lights.Length * 2);
        lights[lightCount++] = new Light { Position = position, Color = Rgb(pl.Color, pl.Intensity), Range = pl.Range };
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
}
