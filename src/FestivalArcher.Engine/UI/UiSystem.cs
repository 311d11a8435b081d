using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// Lays out widgets, routes the pointer and key shortcuts to buttons, and answers whether a
/// widget is shown (active in hierarchy and not under a blocking panel drawn later).
/// </summary>
public sealed class UiSystem
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    readonly Scene scene;
    readonly List<Widget> widgets = new();
    readonly Dictionary<string, Widget> byId = new(StringComparer.Ordinal);
    readonly List<Widget> drawList = new();
    readonly List<Canvas> canvases = new();
    readonly bool[] keyTaken = new bool[(int)Key.Count];
    Button? pressedButton;
    Joystick? heldStick;

    internal UiSystem(Scene scene) => this.scene = scene;

    /// <summary>Window size in pixels; the host sets it.</summary>
    public Vector2 ScreenSize { get; set; } = ReferenceSize;
    public float Scale => Math.Min(ScreenSize.X / ReferenceSize.X, ScreenSize.Y / ReferenceSize.Y);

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
        widgets.Remove(w);
        if (w.Id.Length > 0 && byId.TryGetValue(w.Id, out var cur) && cur == w) byId.Remove(w.Id);
        if (pressedButton == w) pressedButton = null;
        if (heldStick == w) heldStick = null;
    }

    /// <summary>Something drawn at or under this object changed: every widget from it up to the root hears of it.</summary>
    internal static void Touch(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Widget w) w.SubtreeVersion++;
        }
    }

    public Widget? FindById(string id) => byId.TryGetValue(id, out var w) && !w.Removed ? w : null;
    public T? FindById<T>(string id) where T : Widget => FindById(id) as T;

    /// <summary>Widgets in drawing order (back to front), active in hierarchy only.</summary>
    public IReadOnlyList<Widget> DrawList
    {
        get { RebuildDrawList(); return drawList; }
    }

    void RebuildDrawList()
    {
        // activity can change at any time; the walk is cheap and allocation-free
        drawList.Clear();
        canvases.Clear();
        foreach (var r in scene.RootList)
        {
            var cv = r.GetComponent<Canvas>();
            if (cv != null && r.ActiveFlag) canvases.Add(cv);
        }
        if (canvases.Count > 1) canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Owner.Serial.CompareTo(b.Owner.Serial));
        foreach (var cv in canvases) Collect(cv.Owner);
    }

    void Collect(SceneObject o)
    {
        if (!o.ActiveFlag) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w && w.Enabled) drawList.Add(w);
        var ch = o.children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i]);
    }

    /// <summary>The widget's rectangle in window pixels.</summary>
    public RectF RectOf(Widget w)
    {
        RectF parentRect = new(0, 0, ScreenSize.X, ScreenSize.Y);
        var p = w.Owner.Parent;
        while (p != null)
        {
            var pw = p.GetComponent<Widget>();
            if (pw != null) { parentRect = RectOf(pw); break; }
            p = p.Parent;
        }
        float k = Scale;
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
        RebuildDrawList();
        return IsShownInList(w);
    }

    bool IsShownInList(Widget w)
    {
        if (w.Removed || !w.IsActiveAndEnabled) return false;
        int idx = drawList.IndexOf(w);
        if (idx < 0) return false;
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
    /// Click a shown button as the pointer would, at its centre: down, <paramref name="step"/>, up,
    /// <paramref name="step"/> (a scene frame, or a host's whole frame). False, and nothing pressed,
    /// when the button is missing or hidden.
    /// </summary>
    public bool Tap(string id, Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (FindById(id) is not Button b || !IsShown(b)) return false;
        var at = RectOf(b).Center;
        scene.Input.SetPointer(at, true);
        step();
        scene.Input.SetPointer(at, false);
        step();
        return true;
    }

    /// <summary>The topmost interactive widget under a point, or null when a blocking panel or nothing is there.</summary>
    public Widget? HitTest(Vector2 point)
    {
        RebuildDrawList();
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var w = drawList[i];
            if (w is Button or Joystick)
            {
                if (RectOf(w).Contains(point)) return w;
            }
            else if (w is Panel { BlocksInput: true } p && RectOf(p).Contains(point)) return null;
        }
        return null;
    }

    internal void ProcessInput()
    {
        var input = scene.Input;
        for (int i = 0; i < widgets.Count; i++)
            if (widgets[i] is Button b && b.FlashTime > 0) b.FlashTime = Math.Max(0, b.FlashTime - scene.Time.UnscaledDeltaTime);

        if (input.PointerDown)
        {
            var hit = HitTest(input.PointerPosition);
            if (hit is Button b) { pressedButton = b; b.RaisePressed(); }
            else if (hit is Joystick j) { heldStick = j; j.IsHeld = true; }
        }
        if (heldStick != null)
        {
            if (!input.PointerHeld || !heldStick.IsActiveAndEnabled)
            {
                heldStick.IsHeld = false; heldStick.Value = Vector2.Zero; heldStick = null;
                input.JoystickAxes = Vector2.Zero;
            }
            else
            {
                var r = RectOf(heldStick);
                var d = (input.PointerPosition - r.Center) / Math.Max(1f, r.W / 2);
                if (d.LengthSquared() > 1) d = Vector2.Normalize(d);
                heldStick.Value = new Vector2(d.X, -d.Y);
                input.JoystickAxes = heldStick.Value;
            }
        }
        if (input.PointerUp && pressedButton != null)
        {
            var b = pressedButton;
            pressedButton = null;
            bool over = b.IsActiveAndEnabled && RectOf(b).Contains(input.PointerPosition);
            b.RaiseReleased(over);
        }
        else if (pressedButton != null && !pressedButton.IsActiveAndEnabled)
        {
            pressedButton.IsHeld = false;
            pressedButton = null;
        }

        // key shortcuts: the topmost shown button bound to a key takes it
        Array.Clear(keyTaken);
        keyHits.Clear();
        RebuildDrawList();
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            if (drawList[i] is not Button b) continue;
            TryKey(b, b.Shortcut);
            TryKey(b, b.AltShortcut);
        }
        // raise after the walk: handlers change what is shown
        for (int i = 0; i < keyHits.Count; i++)
        {
            var b = keyHits[i];
            if (!b.IsActiveAndEnabled) continue;
            b.RaisePressed();
            b.RaiseReleased(true);
        }

        void TryKey(Button b, Key k)
        {
            if (k == Key.None || keyTaken[(int)k] || !input.GetKeyDown(k)) return;
            if (!IsShownInList(b)) return;
            keyTaken[(int)k] = true;
            keyHits.Add(b);
        }
    }

    readonly List<Button> keyHits = new();

    /// <summary>True when a shown button took this key this frame (so a scene-wide key handler can skip it).</summary>
    public bool KeyWasTaken(Key k) => (uint)k < (uint)keyTaken.Length && keyTaken[(int)k];

    internal void EndFrame() { }
}

/// <summary>A rectangle in window pixels.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
}
