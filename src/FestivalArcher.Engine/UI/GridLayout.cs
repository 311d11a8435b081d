using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// Places the widgets of its object's children in rows of <see cref="Columns"/> cells, filled
/// left to right and top to bottom and centred on <see cref="Origin"/> (an offset from the parent
/// widget's centre). One column is a vertical stack, as many columns as children a row. Only
/// active children take a cell, so hiding one closes the gap. Each child's widget keeps its own
/// size; its offset is the layout's. The UI arranges every layout before it routes input and
/// before the host draws.
/// </summary>
public sealed class GridLayout : UiLayout
{
    public int Columns = 1;
    /// <summary>The distance between the centres of neighbouring cells, in reference pixels.</summary>
    public Vector2 Step = new(220, 80);
    public Vector2 Origin;

    /// <summary>A vertical stack of cells <paramref name="step"/> apart.</summary>
    public static GridLayout Stack(float step, Vector2 origin = default) => new() { Columns = 1, Step = new Vector2(0, step), Origin = origin };

    /// <summary>A row of cells <paramref name="step"/> apart.</summary>
    public static GridLayout Row(float step, Vector2 origin = default) => new() { Columns = int.MaxValue, Step = new Vector2(step, 0), Origin = origin };


    /// <summary>How many children take a cell now.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            var ch = Owner.children;
            for (int i = 0; i < ch.Count; i++) if (ch[i].ActiveSelf && ch[i].GetComponent<Widget>() != null) n++;
            return n;
        }
    }

    // what the cells were last worked out from: the UI tree's version and the layout's own fields
    int arrangedAt = int.MinValue, arrangedColumns;
    Vector2 arrangedStep, arrangedOrigin;

    /// <summary>Arrange again only when a child was shown, hidden, added or moved, or a field changed.</summary>
    internal override void ArrangeIfChanged(int uiVersion)
    {
        if (arrangedAt == uiVersion && arrangedColumns == Columns && arrangedStep == Step && arrangedOrigin == Origin) return;
        Arrange();
        arrangedAt = uiVersion;
    }

    /// <summary>Give each active child's widget the offset of its cell.</summary>
    public override void Arrange()
    {
        arrangedColumns = Columns;
        arrangedStep = Step;
        arrangedOrigin = Origin;
        Arranges++;
        int n = Count;
        if (n == 0) return;
        int cols = Math.Clamp(Columns, 1, n);
        int rows = (n + cols - 1) / cols;
        int cell = 0;
        var ch = Owner.children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!ch[i].ActiveSelf || ch[i].GetComponent<Widget>() is not { } w) continue;
            int col = cell % cols, row = cell / cols;
            // the last row, when short, is centred on its own
            int inRow = row == rows - 1 ? n - row * cols : cols;
            w.Offset = Origin + new Vector2((col - (inRow - 1) / 2f) * Step.X, (row - (rows - 1) / 2f) * Step.Y);
            cell++;
        }
    }
}
