using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>Where a stack puts its children across its axis.</summary>
public enum StackAlign { Center, Start, End }

/// <summary>
/// Places the widgets of its object's children one after another, down a column or along a row,
/// each by its own size and <see cref="Spacing"/> apart, the whole run centred on
/// <see cref="Origin"/> (an offset from the parent widget's centre). Only active children with a
/// widget take a place, so hiding one closes the gap. With <see cref="FitOwner"/> the object's own
/// widget takes the size of the run plus <see cref="Padding"/> on each side, so a card grows with
/// what it holds. The UI arranges every layout before it routes input and before the host draws,
/// inner layouts first.
/// </summary>
public sealed class StackLayout : UiLayout
{
    public bool Horizontal;
    public float Spacing = 12;
    public Vector2 Origin;
    public StackAlign Align = StackAlign.Center;
    public bool FitOwner;
    public Vector2 Padding;

    /// <summary>A column of children <paramref name="spacing"/> apart.</summary>
    public static StackLayout Column(float spacing, Vector2 origin = default) => new() { Spacing = spacing, Origin = origin };

    /// <summary>A row of children <paramref name="spacing"/> apart.</summary>
    public static StackLayout Row(float spacing, Vector2 origin = default) => new() { Horizontal = true, Spacing = spacing, Origin = origin };

    /// <summary>The run's size, children and spacing, without the padding.</summary>
    public Vector2 ContentSize { get; private set; }

    // what the places were last worked out from
    int arrangedAt = int.MinValue;
    int arrangedShape;

    internal override void ArrangeIfChanged(int uiVersion)
    {
        int shape = Shape();
        if (arrangedAt == uiVersion && arrangedShape == shape) return;
        Arrange();
        arrangedAt = uiVersion;
        arrangedShape = shape;
    }

    /// <summary>What decides the places: the fields and every child's size and whether it takes one.</summary>
    int Shape()
    {
        var h = new HashCode();
        h.Add(Horizontal);
        h.Add(Spacing);
        h.Add(Origin);
        h.Add(Align);
        h.Add(FitOwner);
        h.Add(Padding);
        var ch = Owner.children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!ch[i].ActiveSelf || ch[i].GetComponent<Widget>() is not { } w) continue;
            h.Add(i);
            h.Add(w.Size);
        }
        return h.ToHashCode();
    }

    public override void Arrange()
    {
        Arranges++;
        var ch = Owner.children;
        float along = 0, across = 0;
        int n = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!ch[i].ActiveSelf || ch[i].GetComponent<Widget>() is not { } w) continue;
            along += Horizontal ? w.Size.X : w.Size.Y;
            across = Math.Max(across, Horizontal ? w.Size.Y : w.Size.X);
            n++;
        }
        if (n > 1) along += Spacing * (n - 1);
        ContentSize = Horizontal ? new Vector2(along, across) : new Vector2(across, along);
        if (FitOwner && Owner.GetComponent<Widget>() is { } own) own.Size = ContentSize + 2 * Padding;

        float at = -along / 2;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!ch[i].ActiveSelf || ch[i].GetComponent<Widget>() is not { } w) continue;
            float length = Horizontal ? w.Size.X : w.Size.Y, breadth = Horizontal ? w.Size.Y : w.Size.X;
            float side = Align switch
            {
                StackAlign.Start => (breadth - across) / 2,
                StackAlign.End => (across - breadth) / 2,
                _ => 0,
            };
            float centre = at + length / 2;
            w.Anchor = Anchor.Center;
            w.Offset = Origin + (Horizontal ? new Vector2(centre, side) : new Vector2(side, centre));
            at += length + Spacing;
        }
    }
}

/// <summary>A component that places the widgets of its object's children; the UI runs every shown one.</summary>
public abstract class UiLayout : Component
{
    /// <summary>Times the places were worked out; a steady frame adds none.</summary>
    public int Arranges { get; protected set; }

    /// <summary>Place the children now.</summary>
    public abstract void Arrange();

    /// <summary>Place them again only when something they depend on changed since the last time.</summary>
    internal abstract void ArrangeIfChanged(int uiVersion);

    protected internal override void EngineAttached() => Owner.Scene?.Ui.RegisterLayout(this);
    protected internal override void EngineDetached() => Owner.Scene?.Ui.UnregisterLayout(this);
}
