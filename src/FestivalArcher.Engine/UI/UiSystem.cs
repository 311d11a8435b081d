using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// Lays out widgets, routes each pointer and the action shortcuts to widgets, and answers whether
/// a widget is shown (active in hierarchy and not under a blocking panel drawn later).
/// </summary>
public sealed class UiSystem
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    readonly Scene scene;
    readonly List<Widget> widgets = new();
    readonly Dictionary<string, Widget> byId = new(StringComparer.Ordinal);
    readonly List<Widget> drawList = new();
    readonly List<Canvas> canvases = new();
    // what each pointer went down on: a target, or a blocking panel (captured, nothing to tell)
    readonly Widget?[] captured = new Widget?[InputState.MaxPointers];
    readonly bool[] blocked = new bool[InputState.MaxPointers];
    readonly List<(Button Button, InputAction Action)> keyHolds = new();
    readonly List<Button> keyHits = new();
    readonly List<UiLayout> layouts = new();
    readonly List<UiFocus> focusSets = new();
    // the set worked now, the widget with the ring, and where the mouse was last frame
    UiFocus? focusOwner;
    Widget? ring;
    Vector2 lastMouse = new(float.NaN, float.NaN);
    // what the draw list was built from: the tree's version, the canvases' orders, whether each
    // world-anchored widget met could be seen
    int version, builtVersion = -1;
    readonly List<int> canvasOrders = new();
    readonly List<(Widget Widget, bool Seen)> anchored = new();

    internal UiSystem(Scene scene) => this.scene = scene;

    /// <summary>Window size in pixels; the host sets it.</summary>
    public Vector2 ScreenSize { get; set; } = ReferenceSize;

    /// <summary>The reference size fitted to the whole window: what the bands and a canvas over the whole window are measured in.</summary>
    public float WindowScale => Math.Min(ScreenSize.X / ReferenceSize.X, ScreenSize.Y / ReferenceSize.Y);

    float reservedTop, reservedBottom;

    /// <summary>
    /// Bands along the window's top and bottom, in reference pixels at <see cref="WindowScale"/>,
    /// that no screen lays anything in (a banner's); 0 for none.
    /// </summary>
    public float ReservedTop
    {
        get => reservedTop;
        set { value = float.IsFinite(value) ? Math.Clamp(value, 0, ReferenceSize.Y / 4) : 0; if (value != reservedTop) { reservedTop = value; Restructured(); } }
    }

    /// <inheritdoc cref="ReservedTop"/>
    public float ReservedBottom
    {
        get => reservedBottom;
        set { value = float.IsFinite(value) ? Math.Clamp(value, 0, ReferenceSize.Y / 4) : 0; if (value != reservedBottom) { reservedBottom = value; Restructured(); } }
    }

    /// <summary>The window less its reserved bands, in window pixels: where every screen lays itself out.</summary>
    public RectF SafeArea
    {
        get
        {
            float k = WindowScale, top = reservedTop * k;
            return new RectF(0, top, ScreenSize.X, Math.Max(1, ScreenSize.Y - top - reservedBottom * k));
        }
    }

    /// <summary>The reference size fitted into the <see cref="SafeArea"/>: what the screens' offsets and sizes are multiplied by.</summary>
    public float Scale
    {
        get
        {
            var safe = SafeArea;
            return Math.Min(safe.W / ReferenceSize.X, safe.H / ReferenceSize.Y);
        }
    }

    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f;
    float uiScale = 1f;

    /// <summary>
    /// The player's text size on top of the window fit, <see cref="MinUiScale"/>..<see cref="MaxUiScale"/>.
    /// It grows the text only: the layout is fixed, and grown rectangles would push the edge controls off a wide window.
    /// </summary>
    public float UiScale
    {
        get => uiScale;
        set => uiScale = ClampUiScale(value);
    }

    /// <summary>What font sizes are multiplied by above the floor: the window fit times the player's text size.</summary>
    public float TextScale => Scale * uiScale;

    /// <summary>
    /// The smallest a text is drawn at the text size 100 %, in window pixels, however small the
    /// window: 14 px and more at 100 %, 11 px at 75 %.
    /// </summary>
    public const float MinTextPixels = 44f / 3;

    /// <summary>
    /// The size in window pixels that a font of <paramref name="fontSize"/> reference pixels is
    /// drawn at: it grows with the window above the floor, and every text grows with the player's text size.
    /// </summary>
    public float TextPixels(float fontSize) => MathF.Max(fontSize * Scale, MinTextPixels) * uiScale;

    /// <summary>
    /// How far a text may be shrunk to fit its box: the floor, lowered at a text size under 100 %
    /// and not raised above it, so grown text that outgrows a box gives back its growth first.
    /// </summary>
    public float MinTextNow => MinTextPixels * Math.Min(uiScale, 1f);

    /// <summary>Into range; a value that is not a number gives 1.</summary>
    public static float ClampUiScale(float value) => float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1f;

    public IReadOnlyList<Widget> AllWidgets => widgets;

    internal void Register(Widget w)
    {
        widgets.Add(w);
        if (w.Id.Length > 0)
        {
            if (byId.TryGetValue(w.Id, out var old) && !old.Removed)
                scene.Log.Log($"UI id '{w.Id}' used twice ('{old.Owner.Path}' and '{w.Owner.Path}')");
            byId[w.Id] = w;
        }
    }

    internal void Unregister(Widget w)
    {
        widgets.RemoveSame(w);
        if (ring == w) ring = null;
        if (w.Id.Length > 0 && byId.TryGetValue(w.Id, out var cur) && cur == w) byId.Remove(w.Id);
        // a held widget that goes away lets go, or a walk would walk on
        for (int p = 0; p < captured.Length; p++)
            if (captured[p] == w) Cancel(p);
        for (int i = keyHolds.Count - 1; i >= 0; i--)
        {
            if (keyHolds[i].Button != w) continue;
            keyHolds.RemoveAt(i);
            ((Button)w).Let(false);
        }
    }

    /// <summary>Something drawn at or under this object changed: every widget from it up to the root hears of it.</summary>
    internal static void Touch(SceneObject? o)
    {
        // every object above a widget counts it, so the walk stops where no widget is
        for (; o != null && o.widgetsBelow > 0; o = o.Parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Widget w) w.SubtreeVersion++;
        }
    }

    /// <summary>
    /// What is drawn at or under this object may have been shown, hidden or moved in the tree: the
    /// draw list is built again, and the widgets from it up hear of it. An object with no widget
    /// at or under it (an arrow, an enemy) changes nothing drawn.
    /// </summary>
    internal static void Reshaped(SceneObject? o)
    {
        if (o == null || o.widgetsBelow == 0) return;
        o.Scene?.Ui.Restructured();
        Touch(o);
    }

    /// <summary>The draw list is out of date.</summary>
    internal void Restructured() => version++;

    /// <summary>Count a widget attached (1) or gone (-1) at this object and every one above it.</summary>
    internal static void CountWidget(SceneObject o, int by)
    {
        for (var p = o; p != null; p = p.Parent) p.widgetsBelow += by;
    }

    /// <summary>An object leaves its parent (-1) or joins it (1): the parent's line counts its widgets.</summary>
    internal static void CountMove(SceneObject o, int sign)
    {
        int n = o.widgetsBelow * sign;
        if (n != 0) for (var p = o.Parent; p != null; p = p.Parent) p.widgetsBelow += n;
    }

    internal void RegisterFocus(UiFocus f) => focusSets.Add(f);
    internal void UnregisterFocus(UiFocus f)
    {
        focusSets.RemoveSame(f);
        if (focusOwner == f) focusOwner = null;
    }

    /// <summary>The focus set the arrows work now: the topmost one with a shown widget; null for none.</summary>
    public UiFocus? FocusOwner => focusOwner;

    /// <summary>The widget that carries the focus ring, or null.</summary>
    public Widget? FocusRing => ring;

    readonly List<ScrollList> scrollLists = new();
    internal void RegisterScroll(ScrollList l) => scrollLists.Add(l);
    internal void UnregisterScroll(ScrollList l) => scrollLists.RemoveSame(l);

    /// <summary>
    /// The viewport that clips a widget: the rectangle of the nearest scroll list above it. False
    /// for a widget in no scroll list.
    /// </summary>
    public bool TryClipOf(Widget w, out RectF clip)
    {
        clip = default;
        if (scrollLists.Count == 0) return false;
        for (var p = w.Owner.Parent; p != null; p = p.Parent)
        {
            if (p.widgetsBelow == 0) continue;
            var comps = p.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ScrollList list)
                {
                    clip = RectOf(list);
                    return true;
                }
        }
        return false;
    }

    /// <summary>Not scrolled out of its viewport: some of it can be seen (a widget in no scroll list always).</summary>
    public bool IsInView(Widget w) => !TryClipOf(w, out var clip) || clip.Overlaps(RectOf(w));

    /// <summary>The point lies in the widget's viewport, or it has none.</summary>
    bool InClip(Widget w, Vector2 point) => !TryClipOf(w, out var clip) || clip.Contains(point);

    internal void RegisterLayout(UiLayout l) => layouts.Add(l);
    internal void UnregisterLayout(UiLayout l) => layouts.RemoveSame(l);

    /// <summary>Every shown layout places its children; an unchanged one changes nothing.</summary>
    public void Arrange()
    {
        // made later is usually deeper: inner layouts place (and size) their own first
        for (int i = layouts.Count - 1; i >= 0; i--)
            if (layouts[i].IsActiveAndEnabled) layouts[i].Arrange();
        for (int i = 0; i < scrollLists.Count; i++)
            if (scrollLists[i].IsActiveAndEnabled) scrollLists[i].Arrange();
    }

    /// <summary>The shown layouts whose children or cells changed since they last placed them.</summary>
    void ArrangeChanged()
    {
        for (int i = layouts.Count - 1; i >= 0; i--)
            if (layouts[i].IsActiveAndEnabled) layouts[i].ArrangeIfChanged(version);
        // after the layouts, which may size the rows; a list whose rows stand still changes nothing
        for (int i = 0; i < scrollLists.Count; i++)
            if (scrollLists[i].IsActiveAndEnabled) scrollLists[i].Arrange();
    }

    public Widget? FindById(string id) => byId.TryGetValue(id, out var w) && !w.Removed ? w : null;
    public T? FindById<T>(string id) where T : Widget => FindById(id) as T;

    /// <summary>Widgets in drawing order (back to front), active in hierarchy only.</summary>
    public IReadOnlyList<Widget> DrawList
    {
        get { EnsureDrawList(); return drawList; }
    }

    /// <summary>The list as last built, not checked again: public for the window host, which paints right after reading <see cref="DrawList"/>.</summary>
    public IReadOnlyList<Widget> BuiltDrawList => drawList;

    /// <summary>Times the draw list was built; a steady frame builds it none.</summary>
    public int DrawListBuilds { get; private set; }

    void EnsureDrawList()
    {
        // layouts first, so a press, a hit test and the picture all see a screen opened this frame in place
        ArrangeChanged();
        if (builtVersion == version && CanvasesSame() && AnchorsSame()) return;
        RebuildDrawList();
    }

    bool CanvasesSame()
    {
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].SortOrder != canvasOrders[i]) return false;
        return true;
    }

    bool AnchorsSame()
    {
        for (int i = 0; i < anchored.Count; i++)
            if (TryWorldPoint(anchored[i].Widget, out _) != anchored[i].Seen) return false;
        return true;
    }

    void RebuildDrawList()
    {
        DrawListBuilds++;
        builtVersion = version;
        for (int i = 0; i < drawList.Count; i++) drawList[i].DrawIndex = -1;
        drawList.Clear();
        canvases.Clear();
        canvasOrders.Clear();
        anchored.Clear();
        var roots = scene.RootList;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            var cv = r.GetComponent<Canvas>();
            if (cv != null && r.ActiveFlag) canvases.Add(cv);
        }
        if (canvases.Count > 1) canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Owner.Serial.CompareTo(b.Owner.Serial));
        for (int i = 0; i < canvases.Count; i++)
        {
            canvasOrders.Add(canvases[i].SortOrder);
            Collect(canvases[i].Owner);
        }
    }

    void Collect(SceneObject o)
    {
        if (!o.ActiveFlag) return;
        var comps = o.components;
        // a widget over a world point that cannot be seen takes what lies under it away too
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget { WorldAnchor: not null } a || !a.Enabled) continue;
            bool seen = TryWorldPoint(a, out _);
            anchored.Add((a, seen));
            if (!seen) return;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w && w.Enabled)
            {
                w.DrawIndex = drawList.Count;
                drawList.Add(w);
            }
        var ch = o.children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i]);
    }

    /// <summary>Where the main camera sees a world-anchored widget's point, in window pixels; false when it cannot.</summary>
    bool TryWorldPoint(Widget w, out Vector2 at)
    {
        at = default;
        var anchor = w.WorldAnchor;
        var cam = scene.MainCamera;
        if (anchor == null || anchor.Destroyed || !anchor.ActiveInHierarchy || cam == null || !cam.IsActiveAndEnabled) return false;
        var p = cam.WorldToScreen(anchor.Position + w.WorldOffset);
        if (p.Z <= cam.Near) return false;
        at = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The widget's rectangle in window pixels.</summary>
    static Widget? ParentWidget(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            var pw = p.GetComponent<Widget>();
            if (pw != null) return pw;
        }
        return null;
    }

    /// <summary>Stretched over the whole window from no widget: drawn under the bands too.</summary>
    static bool IsBackdrop(Widget w) => w.Anchor == Anchor.Stretch && ParentWidget(w.Owner) == null;

    /// <summary>Under a canvas that lays itself over the whole window, bands and all (the ads' own).</summary>
    static bool OverWholeWindow(SceneObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        return root.GetComponent<Canvas>() is { OverWholeWindow: true };
    }

    public RectF RectOf(Widget w) => RectOf(w, OverWholeWindow(w.Owner));

    // one look for the canvas, passed down the parents: they all share it
    RectF RectOf(Widget w, bool window)
    {
        if (w.WorldAnchor != null)
        {
            float s = Scale;
            // off screen when the point cannot be seen; hidden then anyway
            var c = TryWorldPoint(w, out var at) ? at + w.Offset * s : new Vector2(-1e5f, -1e5f);
            return new RectF(c.X - w.Size.X * s / 2, c.Y - w.Size.Y * s / 2, w.Size.X * s, w.Size.Y * s);
        }
        float k = window ? WindowScale : Scale;
        var pw = ParentWidget(w.Owner);
        // a backdrop over the whole window lays what it holds out in the safe area, as the screen does
        RectF parentRect = pw != null ? (window || !IsBackdrop(pw) ? RectOf(pw, window) : SafeArea)
            : window || w.Anchor == Anchor.Stretch ? new RectF(0, 0, ScreenSize.X, ScreenSize.Y) : SafeArea;
        if (w.Anchor == Anchor.Stretch)
            return new RectF(parentRect.X + w.Offset.X * k, parentRect.Y + w.Offset.Y * k, parentRect.W - 2 * w.Offset.X * k, parentRect.H - 2 * w.Offset.Y * k);
        var (ax, ay) = w.Anchor switch
        {
            Anchor.TopLeft => (0f, 0f), Anchor.Top => (0.5f, 0f), Anchor.TopRight => (1f, 0f),
            Anchor.Left => (0f, 0.5f), Anchor.Center => (0.5f, 0.5f), Anchor.Right => (1f, 0.5f),
            Anchor.BottomLeft => (0f, 1f), Anchor.Bottom => (0.5f, 1f), _ => (1f, 1f),
        };
        float cx = parentRect.X + parentRect.W * ax + w.Offset.X * k;
        float cy = parentRect.Y + parentRect.H * ay + w.Offset.Y * k;
        return new RectF(cx - w.Size.X * k / 2, cy - w.Size.Y * k / 2, w.Size.X * k, w.Size.Y * k);
    }

    /// <summary>Active in hierarchy and not covered by a blocking panel drawn above it.</summary>
    public bool IsShown(Widget w)
    {
        EnsureDrawList();
        return IsShownInList(w);
    }

    /// <summary>As <see cref="IsShown(Widget)"/> against the draw list already built this frame: public for the window host's painter.</summary>
    public bool IsShownInDrawList(Widget w) => IsShownInList(w);

    bool IsShownInList(Widget w)
    {
        if (w.Removed || !w.IsActiveAndEnabled) return false;
        int idx = w.DrawIndex;
        if ((uint)idx >= (uint)drawList.Count || drawList[idx] != w) return false;
        var c = RectOf(w).Center;
        for (int i = idx + 1; i < drawList.Count; i++)
        {
            if (drawList[i] is Panel { BlocksInput: true } p && !w.Owner.IsDescendantOf(p.Owner) && p.Owner != w.Owner && RectOf(p).Contains(c))
                return false;
        }
        return true;
    }

    public bool IsShown(string id) => FindById(id) is { } w && IsShown(w);

    /// <summary>
    /// Into <paramref name="into"/> (cleared first), the window rectangles of the shown widgets that
    /// the host's overlays keep off (<see cref="Widget.KeepClear"/>).
    /// </summary>
    public void KeepClearRects(List<RectF> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        EnsureDrawList();
        for (int i = 0; i < drawList.Count; i++)
            if (drawList[i].KeepClear && IsShownInList(drawList[i])) into.Add(RectOf(drawList[i]));
    }

    /// <summary>
    /// Click a shown button as the pointer would, at its centre: down, <paramref name="step"/>, up,
    /// <paramref name="step"/> (a scene frame, or a host's whole frame). False, and nothing pressed,
    /// when the button is missing or hidden.
    /// </summary>
    public bool Tap(string id, Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (FindById(id) is not Button b || !IsShown(b)) return false;
        var r = RectOf(b);
        var at = r.Center;
        if (TryClipOf(b, out var clip))
        {
            // a row scrolled out of its list cannot be reached; one partly in view is pressed where it shows
            if (!clip.Overlaps(r)) return false;
            float x0 = Math.Max(r.X, clip.X), y0 = Math.Max(r.Y, clip.Y);
            at = new Vector2((x0 + Math.Min(r.X + r.W, clip.X + clip.W)) / 2, (y0 + Math.Min(r.Bottom, clip.Bottom)) / 2);
        }
        scene.Input.SetPointer(at, true);
        step();
        scene.Input.SetPointer(at, false);
        step();
        return true;
    }

    /// <summary>The topmost pointer target under a point, or null when a blocking panel or nothing is there.</summary>
    public Widget? HitTest(Vector2 point) => HitTest(point, out _);

    Widget? HitTest(Vector2 point, out bool onPanel)
    {
        EnsureDrawList();
        onPanel = false;
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var w = drawList[i];
            if (w is IPointerTarget t)
            {
                if (t.HitTest(point) && InClip(w, point)) return w;
            }
            else if (w is Panel { BlocksInput: true } p && RectOf(p).Contains(point))
            {
                onPanel = true;
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// The pointer went down on a control or a blocking panel and is still down, so it is the UI's
    /// (a swipe camera leaves it alone).
    /// </summary>
    public bool IsCaptured(int pointer) =>
        (uint)pointer < (uint)captured.Length && (captured[pointer] != null || (blocked[pointer] && scene.Input.GetPointerHeld(pointer)));

    /// <summary>The widget a pointer holds, or null.</summary>
    public Widget? CapturedBy(int pointer) => (uint)pointer < (uint)captured.Length ? captured[pointer] : null;

    internal void ProcessInput()
    {
        var input = scene.Input;
        var actions = input.Actions;
        for (int i = 0; i < widgets.Count; i++)
            if (widgets[i] is Button b && b.FlashTime > 0) b.FlashTime = Math.Max(0, b.FlashTime - scene.Time.UnscaledDeltaTime);

        // hidden, disabled or covered by a panel since the last frame: let go, or a walk would walk on under a menu
        EnsureDrawList();
        for (int p = 0; p < captured.Length; p++)
            if (captured[p] is { } held && !IsShownInList(held)) Cancel(p);
        for (int i = keyHolds.Count - 1; i >= 0; i--)
        {
            var b = keyHolds[i].Button;
            if (IsShownInList(b)) continue;
            keyHolds.RemoveAt(i);
            b.Let(false);
        }

        // each pointer on its own, so a stick, a held button and a swipe go together
        for (int p = 0; p < captured.Length; p++)
        {
            bool held = input.GetPointerHeld(p);
            var at = input.GetPointerPosition(p);
            if (input.GetPointerDown(p))
            {
                // let go of an earlier tap whose up came in this frame too
                if (captured[p] is { } old) { captured[p] = null; ((IPointerTarget)old).PointerUp(p, at, false); }
                var hit = HitTest(at, out blocked[p]);
                if (hit != null)
                {
                    captured[p] = hit;
                    ((IPointerTarget)hit).PointerDown(p, at);
                }
            }
            if (captured[p] is { } w)
            {
                if (!held) { captured[p] = null; ((IPointerTarget)w).PointerUp(p, at, false); }
                else ((IPointerTarget)w).PointerDrag(p, at);
            }
        }

        WorkFocus(true);

        // hold buttons follow their shortcut: a shortcut let go lets go of its button
        for (int i = keyHolds.Count - 1; i >= 0; i--)
        {
            var (b, a) = keyHolds[i];
            if (!actions.Released(a) && actions.Held(a)) continue;
            keyHolds.RemoveAt(i);
            b.Let(true);
        }

        // shortcuts: the topmost shown button bound to an action takes its press
        keyHits.Clear();
        EnsureDrawList();
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            if (drawList[i] is not Button { Shortcut: { } a } b) continue;
            if (!actions.Pressed(a) || actions.WasTaken(a) || !IsShownInList(b)) continue;
            actions.Take(a);
            keyHits.Add(b);
        }
        // raise after the walk: handlers change what is shown
        for (int i = 0; i < keyHits.Count; i++)
        {
            var b = keyHits[i];
            if (!b.IsActiveAndEnabled) continue;
            if (b.Hold)
            {
                keyHolds.Add((b, b.Shortcut!));
                b.Grab();
            }
            else if (!b.IsHeld)
            {
                b.Grab();
                b.Let(true);
            }
        }
    }

    void Cancel(int pointer)
    {
        var w = captured[pointer];
        captured[pointer] = null;
        if (w != null) ((IPointerTarget)w).PointerUp(pointer, scene.Input.GetPointerPosition(pointer), true);
    }

    /// <summary>True when a shown button took this action's press this frame (so a scene-wide handler can skip it).</summary>
    public bool ActionWasTaken(InputAction action) => scene.Input.Actions.WasTaken(action);

    // what the frame opened gets its focus before it is drawn
    internal void EndFrame() => WorkFocus(false);

    /// <summary>
    /// Find the set the arrows work (the topmost with a shown widget), put the ring on its focused
    /// widget, and with <paramref name="input"/> follow the mouse, the presses and the keys.
    /// </summary>
    void WorkFocus(bool input)
    {
        EnsureDrawList();
        UiFocus? top = null;
        int topAt = -1;
        for (int i = 0; i < focusSets.Count; i++)
        {
            var f = focusSets[i];
            if (!f.IsActiveAndEnabled) continue;
            int at = f.Settle(this);
            if (at > topAt) { top = f; topAt = at; }
        }
        focusOwner = top;
        if (input)
        {
            var mouse = scene.Input.GetPointerPosition(0);
            bool moved = mouse != lastMouse;
            lastMouse = mouse;
            if (top != null) FollowInput(top, moved, mouse);
        }
        var now = top?.Focused;
        if (now == ring) return;
        if (ring != null) ring.Focused = false;
        ring = now;
        if (ring != null) ring.Focused = true;
    }

    void FollowInput(UiFocus f, bool moved, Vector2 mouse)
    {
        var input = scene.Input;
        var actions = input.Actions;
        // the pointer leads: what it presses, else what the mouse moved onto
        for (int p = 0; p < captured.Length; p++)
            if (input.GetPointerDown(p) && captured[p] is { } pressed) f.FocusOn(pressed);
        if (moved && HitTest(mouse) is { } under) f.FocusOn(under);

        if (Wants(f, f.Down)) f.Move(this, new Vector2(0, 1));
        if (Wants(f, f.Up)) f.Move(this, new Vector2(0, -1));
        if (Wants(f, f.Right)) f.Move(this, new Vector2(1, 0));
        if (Wants(f, f.Left)) f.Move(this, new Vector2(-1, 0));
        f.Settle(this);

        // the focused control answers the press, ahead of a button whose own key it is
        if (f.Activate is { } ok && actions.Pressed(ok) && !actions.WasTaken(ok)
            && f.Focused is Button b && IsShownInList(b) && !b.IsHeld)
        {
            actions.Take(ok);
            b.Grab();
            b.Let(true);
        }
    }

    /// <summary>The move was pressed, and no shown button's own key nor an action the set yields to reads the same press.</summary>
    bool Wants(UiFocus f, InputAction? move)
    {
        var actions = scene.Input.Actions;
        if (move == null || !actions.Pressed(move) || actions.WasTaken(move)) return false;
        for (int i = 0; i < drawList.Count; i++)
        {
            if (drawList[i] is not Button { Shortcut: { } key } b) continue;
            if (actions.Pressed(key) && SharesPress(move, key) && IsShownInList(b)) return false;
        }
        var yield = f.YieldTo;
        for (int i = 0; i < yield.Length; i++)
            if (actions.IsLive(yield[i]) && SharesPress(move, yield[i])) return false;
        return true;
    }

    /// <summary>A key or pad button that went down this frame is bound to both.</summary>
    bool SharesPress(InputAction a, InputAction b)
    {
        var actions = scene.Input.Actions;
        if (!actions.Contains(a) || !actions.Contains(b)) return false;
        var input = scene.Input;
        var mine = actions.BindingsOf(a);
        var theirs = actions.BindingsOf(b);
        for (int i = 0; i < mine.Count; i++)
        {
            var x = mine[i];
            bool down = x.Kind switch
            {
                BindingKind.Key => input.Keys.Pressed((int)x.Key),
                BindingKind.PadButton => input.Pad.Pressed((int)x.Button),
                _ => false,
            };
            if (!down) continue;
            for (int j = 0; j < theirs.Count; j++)
                if (theirs[j].Overlaps(x)) return true;
        }
        return false;
    }
}

/// <summary>A rectangle in window pixels.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public float Bottom => Y + H;
    /// <summary>The two share some area (touching edges do not count).</summary>
    public bool Overlaps(RectF o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
}
