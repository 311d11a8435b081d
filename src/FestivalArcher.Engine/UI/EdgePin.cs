using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// Keeps its object's widget at an edge, a corner or the centre of its parent widget (the safe
/// area when it has none), <see cref="Margin"/> in from that edge, by the widget's size as it is
/// now: a card that a stack fits to what it holds stays in its corner as it grows. A negative
/// margin lets it stand out past the edge (a badge over a button's corner); with
/// <see cref="Outside"/> it stands just beyond the edge instead, beside its parent. Another layout
/// on the same object (the stack that sizes it) is arranged first, whatever their order.
/// </summary>
public sealed class EdgePin : UiLayout
{
    public Anchor To = Anchor.TopLeft;
    public Vector2 Margin;
    public bool Outside;

    /// <summary>Pinned to <paramref name="to"/>, <paramref name="margin"/> in from its edges.</summary>
    public static EdgePin At(Anchor to, float margin = 0, bool outside = false) => new() { To = to, Margin = new Vector2(margin), Outside = outside };

    /// <summary>Pinned to <paramref name="to"/>, <paramref name="margin"/> in from the sides and from the top or bottom.</summary>
    public static EdgePin At(Anchor to, Vector2 margin) => new() { To = to, Margin = margin };

    int arrangedAt = int.MinValue;
    int arrangedShape;

    internal override void ArrangeIfChanged(int uiVersion)
    {
        var comps = Owner.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiLayout other and not EdgePin && other.IsActiveAndEnabled) other.ArrangeIfChanged(uiVersion);
        int shape = HashCode.Combine(To, Margin, Outside, Owner.GetComponent<Widget>()?.Size);
        if (arrangedAt == uiVersion && arrangedShape == shape) return;
        PinNow();
        arrangedAt = uiVersion;
        arrangedShape = shape;
    }

    public override void Arrange()
    {
        var comps = Owner.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiLayout other and not EdgePin) other.Arrange();
        PinNow();
    }

    void PinNow()
    {
        Arranges++;
        if (Owner.GetComponent<Widget>() is not { } w) return;
        w.Anchor = To;
        w.Offset = To == Anchor.Stretch ? Margin : OffsetFor(To, w.Size, Margin, Outside);
    }

    /// <summary>
    /// Pin a widget of fixed size once, now: its place is known before it is first shown, as a
    /// hand that reaches for it early needs. Returns the widget.
    /// </summary>
    public static T Place<T>(T w, Anchor to, Vector2 margin) where T : Widget
    {
        ArgumentNullException.ThrowIfNull(w);
        w.Anchor = to;
        w.Offset = OffsetFor(to, w.Size, margin);
        return w;
    }

    /// <summary>The offset from <paramref name="to"/> that puts a widget of <paramref name="size"/> there.</summary>
    public static Vector2 OffsetFor(Anchor to, Vector2 size, Vector2 margin, bool outside = false)
    {
        // which way is inwards from the anchor point: +1 from a left or top edge, -1 from a right or bottom one
        var (sx, sy) = to switch
        {
            Anchor.TopLeft => (1, 1), Anchor.Top => (0, 1), Anchor.TopRight => (-1, 1),
            Anchor.Left => (1, 0), Anchor.Center => (0, 0), Anchor.Right => (-1, 0),
            Anchor.BottomLeft => (1, -1), Anchor.Bottom => (0, -1), _ => (-1, -1),
        };
        var half = size / 2 + margin;
        var inward = new Vector2(sx * half.X, sy * half.Y);
        return outside ? -inward : inward;
    }
}

/// <summary>Containers made in one call: an object with a widget and the layout that places what it holds.</summary>
public static class UiContainers
{
    /// <summary>
    /// A child of <paramref name="parent"/> whose <paramref name="layout"/> places its children;
    /// its own widget is <paramref name="box"/> (an empty <see cref="Box"/> by default), held by
    /// <paramref name="pin"/> when given.
    /// </summary>
    public static SceneObject Add(SceneObject parent, string name, UiLayout layout, Widget? box = null, EdgePin? pin = null, bool active = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(layout);
        var o = parent.Scene!.Create(name, parent);
        o.SetActive(active);
        if (pin != null) o.AddComponent(pin);
        o.AddComponent(box ?? new Box());
        o.AddComponent(layout);
        return o;
    }

    /// <summary>A column that takes the size of what it holds plus <paramref name="padding"/>.</summary>
    public static SceneObject Column(SceneObject parent, string name, float spacing, Vector2 padding = default, StackAlign align = StackAlign.Center,
        Widget? box = null, EdgePin? pin = null, bool active = true) =>
        Add(parent, name, new StackLayout { Spacing = spacing, Padding = padding, Align = align, FitOwner = true }, box, pin, active);

    /// <summary>A row that takes the size of what it holds plus <paramref name="padding"/>.</summary>
    public static SceneObject Row(SceneObject parent, string name, float spacing, Vector2 padding = default, StackAlign align = StackAlign.Center,
        Widget? box = null, EdgePin? pin = null, bool active = true) =>
        Add(parent, name, new StackLayout { Horizontal = true, Spacing = spacing, Padding = padding, Align = align, FitOwner = true }, box, pin, active);
}
