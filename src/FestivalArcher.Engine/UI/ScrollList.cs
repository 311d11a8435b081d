using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>A widget that draws nothing: a place that holds others, such as a row of a list.</summary>
public sealed class Box : Widget
{
}

/// <summary>
/// A viewport over a column of rows: the widgets of its object's children, top to bottom, each
/// by its own height and <see cref="Spacing"/> apart, moved up by <see cref="Scroll"/>. The host
/// clips their drawing to the viewport, and a pointer reaches only the part of a row in view.
/// The mouse wheel over it and a drag on it scroll it; a row that takes the focus is scrolled
/// into view. With <see cref="RowFont"/> set, every row (and each widget in it) is at least a
/// line of that text high at the current text size, so grown text keeps its row.
/// </summary>
public sealed class ScrollList : Widget, IPointerTarget, IUpdate
{
    float scroll;
    int dragPointer = -1;
    float dragFrom, dragScroll;
    int focusRow = -1;
    // where each row stands in the content, from the top, in reference pixels
    readonly List<(float Top, float Height)> rows = new();

    public float Spacing = 4;
    /// <summary>Room above the first row and below the last.</summary>
    public float Padding = 4;
    /// <summary>The rows' height when their text needs no more.</summary>
    public float RowHeight = 40;
    /// <summary>The reference font size of the rows' text; 0 keeps every row at its own height.</summary>
    public float RowFont;
    /// <summary>A row's height for its text: this many lines of it.</summary>
    public float LineSpacing = 1.45f;
    /// <summary>Reference pixels one notch of the wheel moves.</summary>
    public float WheelStep = 60;

    public ScrollList() => Color = new Rgba(255, 255, 255, 70);

    /// <summary>How far the rows are moved up, in reference pixels, 0..<see cref="MaxScroll"/>.</summary>
    public float Scroll
    {
        get => scroll;
        set => Set(ref scroll, float.IsFinite(value) ? Math.Clamp(value, 0, MaxScroll) : 0);
    }

    /// <summary>The rows' height, spacing and padding, in reference pixels.</summary>
    public float ContentHeight { get; private set; }

    public float MaxScroll => Math.Max(0, ContentHeight - Size.Y);

    public int RowCount => rows.Count;

    /// <summary>The top of row <paramref name="i"/> and its height, in reference pixels from the content's top.</summary>
    public (float Top, float Height) Row(int i) => rows[i];

    protected internal override void EngineAttached()
    {
        base.EngineAttached();
        Owner.Scene?.Ui.RegisterScroll(this);
    }

    protected internal override void EngineDetached()
    {
        Owner.Scene?.Ui.UnregisterScroll(this);
        base.EngineDetached();
    }

    /// <summary>Place the rows; the UI does it before it routes input and before the host draws.</summary>
    public void Arrange()
    {
        if (Owner.Scene is not { } scene) return;
        var ui = scene.Ui;
        float least = RowFont > 0 ? ui.TextPixels(RowFont) * LineSpacing / Math.Max(0.01f, ui.Scale) : 0;
        float rowHeight = MathF.Ceiling(Math.Max(RowHeight, least));
        rows.Clear();
        float y = Padding;
        var ch = Owner.children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!ch[i].ActiveSelf || ch[i].GetComponent<Widget>() is not { } w) continue;
            float h = RowFont > 0 ? rowHeight : w.Size.Y;
            if (RowFont > 0) FitRow(ch[i], w, h);
            rows.Add((y, h));
            y += h + Spacing;
        }
        ContentHeight = rows.Count == 0 ? 0 : y - Spacing + Padding;
        Scroll = scroll;
        for (int i = 0, r = 0; i < ch.Count; i++)
        {
            if (!ch[i].ActiveSelf || ch[i].GetComponent<Widget>() is not { } w) continue;
            var (top, h) = rows[r++];
            w.Anchor = Anchor.Top;
            w.Offset = new Vector2(w.Offset.X, top + h / 2 - scroll);
        }
    }

    /// <summary>The row and the widgets directly in it take the row's height (the widgets a little less).</summary>
    static void FitRow(SceneObject row, Widget w, float h)
    {
        w.Size = new Vector2(w.Size.X, h);
        var ch = row.children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i].GetComponent<Widget>() is { } inner && inner.Anchor is not Anchor.Stretch)
                inner.Size = new Vector2(inner.Size.X, h - 4);
    }

    public void Update()
    {
        var ui = Scene.Ui;
        var input = Scene.Input;
        bool wheeled = input.Wheel != 0 && ui.RectOf(this).Contains(input.PointerPosition) && ui.IsShown(this);
        if (wheeled) Scroll = scroll - input.Wheel * WheelStep;
        int focused = FocusedRow();
        // only when the focus comes to another row, and not while the wheel scrolls by hand (the
        // pointer that turns it may bring the focus along): the wheel may move the focused row away
        if (focused != focusRow && focused >= 0 && !wheeled) ShowRow(focused);
        focusRow = focused;
    }

    /// <summary>Scroll the least that shows row <paramref name="i"/> whole.</summary>
    public void ShowRow(int i)
    {
        if ((uint)i >= (uint)rows.Count) return;
        var (top, h) = rows[i];
        if (top - Padding < scroll) Scroll = top - Padding;
        else if (top + h + Padding > scroll + Size.Y) Scroll = top + h + Padding - Size.Y;
        Arrange();
    }

    /// <summary>The row that is, or holds, the focused widget; -1 for none.</summary>
    int FocusedRow()
    {
        var ch = Owner.children;
        for (int i = 0, r = 0; i < ch.Count; i++)
        {
            if (!ch[i].ActiveSelf || ch[i].GetComponent<Widget>() is not { } w) continue;
            if (w.Focused || HoldsFocus(ch[i])) return r;
            r++;
        }
        return -1;
    }

    static bool HoldsFocus(SceneObject o)
    {
        var ch = o.children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (ch[i].GetComponent<Widget>() is { Focused: true }) return true;
            if (HoldsFocus(ch[i])) return true;
        }
        return false;
    }

    bool IPointerTarget.HitTest(Vector2 point) => Owner.Scene != null && Owner.Scene.Ui.RectOf(this).Contains(point);

    void IPointerTarget.PointerDown(int pointer, Vector2 at)
    {
        if (dragPointer >= 0) return;
        dragPointer = pointer;
        dragFrom = at.Y;
        dragScroll = scroll;
    }

    void IPointerTarget.PointerDrag(int pointer, Vector2 at)
    {
        if (pointer != dragPointer || Owner.Scene is not { } scene) return;
        // the rows follow the finger
        Scroll = dragScroll - (at.Y - dragFrom) / Math.Max(0.01f, scene.Ui.Scale);
    }

    void IPointerTarget.PointerUp(int pointer, Vector2 at, bool cancelled)
    {
        if (pointer == dragPointer) dragPointer = -1;
    }
}
