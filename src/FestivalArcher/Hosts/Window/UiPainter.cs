using System.Numerics;
using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Hosts.Window;

/// <summary>Draws the UI widgets back to front.</summary>
internal sealed class UiPainter : IDisposable
{
    readonly TextPainter text;

    public UiPainter(TextPainter text)
    {
        this.text = text;
        // binds the native call now (raylib ignores texture 0), so the first eviction in play allocates nothing
        UnloadRenderTexture(default);
    }

    /// <summary>Set, the shapes drawn are recorded into it (the texts by the text painter).</summary>
    public FrameCapture? Capture { get; set; }

    void Rect(Rectangle r, Color c)
    {
        DrawRectangleRec(r, c);
        Capture?.Rect(r, c);
    }

    void RectLines(Rectangle r, float thick, Color c)
    {
        DrawRectangleLinesEx(r, thick, c);
        Capture?.RectLines(r, thick, c);
    }

    void Rounded(Rectangle r, float round, int segments, Color c)
    {
        DrawRectangleRounded(r, round, segments, c);
        Capture?.Rounded(r, round, segments, c);
    }

    void RoundedLines(Rectangle r, float round, int segments, float thick, Color c)
    {
        DrawRectangleRoundedLinesEx(r, round, segments, thick, c);
        Capture?.RoundedLines(r, round, segments, thick, c);
    }

    void Circle(Vector2 centre, float radius, Color c)
    {
        DrawCircleV(centre, radius, c);
        Capture?.Circle(centre, radius, c);
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.W, r.H);

