using System.Numerics;
using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// The scene's notices for the player (a damaged save set aside, progress kept in memory only),
/// as a strip along the bottom of the window, or along the top while the bottom would cover a line
/// that must stay clear (<see cref="Widget.KeepClear"/>: the options' status line). Each shows for
/// <see cref="ShowSeconds"/> and fades; a click or tap on the strip dismisses them all, and that
/// press never reaches the game.
/// </summary>
internal sealed class NoticeBoard
{
    public const float ShowSeconds = 8f;
    const float FadeSeconds = 0.6f;

    static readonly Utf8Text Hint = Utf8Text.Of("click to dismiss");

    readonly TextPainter text;
    Utf8Text[] texts = new Utf8Text[4];
    float[] remaining = new float[4];
    int seen;
    RectF strip;
    bool stripShown;
    bool pointerWasDown, claiming;

    public NoticeBoard(TextPainter text) => this.text = text;

    /// <summary>Notices on screen now.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < seen; i++) if (remaining[i] > 0) n++;
            return n;
        }
    }

    /// <summary>Take in new notices and count down the shown ones by real time.</summary>
    public void Advance(Scene scene, float seconds)
    {
        var list = scene.Notices;
        for (; seen < list.Count; seen++)
        {
            if (seen == texts.Length)
            {
                Array.Resize(ref texts, seen * 2);
                Array.Resize(ref remaining, seen * 2);
            }
            texts[seen] = Utf8Text.Of(list[seen]);
            remaining[seen] = ShowSeconds;
        }
        for (int i = 0; i < seen; i++) remaining[i] = MathF.Max(0, remaining[i] - seconds);
    }

    public void DismissAll() => Array.Clear(remaining);

    /// <summary>
    /// Whether the pointer belongs to the notices this frame: a press that starts on the strip
    /// dismisses them, and the game sees no press until that one is let go.
    /// </summary>
    public bool Claims(Vector2 at, bool down)
    {
        if (down && !pointerWasDown && stripShown && strip.Contains(at))
        {
            DismissAll();
            claiming = true;
        }
        if (!down) claiming = false;
        pointerWasDown = down;
        return claiming;
    }

    /// <summary>Where the strip was drawn last (empty when none showed).</summary>
    internal RectF Strip => stripShown ? strip : default;

    /// <summary>
    /// The strip for <paramref name="lines"/> notices: along the bottom, or along the top when the
    /// bottom would cover one of <paramref name="keepClear"/> and the top would not.
    /// </summary>
    internal static RectF Layout(Vector2 screen, float scale, int lines, List<RectF> keepClear)
    {
        var (size, lineH, pad) = Metrics(scale);
        float h = lineH * lines + size + 2 * pad;
        var bottom = new RectF(0, screen.Y - h, screen.X, h);
        if (!OverlapsAny(bottom, keepClear)) return bottom;
        var top = new RectF(0, 0, screen.X, h);
        return OverlapsAny(top, keepClear) ? bottom : top;
    }

    static (float Size, float LineH, float Pad) Metrics(float scale)
    {
        float size = 22 * MathF.Max(scale, 0.6f);
        return (size, size * 1.5f, 8 * scale);
    }

    static bool OverlapsAny(RectF r, List<RectF> rects)
    {
        for (int i = 0; i < rects.Count; i++)
            if (r.Overlaps(rects[i])) return true;
        return false;
    }

    public void Draw(Vector2 screen, float scale, List<RectF> keepClear)
    {
        int n = Showing;
        stripShown = n > 0;
        if (n == 0) return;
        var (size, lineH, pad) = Metrics(scale);
        strip = Layout(screen, scale, n, keepClear);

        float alpha = 0;
        for (int i = 0; i < seen; i++) alpha = MathF.Max(alpha, Math.Clamp(remaining[i] / FadeSeconds, 0, 1));
        DrawRectangleRec(new Rectangle(strip.X, strip.Y, strip.W, strip.H), new Color((byte)20, (byte)10, (byte)30, (byte)(220 * alpha)));
        DrawRectangleRec(new Rectangle(strip.X, strip.Y, strip.W, MathF.Max(1, 2 * scale)), new Color((byte)255, (byte)180, (byte)80, (byte)(255 * alpha)));

        float y = strip.Y + pad;
        for (int i = 0; i < seen; i++)
        {
            if (remaining[i] <= 0) continue;
            byte a = (byte)(255 * Math.Clamp(remaining[i] / FadeSeconds, 0, 1));
            text.Draw(text.Regular, texts[i], new RectF(16 * scale, y, screen.X - 32 * scale, lineH), size, TextAlign.Center, new Color((byte)255, (byte)225, (byte)170, a));
            y += lineH;
        }
        text.Draw(text.Regular, Hint, new RectF(16 * scale, y, screen.X - 32 * scale, size), size * 0.7f, TextAlign.Center, new Color((byte)200, (byte)190, (byte)210, (byte)(200 * alpha)));
    }
}
