using System.Globalization;
using System.Numerics;
using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// F3: a graph of the last 120 frame times and the scene's counts. The numbers are formatted
/// into a reused byte buffer four times a second, so showing it allocates nothing.
/// </summary>
internal sealed class DebugOverlay
{
    const int History = 120;
    readonly float[] frameMs = new float[History];
    int head, recorded;
    float sinceText = float.MaxValue;
    readonly Utf8Text text = new() { Bytes = new byte[512] };

    public bool Visible { get; set; }

    public void Record(float seconds)
    {
        frameMs[head] = seconds * 1000f;
        head = (head + 1) % History;
        if (recorded < History) recorded++;
    }

    /// <summary>
    /// Frames a second and the mean frame time in tenths of a millisecond, both from the frames
    /// recorded (the clock's own count would disagree with the graph beside it).
    /// </summary>
    internal (int Fps, int FrameTenths) Figures()
    {
        if (recorded == 0) return (0, 0);
        float sum = 0;
        for (int i = 0; i < recorded; i++) sum += frameMs[i];
        float mean = sum / recorded;
        return (mean > 0 ? (int)MathF.Round(1000f / mean) : 0, (int)MathF.Round(mean * 10));
    }

    public void Draw(Scene scene, SceneRenderer renderer, TextPainter painter, float realSeconds, float scale)
    {
        if (!Visible) return;
        float k = MathF.Max(0.75f, scale);
        float x = 10 * k, y = 10 * k, w = History * 2 * k, h = 60 * k;
        DrawRectangleRec(new Rectangle(x - 6 * k, y - 6 * k, w + 12 * k, h + 100 * k), new Color(0, 0, 0, 170));

        // graph: bars per frame, with lines at 16.7 ms (60 fps) and 33.3 ms (30 fps)
        const float fullMs = 50f;
        float bar = w / History;
        for (int i = 0; i < History; i++)
        {
            float ms = frameMs[(head + i) % History];
            float bh = MathF.Min(ms / fullMs, 1f) * h;
            var c = ms <= 17.5f ? new Color(90, 220, 120, 230) : ms <= 34f ? new Color(240, 200, 80, 230) : new Color(240, 80, 70, 230);
            DrawRectangleRec(new Rectangle(x + i * bar, y + h - bh, MathF.Max(1, bar - 1), bh), c);
        }
        DrawLineEx(new Vector2(x, y + h - h * 16.7f / fullMs), new Vector2(x + w, y + h - h * 16.7f / fullMs), 1, new Color(255, 255, 255, 120));
        DrawLineEx(new Vector2(x, y + h - h * 33.3f / fullMs), new Vector2(x + w, y + h - h * 33.3f / fullMs), 1, new Color(255, 255, 255, 70));

        sinceText += realSeconds;
        if (sinceText >= 0.25f)
        {
            sinceText = 0;
            Format(scene, renderer);
        }
        painter.DrawAt(painter.Regular, text, new Vector2(x, y + h + 6 * k), 15 * k, new Color(235, 235, 235, 255));
    }

    void Format(Scene scene, SceneRenderer r)
    {
        var (fps, tenths) = Figures();
        // written piece by piece: an interpolated handler boxes each number until the JIT has tiered it up
        var w = new ByteWriter(text.Bytes.AsSpan(0, text.Bytes.Length - 1));
        w.Put("FPS "u8); w.Put(fps);
        w.Put("   frame "u8); w.Put(tenths / 10); w.Put("."u8); w.Put(tenths % 10); w.Put(" ms\nobjects "u8);
        w.Put(scene.ObjectCount); w.Put("   routines "u8); w.Put(scene.Routines.Count);
        w.Put("   contacts "u8); w.Put(scene.Physics.ContactCount);
        w.Put("\ntriangles "u8); w.Put(r.TrianglesDrawn); w.Put("   meshes "u8); w.Put(r.ObjectsDrawn);
        w.Put("   particles "u8); w.Put(r.ParticlesDrawn);
        text.Bytes[w.Length] = 0;
        text.Length = w.Length;
        text.Version++;
    }

    ref struct ByteWriter(Span<byte> into)
    {
        readonly Span<byte> into = into;
        public int Length;

        public void Put(ReadOnlySpan<byte> s)
        {
            int n = Math.Min(s.Length, into.Length - Length);
            s[..n].CopyTo(into[Length..]);
            Length += n;
        }

        public void Put(int v)
        {
            if (v.TryFormat(into[Length..], out int n, default, CultureInfo.InvariantCulture)) Length += n;
        }
    }
}