    static Color Shade(Rgba c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    /// <summary>
    /// Draw the widgets; with <paramref name="frozenThrough"/> at or past 0, those up to that
    /// index (the covering veils and all under them) are already in the frozen picture and only
    /// what lies on the last veil is drawn.
    /// </summary>
    public void Draw(Scene scene, Vector2 pointer, int frozenThrough = -1)
    {
        frame++;
        var ui = scene.Ui;
        // checked once here; the rest of the frame's drawing reads the list as built
        int count = ui.DrawList.Count;
        if (overOnly)
        {
            overOnly = false;
            for (int i = 0; i < over.Count; i++) DrawWidget(ui, over[i], ui.RectOf(over[i]), overHovered);
            Unclip();
        }
        else DrawRange(ui, Math.Max(0, frozenThrough), count - 1, Hovered(ui, pointer), CacheEnabled, frozenThrough);
        if ((frame & 63) == 0) EvictUnused();
    }

    /// <summary>The widgets up to and including the covering veils, once, for the frozen picture: none of their kept pictures, nothing under the pointer.</summary>
    public void DrawUnder(UiSystem ui, int through)
    {
        DrawRange(ui, 0, through, null, kept: false, skip: -1);
    }

    void DrawRange(UiSystem ui, int from, int through, Button? hovered, bool kept, int skip)
    {
        var list = ui.BuiltDrawList;
        for (int i = from; i <= through; i++)
        {
            var w = list[i];
            var r = ui.RectOf(w);
            if (i == skip) { }
            else if (w is Panel veil && Veil(veil, r, ui.ScreenSize))
            {
                // see-through panels stacked over the whole window (the menu's backdrop and its
                // dimmer) are blended as one colour: the software renderer pays per blended pixel
                var c = veil.Color;
                while (i + 1 <= through && list[i + 1] is Panel next && Veil(next, ui.RectOf(next), ui.ScreenSize))
                {
                    c = Over(next.Color, c);
                    i++;
                }
                Unclip();
                Rect(ToRect(r), ToColor(c));
            }
            else DrawWidget(ui, w, r, hovered);
            if (list[i] is Panel panel && kept) i = DrawSubtree(ui, panel, i + 1, hovered) - 1;
        }
        Unclip();
    }

    void DrawWidget(UiSystem ui, Widget w, RectF r, Button? hovered)
    {
        float k = ui.Scale;
        if (ui.TryClipOf(w, out var clip))
        {
            // a row scrolled out of its list costs nothing
            if (!clip.Overlaps(r)) return;
            Clip(clip);
        }
        else Unclip();
        switch (w)
        {
            case Panel p: DrawPanel(p, r, k, ui.ScreenSize); break;
            case Label l: DrawLabel(ui, l, r, k); break;
            case FillImage f: DrawFill(f, r, ui.ScreenSize); break;
            case Button b: DrawButton(ui, b, r, k, b == hovered); break;
            case Joystick j: DrawJoystick(j, r); break;
            case Slider sl: DrawSlider(sl, r); break;
            case Icon icon: DrawIcon(icon, r); break;
            case ScrollList list: DrawScrollBar(list, r, k); break;
        }
        if (w.Focused) DrawFocus(r, k);
    }

    // the scissor now in force: consecutive rows of one list share it, so the batch is flushed only at its edges
    bool clipping;
    int clipX, clipY, clipW, clipH;

    void Clip(RectF c)
    {
        int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
        int w = (int)MathF.Ceiling(c.X + c.W) - x, h = (int)MathF.Ceiling(c.Y + c.H) - y;
        if (clipping && x == clipX && y == clipY && w == clipW && h == clipH) return;
        Unclip();
        clipping = true;
        clipX = x; clipY = y; clipW = w; clipH = h;
        BeginScissorMode(x, y, w, h);
        Capture?.ScissorBegin(x, y, w, h);
    }

    /// <summary>Drawing reaches the whole target again; every run of widgets ends with it.</summary>
    void Unclip()
    {
        if (!clipping) return;
        clipping = false;
        EndScissorMode();
        Capture?.ScissorEnd();
    }

    /// <summary>Where the list stands: a thin bar along its right edge, only when it scrolls.</summary>
    void DrawScrollBar(ScrollList list, RectF r, float k)
    {
        if (list.MaxScroll <= 0 || list.ContentHeight <= 0) return;
        float w = MathF.Max(3, 6 * k), x = r.X + r.W - w - 2 * k;
        float h = MathF.Max(w * 3, r.H * list.Size.Y / list.ContentHeight);
        float y = r.Y + (r.H - h) * (list.Scroll / list.MaxScroll);
        Rounded(new Rectangle(x, r.Y, w, r.H), 1f, 6, new Color((byte)0, (byte)0, (byte)0, (byte)70));
        Rounded(new Rectangle(x, y, w, h), 1f, 6, ToColor(list.Color));
    }

    // ---------------- the still widgets in the frozen picture ----------------

    // what changes by the frame over a frozen screen, and what it was when the picture was taken
    readonly List<Widget> over = new(64), overTaken = new(64);
    readonly List<RectF> overReach = new(64);
    Button? overHovered;
    bool overOnly;
    long takenVersions = long.MinValue;
    int takenFrom = -1, takenCount = -1, takenBuilds = -1;
    float takenTextScale;

    /// <summary>
    /// Before the frame over a frozen picture that holds the widgets from <paramref name="from"/>
    /// on: works out which of them change this frame (hovered, held, flashing, live, and what
    /// lies on them) and are to be drawn over the picture. True when the picture no longer
    /// holds the rest as they look now, and <see cref="DrawStill"/> must draw it again.
    /// </summary>
    internal bool StillChanged(UiSystem ui, int from, Vector2 pointer)
    {
        var list = ui.DrawList;
        overHovered = Hovered(ui, pointer);
        over.Clear();
        overReach.Clear();
        long versions = 0;
        for (int i = from; i < list.Count; i++)
        {
            var w = list[i];
            versions += w.SubtreeVersion;
            bool changes = ChangesNow(w, overHovered);
            RectF reach = default;
            if (changes || over.Count > 0)
            {
                reach = Grow(ui.RectOf(w), Reach(w, ui.Scale));
                // drawn over a widget drawn live, it is drawn live after it, or it would lie under it
                for (int j = 0; j < overReach.Count && !changes; j++) changes = Overlaps(reach, overReach[j]);
            }
            if (!changes) continue;
            over.Add(w);
            overReach.Add(reach);
        }
        overOnly = true;
        bool same = from == takenFrom && list.Count == takenCount && ui.DrawListBuilds == takenBuilds
            && versions == takenVersions && ui.TextScale == takenTextScale && over.Count == overTaken.Count;
        for (int i = 0; same && i < over.Count; i++) same = over[i] == overTaken[i];
        if (same) return false;
        takenFrom = from;
        takenCount = list.Count;
        takenBuilds = ui.DrawListBuilds;
        takenVersions = versions;
        takenTextScale = ui.TextScale;
        overTaken.Clear();
        overTaken.AddRange(over);
        return true;
    }

    /// <summary>Forget the picture of the still widgets: the next frame over a frozen view draws it again.</summary>
    internal void StillLost() => takenFrom = -1;

    /// <summary>The widgets from <paramref name="from"/> on that stand still this frame, for the frozen picture.</summary>
    internal void DrawStill(UiSystem ui, int from)
    {
        var list = ui.BuiltDrawList;
        int next = 0;
        for (int i = from; i < list.Count; i++)
        {
            var w = list[i];
            if (next < over.Count && over[next] == w) { next++; continue; }
            var r = ui.RectOf(w);
            if (w is Panel veil && Veil(veil, r, ui.ScreenSize))
            {
                var c = veil.Color;
                while (i + 1 < list.Count && list[i + 1] is Panel top && (next >= over.Count || over[next] != top) && Veil(top, ui.RectOf(top), ui.ScreenSize))
                {
                    c = Over(top.Color, c);
                    i++;
                }
                Unclip();
                Rect(ToRect(r), ToColor(c));
            }
            else DrawWidget(ui, w, r, hovered: null);
        }
        Unclip();
    }

    // ---------------- kept pictures of panels ----------------

    /// <summary>Off, every widget is drawn afresh each frame (the tests compare the two).</summary>
    public bool CacheEnabled { get; set; } = true;

    /// <summary>Pictures drawn into textures so far; a steady screen adds none.</summary>
    public int CacheRedraws { get; private set; }

    /// <summary>Window-sized textures made for pictures so far; a screen shown again makes none.</summary>
    public int TexturesMade { get; private set; }

    internal const int EvictAfterFrames = 120;

    /// <summary>What a panel's picture depends on: its subtree, its place, the text size and the window.</summary>
    readonly record struct PanelLook(int Version, RectF Rect, float TextScale, int Width, int Height)
    {
        public static readonly PanelLook None = new(int.MinValue, default, 0, 0, 0);
    }

    /// <summary>A panel's subtree drawn once into a texture of the window's size, premultiplied.</summary>
    sealed class Kept
    {
        public RenderTexture2D Target;
        /// <summary>The texture's size (0 without one).</summary>
        public int Width, Height;
        /// <summary>How the panel stood when its picture was made.</summary>
        public PanelLook Pictured = PanelLook.None;
        /// <summary>How the panel stood at the last frame that drew it: its picture is made once it stands so two frames running.</summary>
        public PanelLook Seen = PanelLook.None;
        /// <summary>Where the subtree draws, in whole window pixels.</summary>
        public Rectangle Bounds;
        public long LastUsed;
    }

    // filled up front, so the first frame of a screen allocates nothing either
    const int Pooled = 24;
    readonly Dictionary<Panel, Kept> kept = new(Pooled, ReferenceEqualityComparer.Instance);
    readonly Stack<Kept> pool = new(Enumerable.Range(0, Pooled).Select(_ => new Kept()));
    readonly Stack<Kept> rotate = new(Pooled);
    readonly List<Panel> evict = new(Pooled);
    // window-sized textures kept for reuse beyond their screens: each is a few megabytes
    const int PooledTextures = 4;
    long frame;
    long pictureFrame = -1;

    /// <summary>
    /// The widgets under <paramref name="panel"/>, from <paramref name="from"/> in the draw list:
    /// from the kept picture while the subtree is unchanged, with what changes by the frame
    /// (the hovered, held or flashing button, live widgets) drawn on top. Returns the index after the subtree.
    /// </summary>
    int DrawSubtree(UiSystem ui, Panel panel, int from, Button? hovered)
    {
        var list = ui.BuiltDrawList;
        int end = from;
        while (end < list.Count && list[end].Owner.IsDescendantOf(panel.Owner)) end++;
        if (end == from) return from;

        // a see-through button drawn over its resting self would blend twice: draw this frame afresh
        for (int i = from; i < end; i++)
            if (list[i] is Button b && b.Color.A < 255 && ChangesNow(b, hovered))
            {
                for (int j = from; j < end; j++) DrawWidget(ui, list[j], ui.RectOf(list[j]), hovered);
                Unclip();
                return end;
            }

        var k = KeptFor(ui, panel, from, end);
        if (k == null)
        {
            for (int i = from; i < end; i++) DrawWidget(ui, list[i], ui.RectOf(list[i]), hovered);
            Unclip();
            return end;
        }
        Unclip();
        var b0 = k.Bounds;
        if (b0.Width > 0 && b0.Height > 0)
        {
            var source = new Rectangle(b0.X, k.Height - b0.Y - b0.Height, b0.Width, -b0.Height);
            BeginBlendMode(BlendMode.AlphaPremultiply);
            DrawTexturePro(k.Target.Texture, source, b0, Vector2.Zero, 0, Color.White);
            EndBlendMode();
            Capture?.Picture(k.Target.Texture, source, b0, premultiplied: true);
        }

        for (int i = from; i < end; i++)
        {
            var w = list[i];
            // a widget under a message of the same panel shows its change through nothing; drawing
            // it live would also bring the message's veil down over the picture a second time
            if (!ChangesNow(w, hovered) || !ui.IsShownInDrawList(w)) continue;
            var r = ui.RectOf(w);
            DrawWidget(ui, w, r, hovered);
            if (w.Live || w is Joystick) continue; // not in the picture, so nothing of it to cover
            // what the picture drew over this widget goes over it again
            var reach = Grow(r, Reach(w, ui.Scale));
            Widget? redrawn = null;
            for (int j = i + 1; j < end; j++)
            {
                var later = list[j];
                if (ChangesNow(later, hovered)) continue;
                var lr = ui.RectOf(later);
                // what lies on a widget drawn again (a padlock on its lock) is drawn again too, or the redraw would cover it
                bool onRedrawn = redrawn != null && later.Owner.IsDescendantOf(redrawn.Owner);
                if (!onRedrawn && !Overlaps(reach, Grow(lr, Reach(later, ui.Scale)))) continue;
                DrawWidget(ui, later, lr, hovered);
                if (!onRedrawn) redrawn = later;
            }
        }
        Unclip();
        return end;
    }

    /// <summary>Looks different from its kept picture this frame.</summary>
    static bool ChangesNow(Widget w, Button? hovered) => w.Live || w switch
    {
        Button b => b == hovered || b.IsHeld || b.FlashTime > 0,
        Joystick => true,
        _ => false,
    };

    /// <summary>The panel's picture, made afresh if it changed; none while it is still changing.</summary>
    Kept? KeptFor(UiSystem ui, Panel panel, int from, int end)
    {
        int width = (int)ui.ScreenSize.X, height = (int)ui.ScreenSize.Y;
        // the text size is the window's, not the widgets': a change of it redraws every picture
        var look = new PanelLook(panel.SubtreeVersion, ui.RectOf(panel), ui.TextScale, width, height);
        if (!kept.TryGetValue(panel, out var k))
        {
            k = TakePooled(width, height);
            k.Seen = PanelLook.None;
            kept[panel] = k;
        }
        k.LastUsed = frame;
        if (k.Pictured == look) return k;
        // a panel that has just appeared or changed is drawn live: making its picture in that
        // frame would cost the frame a second target, and one that changes every frame never
        // stands still long enough for a picture to pay
        if (k.Seen != look)
        {
            k.Seen = look;
            return null;
        }
        // a screen's panels come together: one new picture a frame, the others drawn live
        // meanwhile, so that no one frame of a screen's entry pays for all of them
        if (pictureFrame == frame) return null;
        pictureFrame = frame;
        if (k.Width != width || k.Height != height)
        {
            if (k.Width > 0) GpuFreed.Target(k.Target);
            k.Target = LoadPicture(width, height);
            TexturesMade++;
            k.Width = width;
            k.Height = height;
        }

        k.Pictured = look;
        CacheRedraws++;
        var list = ui.BuiltDrawList;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = from; i < end; i++)
        {
            var r = ui.RectOf(list[i]);
            minX = MathF.Min(minX, r.X); minY = MathF.Min(minY, r.Y);
            maxX = MathF.Max(maxX, r.X + r.W); maxY = MathF.Max(maxY, r.Y + r.H);
        }
        // room for what a widget draws outside its rectangle: a button's lip and flash, a text's shadow and overhang
        float m = Margin(ui.Scale);
        int x0 = Math.Clamp((int)MathF.Floor(minX - m), 0, width), y0 = Math.Clamp((int)MathF.Floor(minY - m), 0, height);
        int x1 = Math.Clamp((int)MathF.Ceiling(maxX + m), 0, width), y1 = Math.Clamp((int)MathF.Ceiling(maxY + m), 0, height);
        k.Bounds = new Rectangle(x0, y0, x1 - x0, y1 - y0);

        Unclip();
        // recorded as drawn: a replay of the frame redraws the picture too
        FrameCapture.BeginTexture(Capture, k.Target);
        var clear = new Color(0, 0, 0, 0);
        ClearBackground(clear);
        Capture?.Cleared(clear);
        // colour blended as usual, coverage summed: the texture holds the subtree premultiplied
        FrameCapture.BeginPremultiplied(Capture);
        for (int i = from; i < end; i++)
        {
            var w = list[i];
            if (w.Live || w is Joystick) continue;
            DrawWidget(ui, w, ui.RectOf(w), hovered: null);
        }
        Unclip();
        FrameCapture.EndBlend(Capture);
        FrameCapture.EndTexture(Capture);
        return k;
    }

