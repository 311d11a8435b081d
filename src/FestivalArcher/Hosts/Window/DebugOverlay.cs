using System.Globalization;
using System.Numerics;
using System.Text.Unicode;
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
    int head;
    float sinceText = float.MaxValue;
    readonly Utf8Text text = new() { Bytes = new byte[512] };

    public bool Visible { get; set; }

    public void Record(float seconds)
    {
        frameMs[head] = seconds * 1000f;
        head = (head + 1) % History;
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
        float avg = 0;
        for (int i = 0; i < History; i++) avg += frameMs[i];
        avg /= History;
        var span = text.Bytes.AsSpan(0, text.Bytes.Length - 1);
        Utf8.TryWrite(span, CultureInfo.InvariantCulture,
            $"FPS {GetFPS()}   frame {avg:0.0} ms\nobjects {scene.ObjectCount}   routines {scene.Routines.Count}   contacts {scene.Physics.ContactCount}\ntriangles {r.TrianglesDrawn}   meshes {r.ObjectsDrawn}   particles {r.ParticlesDrawn}",
            out int n);
        text.Bytes[n] = 0;
        text.Length = n;
        text.Version++;
    }
}
