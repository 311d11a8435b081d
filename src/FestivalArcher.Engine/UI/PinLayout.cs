using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// Keeps its object's own widget against an edge, a corner or the centre of its parent widget (the
/// safe area for a widget under no other), <see cref="Margin"/> in from the edges it touches, by the
/// widget's size as it is now: a card that a stack fits to what it holds stays in its corner as it
/// grows. A negative margin lets it stand out past the edge (a badge over a button's corner). On an
/// axis where the anchor is centred the margin is not used. Another layout on the same object (the
/// stack that sizes it) is arranged first.
/// </summary>
public sealed class PinLayout : UiLayout
{
    public Anchor To = Anchor.TopLeft;
    /// <summary>Reference pixels from the touched edges, across and down.</summary>
    public Vector2 Margin;

    /// <summary>Pinned at <paramref name="to"/>, <paramref name="margin"/> in from each edge it touches.</summary>
    public static PinLayout At(Anchor to, float margin = 0) => new() { To = to, Margin = new Vector2(margin) };

    /// <inheritdoc cref="At(Anchor, float)"/>
    public static PinLayout At(Anchor to, Vector2 margin) => new() { To = to, Margin = margin };

    Anchor arrangedTo = (Anchor)(-1);
    Vector2 arrangedMargin, arrangedSize;

    internal override void ArrangeIfChanged(int uiVersion)
    {
        var comps = Owner.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiLayout other and not PinLayout && other.IsActiveAndEnabled) other.ArrangeIfChanged(uiVersion);
        if (Owner.GetComponent<Widget>() is not { } w) return;
        if (arrangedTo == To && arrangedMargin == Margin && arrangedSize == w.Size) return;
        Place();
    }

    public override void Arrange()
    {
        var comps = Owner.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiLayout other and not PinLayout) other.Arrange();
        Place();
    }

    void Place()
    {
        Arranges++;
        arrangedTo = To;
        arrangedMargin = Margin;
        if (Owner.GetComponent<Widget>() is not { } w) return;
        arrangedSize = w.Size;
        w.Anchor = To;
        if (To == Anchor.Stretch)
        {
            w.Offset = Margin;
            return;
        }
        var (sx, sy) = To switch
        {
            Anchor.TopLeft => (1f, 1f), Anchor.Top => (0f, 1f), Anchor.TopRight => (-1f, 1f),
            Anchor.Left => (1f, 0f), Anchor.Center => (0f, 0f), Anchor.Right => (-1f, 0f),
            Anchor.BottomLeft => (1f, -1f), Anchor.Bottom => (0f, -1f), _ => (-1f, -1f),
        };
        w.Offset = new Vector2(sx * (Margin.X + w.Size.X / 2), sy * (Margin.Y + w.Size.Y / 2));
    }
}