    /// <summary>
    /// A target for flat pictures: colour only. The UI draws without a depth test, and the depth
    /// buffer raylib's own render texture adds would cost every picture as much memory again.
    /// </summary>
    internal static unsafe RenderTexture2D LoadPicture(int width, int height)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Format = PixelFormat.UncompressedR8G8B8A8, Mipmaps = 1,
        };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return t;
    }

    /// <summary>A pooled picture, one whose texture has the window's size first.</summary>
    Kept TakePooled(int width, int height)
    {
        if (pool.Count == 0) return new Kept();
        // the stack has no search: the few pooled are rotated through once
        Kept? match = null;
        int n = pool.Count;
        for (int i = 0; i < n; i++)
        {
            var k = pool.Pop();
            if (match == null && k.Width == width && k.Height == height) match = k;
            else rotate.Push(k);
        }
        while (rotate.Count > 0) pool.Push(rotate.Pop());
        return match ?? pool.Pop();
    }

    static float Margin(float scale) => 24 * scale + 2;

    /// <summary>How far a widget draws outside its rectangle: a flashing button's glow, a lip, an outline, a shadow.</summary>
    static float Reach(Widget w, float scale) => w is Button { FlashTime: > 0 } ? 6 * scale + 2 : 3 * scale + 1;

    static RectF Grow(RectF r, float m) => new(r.X - m, r.Y - m, r.W + 2 * m, r.H + 2 * m);

    static bool Overlaps(RectF a, RectF b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    void EvictUnused()
    {
        // panels not drawn for a while (screens left) give their textures back
        evict.Clear();
        foreach (var kv in kept) if (frame - kv.Value.LastUsed > EvictAfterFrames) evict.Add(kv.Key);
        for (int i = 0; i < evict.Count; i++)
        {
            var k = kept[evict[i]];
            // a few textures stay with their pictures, so the next screen's first frame makes none
            if (k.Width > 0 && TexturesPooled() >= PooledTextures)
            {
                GpuFreed.Target(k.Target);
                k.Width = k.Height = 0;
            }
            k.Pictured = PanelLook.None;
            kept.Remove(evict[i]);
            pool.Push(k);
        }
        evict.Clear();
    }

    /// <summary>The textures of kept pictures, in use or pooled: count and bytes.</summary>
    public (int textures, long bytes) PictureBytes()
    {
        int n = 0;
        long bytes = 0;
        foreach (var k in kept.Values) if (k.Width > 0) { n++; bytes += (long)k.Width * k.Height * 4; }
        foreach (var k in pool) if (k.Width > 0) { n++; bytes += (long)k.Width * k.Height * 4; }
        return (n, bytes);
    }

    int TexturesPooled()
    {
        int n = 0;
        foreach (var k in pool) if (k.Width > 0) n++;
        return n;
    }

    public void Dispose()
    {
        foreach (var k in kept.Values) if (k.Width > 0) UnloadRenderTexture(k.Target);
        foreach (var k in pool) if (k.Width > 0) UnloadRenderTexture(k.Target);
        kept.Clear();
        pool.Clear();
    }

    /// <summary>The button a press at the pointer would reach: one under a modal panel does not light up.</summary>
    internal static Button? Hovered(UiSystem ui, Vector2 pointer) => ui.HitTest(pointer) as Button;

    /// <summary>Full-window panels blended together reach <paramref name="alpha"/>: what is drawn before them hardly shows.</summary>
    internal static bool CoversView(UiSystem ui, byte alpha) => CoverEnd(ui, alpha) >= 0;

    /// <summary>
    /// The draw-list index of the last of the full-window panels that together reach
    /// <paramref name="alpha"/> (with the veils stacked right on them), or -1: everything up to
    /// it may be drawn once and kept, since nothing under it shows through enough to be missed.
    /// </summary>
    internal static int CoverEnd(UiSystem ui, byte alpha)
    {
        var list = ui.DrawList;
        Rgba run = default;
        bool inRun = false;
        for (int i = 0; i < list.Count; i++)
        {
            // the anchor first: most widgets are not veils, and their rectangles need not be worked out
            if (list[i] is Panel { Anchor: Anchor.Stretch } p && Veil(p, ui.RectOf(p), ui.ScreenSize))
            {
                run = inRun ? Over(p.Color, run) : p.Color;
                inRun = true;
                if (run.A < alpha) continue;
                // the veils stacked on it are blended with it as one colour: the run ends after them
                while (i + 1 < list.Count && list[i + 1] is Panel next && Veil(next, ui.RectOf(next), ui.ScreenSize)) i++;
                return i;
            }
            inRun = false;
        }
        return -1;
    }

    /// <summary>A plain panel with colour and no border over the whole window.</summary>
    static bool Veil(Panel p, RectF r, Vector2 screen) =>
        p.Color.A > 0 && p.Border.A == 0 && r.X <= 0 && r.Y <= 0 && r.X + r.W >= screen.X && r.Y + r.H >= screen.Y;

    /// <summary>One colour that blends like <paramref name="top"/> drawn over <paramref name="below"/>.</summary>
    internal static Rgba Over(Rgba top, Rgba below)
    {
        float at = top.A / 255f, ab = below.A / 255f;
        float a = at + ab * (1 - at);
        if (a <= 0) return default;
        byte Mix(byte t, byte b) => (byte)Math.Clamp(MathF.Round((t * at + b * ab * (1 - at)) / a), 0, 255);
        return new Rgba(Mix(top.R, below.R), Mix(top.G, below.G), Mix(top.B, below.B), (byte)Math.Clamp(MathF.Round(a * 255), 0, 255));
    }

    void DrawPanel(Panel p, RectF r, float k, Vector2 screen)
    {
        if (p.Color.A == 0 && p.Border.A == 0) return;
        // a panel over the whole window, or a backdrop stretched over the safe area, has no corners to round
        bool full = p.Anchor == Anchor.Stretch || (r.X <= 0 && r.Y <= 0 && r.W >= screen.X && r.H >= screen.Y);
        var rect = ToRect(r);
        if (full || p.CornerRadius <= 0)
        {
            if (p.Color.A > 0) Rect(rect, ToColor(p.Color));
            if (p.Border.A > 0) RectLines(rect, MathF.Max(1, 2 * k), ToColor(p.Border));
            return;
        }
        if (p.Color.A > 0) Rounded(rect, p.CornerRadius, 8, ToColor(p.Color));
        if (p.Border.A > 0) RoundedLines(rect, p.CornerRadius, 8, MathF.Max(1, 2 * k), ToColor(p.Border));
    }

    void DrawLabel(UiSystem ui, Label l, RectF r, float k)
    {
        var font = l.FontSize >= 40 ? text.Bold : text.Regular;
        float size = ui.TextPixels(l.FontSize), least = MathF.Min(size, ui.MinTextNow);
        if (l.Wrap)
        {
            DrawWrapped(l, font, r, k, text.FittedSize(l, font, r.W, r.H, size, least), centred: false);
            return;
        }
        var t = text.For(l, l.Text, l.TextVersion);
        // a line too long for its box even at the floor runs on more lines, centred on it
        if (t.Length > 0 && r.W > 1 && text.Measure(font, t, least).X > r.W)
        {
            DrawWrapped(l, font, r, k, least, centred: true);
            return;
        }
        if (HasShadow(l.Color))
        {
            float off = MathF.Max(1, 2 * k);
            text.Draw(font, t, new RectF(r.X + off, r.Y + off, r.W, r.H), size, l.Align, Shade(l.Color), least);
        }
        text.Draw(font, t, r, size, l.Align, ToColor(l.Color), least);
    }

    // a soft shadow keeps light text readable over a bright sky; dark text needs none
    static bool HasShadow(Rgba c) => c.R * 3 + c.G * 6 + c.B > 1280;
    static Color Shade(Rgba c) => new((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.45f));

    /// <summary>Line under line from the top of the rectangle; what does not fit below is left out.</summary>
    void DrawWrapped(Label l, Font font, RectF r, float k, float size, bool centred)
    {
        if (size <= 0.5f || r.W <= 1) return;
        var w = text.WrappedFor(l, font, r.W, size);
        float lineHeight = size * 1.3f;
        bool shadow = HasShadow(l.Color);
        var shade = Shade(l.Color);
        float off = MathF.Max(1, 2 * k);
        // a line that outgrew its box keeps every line, over its box's middle
        float top = centred ? r.Y + (r.H - w.Count * lineHeight) / 2 : r.Y;
        for (int i = 0; i < w.Count; i++)
        {
            float y = top + i * lineHeight;
            if (!centred && y + lineHeight > r.Y + r.H + 1) break;
            var line = new RectF(r.X, y, r.W, lineHeight);
            if (shadow) text.Draw(font, w.Lines[i], new RectF(line.X + off, line.Y + off, line.W, line.H), size, l.Align, shade);
            text.Draw(font, w.Lines[i], line, size, l.Align, ToColor(l.Color));
        }
    }

    /// <summary>The icon's shapes in its square, back to front.</summary>
    void DrawIcon(Icon icon, RectF r)
    {
        var (c, side) = icon.Square(r);
        var shapes = icon.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var at = c + s.Centre * side;
            var col = ToColor(s.Color);
            switch (s.Kind)
            {
                case IconShapeKind.Circle:
                    Circle(at, s.Size.X * side / 2, col);
                    break;
                case IconShapeKind.Ring:
                    DrawRing(at, s.Size.Y * side / 2, s.Size.X * side / 2, 0, 360, 40, col);
                    Capture?.Ring(at, s.Size.Y * side / 2, s.Size.X * side / 2, 0, 360, 40, col);
                    break;
                case IconShapeKind.RoundRect:
                    Rounded(new Rectangle(at.X - s.Size.X * side / 2, at.Y - s.Size.Y * side / 2, s.Size.X * side, s.Size.Y * side), 0.4f, 8, col);
                    break;
                default:
                    Rect(new Rectangle(at.X - s.Size.X * side / 2, at.Y - s.Size.Y * side / 2, s.Size.X * side, s.Size.Y * side), col);
                    break;
            }
        }
    }

    void DrawFill(FillImage f, RectF r, Vector2 screen)
    {
        var rect = ToRect(r);
        if (f.WorldAnchor != null)
        {
            // a bar over the world (one an enemy, dozens at once): two plain rectangles, which
            // raylib batches with the bars around them; one out of the window costs nothing
            if (r.X >= screen.X || r.Y >= screen.Y || r.X + r.W <= 0 || r.Y + r.H <= 0) return;
            if (f.Background.A > 0) Rect(rect, ToColor(f.Background));
            float fill = r.W * f.FillAmount;
            if (fill >= 1 && f.Color.A > 0) Rect(new Rectangle(r.X, r.Y, fill, r.H), ToColor(f.Color));
            return;
        }
        if (f.Background.A > 0) Rounded(rect, 0.3f, 6, ToColor(f.Background));
        float w = r.W * f.FillAmount;
        if (w >= 1 && f.Color.A > 0) Rounded(new Rectangle(r.X, r.Y, w, r.H), 0.3f, 6, ToColor(f.Color));
    }

    void DrawButton(UiSystem ui, Button b, RectF r, float k, bool hover)
    {
        const float round = 0.35f;
        var rect = ToRect(r);
        Color fill = b.IsHeld ? Shade(b.Color, 0.7f) : hover ? Shade(b.Color, 1.2f) : ToColor(b.Color);
        if (b.FlashTime > 0)
        {
            float a = Math.Clamp(b.FlashTime / 0.15f, 0, 1);
            float g = 6 * k * a + 2;
            var glow = new Rectangle(r.X - g, r.Y - g, r.W + 2 * g, r.H + 2 * g);
            Rounded(glow, round, 8, new Color((byte)255, (byte)230, (byte)160, (byte)(140 * a)));
        }
        // a darker lip under the face gives the button some depth
        Rounded(new Rectangle(r.X, r.Y + 3 * k, r.W, r.H), round, 8, Shade(b.Color, 0.5f));
        Rounded(rect, round, 8, fill);
        if (hover && !b.IsHeld) RoundedLines(rect, round, 8, MathF.Max(1, 2 * k), new Color(255, 255, 255, 160));
        var t = text.For(b, b.Text, b.TextVersion);
        var inner = new RectF(r.X + 10 * k, r.Y, r.W - 20 * k, r.H);
        float size = ui.TextPixels(b.FontSize);
        text.Draw(text.Bold, t, inner, size, TextAlign.Center, ToColor(b.TextColor), MathF.Min(size, ui.MinTextNow));
    }

    /// <summary>The keyboard and pad focus: a gold ring just outside the widget.</summary>
    void DrawFocus(RectF r, float k)
    {
        float g = MathF.Max(2, 4 * k);
        RoundedLines(new Rectangle(r.X - g, r.Y - g, r.W + 2 * g, r.H + 2 * g), 0.35f, 8, MathF.Max(2, 3 * k), new Color(255, 210, 100, 255));
    }

    void DrawSlider(Slider s, RectF r)
    {
        var rect = ToRect(r);
        if (s.Background.A > 0) Rounded(rect, 0.5f, 6, ToColor(s.Background));
        float w = r.W * s.Value;
        if (w >= 1) Rounded(new Rectangle(r.X, r.Y, w, r.H), 0.5f, 6, ToColor(s.Color));
        Circle(new Vector2(r.X + w, r.Y + r.H / 2), r.H * 0.7f, new Color(255, 255, 255, 255));
    }

    void DrawJoystick(Joystick j, RectF r)
    {
        var c = r.Center;
        float radius = MathF.Min(r.W, r.H) / 2;
        var col = ToColor(j.Color);
        Circle(c, radius, new Color(col.R, col.G, col.B, (byte)(col.A / 3)));
        float inner = radius - MathF.Max(2, radius * 0.06f);
        DrawRing(c, inner, radius, 0, 360, 48, col);
        Capture?.Ring(c, inner, radius, 0, 360, 48, col);
        var knob = c + new Vector2(j.Value.X, -j.Value.Y) * (radius * 0.6f);
        var knobCol = j.IsHeld ? new Color(col.R, col.G, col.B, (byte)Math.Min(255, col.A * 2 + 60)) : new Color(col.R, col.G, col.B, (byte)Math.Min(255, col.A + 60));
        Circle(knob, radius * 0.38f, knobCol);
    }
}
