/*
 * Checks where EdgePin puts a widget, by laying out a real canvas and comparing the resulting
 * screen rectangles. One test pins a box to a panel at different anchors, inside and outside its
 * edge, and lays it out again after the screen and the box change size. The other pins a row whose
 * size comes from its children, so the row has to be fitted before it can be placed. Margins and
 * sizes are given in canvas units, so expected values are multiplied by the Ui's Scale.
 */
using System.Numerics;
using FestivalArcher.Engine;
using Xunit;

namespace FestivalArcher.Engine.Tests;

/// <summary>A pinned widget holds its edge of its parent or the safe area at any size, its own included.</summary>
public class EdgePinTests
{
    /// <summary>
    /// The flag is the outside argument of EdgePin.At: false keeps the widget within the parent's
    /// edge, true puts it beyond that edge.
    /// </summary>
    public static TheoryData<Anchor, bool> Pins() => new()
    {
        { Anchor.TopLeft, false }, { Anchor.Top, false }, { Anchor.TopRight, false }, { Anchor.Left, false }, { Anchor.Center, false },
        { Anchor.Right, false }, { Anchor.BottomLeft, false }, { Anchor.Bottom, false }, { Anchor.BottomRight, false },
        { Anchor.TopRight, true }, { Anchor.Bottom, true }, { Anchor.Left, true },
    };

    [Theory]
    [MemberData(nameof(Pins))]
    public void A_pinned_widget_keeps_its_margin_from_its_parents_edge_as_it_and_the_window_change_size(Anchor to, bool outside)
    {
        var scene = new Scene();
        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        var card = scene.Create("Card", canvas);
        var parent = card.AddComponent(new Panel { Size = new Vector2(600, 400), Offset = new Vector2(40, -20) });
        var o = scene.Create("Pinned", card);
        o.AddComponent(EdgePin.At(to, 10, outside));
        var w = o.AddComponent(new Box { Size = new Vector2(100, 50) });
        var ui = scene.Ui;

        // The second round changes the screen and the widget together on the same objects, so a
        // position kept from the first round would fail.
        foreach (var (screen, size) in new[] { (new Vector2(1280, 720), new Vector2(100, 50)), (new Vector2(2560, 1080), new Vector2(180, 70)) })
        {
            ui.ScreenSize = screen;
            w.Size = size;
            scene.Frame(1 / 60f);
            RectF p = ui.RectOf(parent), r = ui.RectOf(w);
            // Gap is positive when the pinned side lies inside the parent. An outside widget gives
            // a negative gap, and sign turns it back into the positive margin.
            float m = 10 * ui.Scale, sign = outside ? -1 : 1;
            // the gap between the pinned side and the parent's side, inwards
            float Gap(float edge, float side, float dir) => (side - edge) * dir;
            // The anchor's name picks the checks: TopLeft ends with Left and starts with Top,
            // while plain Left matches no vertical prefix and must be centred vertically.
            string col = to.ToString();
            // Outside, the widget's opposite side faces the parent. For TopRight at scale 1, r.X
            // is the parent's right edge plus 10, so Gap gives -10 and sign makes it 10.
            if (col.EndsWith("Left", StringComparison.Ordinal)) Assert.Equal(m, Gap(p.X, outside ? r.X + r.W : r.X, 1) * sign, 2);
            else if (col.EndsWith("Right", StringComparison.Ordinal)) Assert.Equal(m, Gap(p.X + p.W, outside ? r.X : r.X + r.W, -1) * sign, 2);
            else Assert.Equal(p.Center.X, r.Center.X, 2);
            if (col.StartsWith("Top", StringComparison.Ordinal)) Assert.Equal(m, Gap(p.Y, outside ? r.Bottom : r.Y, 1) * sign, 2);
            else if (col.StartsWith("Bottom", StringComparison.Ordinal)) Assert.Equal(m, Gap(p.Bottom, outside ? r.Y : r.Bottom, -1) * sign, 2);
            else Assert.Equal(p.Center.Y, r.Center.Y, 2);
        }
    }

    [Fact]
    public void A_container_fitted_by_its_stack_is_pinned_at_its_fitted_size_in_one_pass()
    {
        var scene = new Scene();
        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        var row = UiContainers.Row(canvas, "Row", 10, new Vector2(8), pin: EdgePin.At(Anchor.BottomRight, 20));
        for (int i = 0; i < 3; i++) scene.Create("b" + i, row).AddComponent(new Box { Size = new Vector2(100, 40) });
        var ui = scene.Ui;
        // A single Arrange, with no frame run before it, has to both fit the row and place it.
        ui.Arrange();

        var r = ui.RectOf(row.GetComponent<Box>()!);
        var safe = ui.SafeArea;
        // Three boxes of 100, two gaps of 10 and padding of 8 on both sides make 336 wide; the
        // height is 40 + 16 = 56.
        Assert.Equal(new Vector2(3 * 100 + 2 * 10 + 16, 40 + 16) * ui.Scale, new Vector2(r.W, r.H));
        Assert.Equal(safe.X + safe.W - 20 * ui.Scale, r.X + r.W, 2);
        Assert.Equal(safe.Bottom - 20 * ui.Scale, r.Bottom, 2);
    }
}
