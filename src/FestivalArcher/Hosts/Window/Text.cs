using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Hosts.Window;

/// <summary>A null-terminated UTF-8 copy of a text, rebuilt only when its version changes.</summary>
internal sealed class Utf8Text
{
    public byte[] Bytes = new byte[16];
    public int Version = -1;
    public int Length;

    public void Set(string text, int version)
    {
        int n = Encoding.UTF8.GetByteCount(text);
        if (Bytes.Length < n + 1) Bytes = new byte[Math.Max(n + 1, Bytes.Length * 2)];
        Length = Encoding.UTF8.GetBytes(text, 0, text.Length, Bytes, 0);
        Bytes[Length] = 0;
        Version = version;
    }

    public static Utf8Text Of(string text)
    {
        var t = new Utf8Text();
        t.Set(text, 0);
        return t;
    }
}

/// <summary>
/// The fonts and the text drawing: the game's own DejaVu Sans (regular and bold), installed beside
/// the executable on every system, so no system font is looked for; raylib's own font only when
/// those files are missing. Texts are drawn from cached UTF-8 bytes so frames allocate nothing.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    /// <summary>The game's font folder: in its own install folder, never a system one.</summary>
    public static string FontFolder => Path.Combine(AppIdentity.InstallFolder, "fonts");
    public static string RegularPath => Path.Combine(FontFolder, "DejaVuSans.ttf");
    public static string BoldPath => Path.Combine(FontFolder, "DejaVuSans-Bold.ttf");
    // glyphs are rasterised once at these sizes; bold carries titles and countdowns, drawn large
    const int RegularAtlas = 48, BoldAtlas = 80;

    public Font Regular { get; }
    public Font Bold { get; }
    readonly bool ownRegular, ownBold;
    readonly ConditionalWeakTable<Component, Utf8Text> cache = new();

    /// <summary>Set, the texts drawn are recorded into it.</summary>
    public FrameCapture? Capture { get; set; }

    public TextPainter()
    {
        var cps = Codepoints();
        (Regular, ownRegular) = LoadOrDefault(RegularPath, RegularAtlas, cps);
        (Bold, ownBold) = LoadOrDefault(BoldPath, BoldAtlas, cps);
        if (!ownBold && ownRegular) Bold = Regular;
    }

    /// <summary>The text is drawn in the game's own font, not raylib's fallback.</summary>
    public bool OwnFonts => ownRegular;

    /// <summary>The codepoints rasterised into each font's atlas.</summary>
    public static int CodepointCount => Codepoints().Length;

    static (Font, bool) LoadOrDefault(string path, int atlasSize, int[] cps)
    {
        if (File.Exists(path))
        {
            var f = LoadFontEx(path, atlasSize, cps, cps.Length);
            if (IsFontValid(f))
            {
                SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return (f, true);
            }
        }
        return (GetFontDefault(), false);
    }

    /// <summary>ASCII, Latin-1 and Latin Extended-A, and the punctuation and symbols game texts use.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>(420);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        int[] extra = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20B9, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x25B6, 0x23F8 };
        list.AddRange(extra);
        return list.ToArray();
    }

    /// <summary>The cached bytes of a widget's text, refreshed when its version moved.</summary>
    public Utf8Text For(Component owner, string text, int version)
    {
        if (!cache.TryGetValue(owner, out var t))
        {
            t = new Utf8Text();
            cache.Add(owner, t);
        }
        if (t.Version != version) t.Set(text, version);
        return t;
    }

    /// <summary>
    /// Draw text inside a rectangle: aligned, vertically centred, shrunk to fit the width, but
    /// never below <paramref name="least"/> (a longer line then runs past the box).
    /// </summary>
    public unsafe void Draw(Font font, Utf8Text text, RectF rect, float size, TextAlign align, Color color, float least = 0)
    {
        if (text.Length == 0 || size <= 0.5f) return;
        fixed (byte* p = text.Bytes)
        {
            var s = (sbyte*)p;
            float spacing = size * 0.02f;
            var m = MeasureTextEx(font, s, size, spacing);
            if (m.X > rect.W && rect.W > 1)
            {
                float k = MathF.Max(rect.W / m.X, MathF.Min(1, least / size));
                size *= k; spacing *= k; m *= k;
            }
            float x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.W - m.X,
                _ => rect.X + (rect.W - m.X) / 2,
            };
            float y = rect.Y + (rect.H - m.Y) / 2;
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            DrawTextEx(font, s, at, size, spacing, color);
            Capture?.Text(font, text.Bytes.AsSpan(0, text.Length + 1), at, size, spacing, color);
        }
    }

    /// <summary>Text at a point, no fitting (overlays).</summary>
    public unsafe void DrawAt(Font font, Utf8Text text, Vector2 at, float size, Color color)
    {
        if (text.Length == 0) return;
        fixed (byte* p = text.Bytes) DrawTextEx(font, (sbyte*)p, at, size, size * 0.02f, color);
    }

    /// <summary>
    /// The lines of a wrapped label at a width and size, broken again only when its text, the
    /// width or the size changed, so a steady page allocates nothing.
    /// </summary>
    public Wrapped WrappedFor(Label owner, Font font, float width, float size)
    {
        if (!wrapCache.TryGetValue(owner, out var w))
        {
            w = new Wrapped();
            wrapCache.Add(owner, w);
        }
        if (w.Version == owner.TextVersion && w.Width == width && w.Size == size) return w;
        w.Version = owner.TextVersion;
        w.Width = width;
        w.Size = size;
        measureFont = font;
        measureSize = size;
        TextWrap.Wrap(owner.Text, width, measure ??= MeasureRun, w.Breaks);
        while (w.Lines.Count < w.Breaks.Count) w.Lines.Add(new Utf8Text());
        for (int i = 0; i < w.Breaks.Count; i++)
            w.Lines[i].Set(owner.Text.Substring(w.Breaks[i].Start, w.Breaks[i].Length), 0);
        w.Count = w.Breaks.Count;
        return w;
    }

    /// <summary>
    /// The largest size from <paramref name="size"/> down to <paramref name="least"/> at which the
    /// label's text, wrapped at the width, fits the height: grown text gives back its growth before
    /// a line is left out. Looked for again only when the text or the box changed.
    /// </summary>
    public float FittedSize(Label owner, Font font, float width, float height, float size, float least)
    {
        if (!wrapCache.TryGetValue(owner, out var w))
        {
            w = new Wrapped();
            wrapCache.Add(owner, w);
        }
        if (w.FitVersion == owner.TextVersion && w.FitWidth == width && w.FitHeight == height && w.FitFrom == size && w.FitLeast == least) return w.Fitted;
        float s = size;
        WrappedFor(owner, font, width, s);
        while (s > least && w.Count * s * 1.3f > height + 1)
        {
            s = MathF.Max(least, s - 1);
            WrappedFor(owner, font, width, s);
        }
        (w.FitVersion, w.FitWidth, w.FitHeight, w.FitFrom, w.FitLeast, w.Fitted) = (owner.TextVersion, width, height, size, least, s);
        return s;
    }

    internal sealed class Wrapped
    {
        public int Version = -1, Count;
        public float Width, Size;
        // the last fit looked for, and what it found
        public int FitVersion = -1;
        public float FitWidth, FitHeight, FitFrom, FitLeast, Fitted;
        public readonly List<TextLine> Breaks = new();
        public readonly List<Utf8Text> Lines = new();
    }

    readonly ConditionalWeakTable<Label, Wrapped> wrapCache = new();
    readonly Utf8Text measureScratch = new();
    TextWrap.Measure? measure;
    Font measureFont;
    float measureSize;

    float MeasureRun(string text, int start, int length)
    {
        measureScratch.Set(text.Substring(start, length), 0);
        return Measure(measureFont, measureScratch, measureSize).X;
    }

    public unsafe Vector2 Measure(Font font, Utf8Text text, float size)
    {
        if (text.Length == 0) return Vector2.Zero;
        fixed (byte* p = text.Bytes) return MeasureTextEx(font, (sbyte*)p, size, size * 0.02f);
    }

    public void Dispose()
    {
        if (ownRegular) UnloadFont(Regular);
        if (ownBold) UnloadFont(Bold);
    }
}
