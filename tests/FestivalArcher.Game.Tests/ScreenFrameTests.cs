using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>Screens laid out by their containers: nothing shown overlaps its neighbour or leaves the card or strip that holds it, at any window.</summary>
public class ScreenFrameTests
{
    static Vector2[] Sizes => SafeAreaTests.Sizes;

    public static TheoryData<string> Screens() =>
    [
        "options", "controls card", "wardrobe hint", "wardrobe", "wardrobe: not enough coins", "information", "about", "credits",
        "more games", "channels", "action mode", "action game over", "colour walk", "colour walk result",
    ];

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_shown_widget_overlaps_a_neighbour_or_leaves_or_sits_on_the_frame_that_holds_it(string screen)
    {
        var rig = new SceneRig();
        SafeAreaTests.Open(rig, screen);
        var ui = rig.Scene.Ui;
        var wrong = new List<string>();
        foreach (var size in Sizes)
        {
            ui.ScreenSize = size;
            rig.Frame();
            var shown = ui.DrawList.Where(w => Drawn(ui, w)).ToList();
            Assert.True(shown.Count > 0, $"{screen}: nothing shown");
            var byHolder = shown.GroupBy(w => Holder(w));
            foreach (var group in byHolder)
            {
                var list = group.ToList();
                for (int i = 0; i < list.Count; i++)
                    for (int j = i + 1; j < list.Count; j++)
                    {
                        RectF a = ui.RectOf(list[i]), b = ui.RectOf(list[j]);
                        // touching is fine; a shared strip of half a pixel is rounding
                        if (Overlap(a, b) > 0.5f)
                            wrong.Add($"{size.X}x{size.Y}: {Name(list[i])} {a} overlaps {Name(list[j])} {b}");
                    }
                // a list clips what it scrolls past its edge
                if (group.Key is not { } frame || Outside(frame) || frame is ScrollList) continue;
                var f = ui.RectOf(frame);
                // a frame's outline is drawn inside its edge: what it holds keeps off it
                float edge = frame is Panel { Border.A: > 0 } ? 3 * ui.Scale : -0.5f;
                foreach (var w in list)
                {
                    if (Outside(w)) continue;
                    var r = ui.RectOf(w);
                    if (r.X < f.X + edge || r.Y < f.Y + edge || r.X + r.W > f.X + f.W - edge || r.Bottom > f.Bottom - edge)
                        wrong.Add($"{size.X}x{size.Y}: {Name(w)} {r} leaves or sits on {Name(frame)} {f}");
                }
            }
        }
        Assert.True(wrong.Count == 0, $"{screen}:\n" + string.Join("\n", wrong.Distinct().Take(40)));
    }

    /// <summary>Shown, in view and drawn in the screen itself: not a container that draws nothing, a backdrop, a bare decoration, a bar over a head, the ads' own.</summary>
    static bool Drawn(UiSystem ui, Widget w)
    {
        if (!ui.IsShown(w) || !ui.IsInView(w) || w.WorldAnchor != null || w is Box) return false;
        if (w.Anchor == Anchor.Stretch) return false;
        if (w.GetType() == typeof(Panel) && !w.Owner.Children.Any(HoldsWidget)) return false;
        var root = w.Owner;
        while (root.Parent != null) root = root.Parent;
        return root.GetComponent<Canvas>() is not { OverWholeWindow: true };
    }

    static bool HoldsWidget(SceneObject o) => o.GetComponent<Widget>() != null || o.Children.Any(HoldsWidget);

    /// <summary>
    /// The drawn widget that frames this one: the nearest above it that draws (containers that draw
    /// nothing are looked through); for one pinned beside its parent, that parent's own frame.
    /// Null for a widget laid out on the screen itself.
    /// </summary>
    static Widget? Holder(Widget w)
    {
        bool beside = Outside(w);
        for (var p = w.Owner.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<Widget>() is not { } pw || pw is Box) continue;
            if (pw.Anchor == Anchor.Stretch && pw.Owner.Parent?.GetComponent<Widget>() == null) return null;
            if (beside) { beside = false; continue; }
            return pw;
        }
        return null;
    }

    static bool Outside(Widget w) => w.Owner.GetComponent<EdgePin>() is { Outside: true };

    static float Overlap(RectF a, RectF b)
    {
        float x = Math.Min(a.X + a.W, b.X + b.W) - Math.Max(a.X, b.X), y = Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Y, b.Y);
        return x > 0 && y > 0 ? Math.Min(x, y) : 0;
    }

    static string Name(Widget w) => w.Id.Length > 0 ? w.Id : w.Owner.Path;
}
