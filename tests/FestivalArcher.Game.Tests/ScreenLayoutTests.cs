using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>Every screen at every window size: no two controls side by side overlap, and at the largest text on the smallest window every text stays in its box.</summary>
public class ScreenLayoutTests
{
    static Vector2[] Sizes => SafeAreaTests.Sizes;

    public static TheoryData<string> Screens() => SafeAreaTests.Screens();

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_shown_sibling_controls_overlap_and_no_text_leaves_its_box_at_the_largest_text_size(string screen)
    {
        var rig = new SceneRig();
        SafeAreaTests.Open(rig, screen);
        var ui = rig.Scene.Ui;
        var wrong = new List<string>();
        foreach (var size in Sizes)
        {
            ui.ScreenSize = size;
            ui.UiScale = UiSystem.MaxUiScale;
            rig.Frame();
            var shown = ui.DrawList.Where(w => IsControl(w) && ui.IsShown(w) && ui.IsInView(w) && w.WorldAnchor == null).ToList();
            for (int i = 0; i < shown.Count; i++)
                for (int j = i + 1; j < shown.Count; j++)
                {
                    var (a, b) = (shown[i], shown[j]);
                    if (ParentWidget(a) != ParentWidget(b)) continue;
                    if (Inset(ui.RectOf(a)).Overlaps(Inset(ui.RectOf(b))))
                        wrong.Add($"{size.X}x{size.Y}: {a.Owner.Path} {ui.RectOf(a)} overlaps {b.Owner.Path} {ui.RectOf(b)}");
                }
            foreach (var w in shown)
                if (Overflow(ui, w) is { } why) wrong.Add($"{size.X}x{size.Y} at 150 %: {w.Owner.Path} {why}");
        }
        Assert.True(wrong.Count == 0, $"{screen}:\n" + string.Join("\n", wrong.Distinct().Take(40)));
    }

    [Fact]
    public void The_text_check_finds_a_line_too_tooLongfor_its_box_and_passes_one_that_fits()
    {
        var scene = new Scene();
        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        var fits = scene.Create("a", canvas).AddComponent(new Label { Text = "Coins", Size = new Vector2(140, 28), FontSize = 22 });
        var tooLong = scene.Create("b", canvas).AddComponent(new Label { Text = "Short of coins? An ad may bring a reward, or two.", Size = new Vector2(300, 24), FontSize = 20 });
        var button = scene.Create("c", canvas).AddComponent(new Button { Text = "128", Size = new Vector2(44, 46), FontSize = 24 });
        scene.Ui.ScreenSize = new Vector2(800, 600);
        scene.Ui.UiScale = UiSystem.MaxUiScale;
        Assert.Null(Overflow(scene.Ui, fits));
        Assert.NotNull(Overflow(scene.Ui, tooLong));
        Assert.NotNull(Overflow(scene.Ui, button));
    }

    // boxes that touch may overlap by a rounding
    static RectF Inset(RectF r) => new(r.X + 0.5f, r.Y + 0.5f, r.W - 1, r.H - 1);

    /// <summary>What a player reads or presses: a button, or a label with something to say.</summary>
    static bool IsControl(Widget w) => w is Button or Label { Text.Length: > 0 };

    static Widget? ParentWidget(Widget w)
    {
        for (var p = w.Owner.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Widget>() is { } pw) return pw;
        return null;
    }

    /// <summary>
    /// Why the text does not fit as the window host draws it, or null: a line is shrunk to its box
    /// down to the smallest text allowed, then runs on more lines; a wrapped label runs down from
    /// its top at its full size while that fits, else shrinks to the floor; a button keeps a margin each side.
    /// </summary>
    internal static string? Overflow(UiSystem ui, Widget w)
    {
        var r = ui.RectOf(w);
        float k = ui.Scale;
        switch (w)
        {
            case Button { Text.Length: > 0 } b:
            {
                float least = MathF.Min(ui.TextPixels(b.FontSize), ui.MinTextNow);
                float width = Width(b.Text, least, bold: true), room = r.W - 20 * k;
                return width > room + 0.5f ? $"'{b.Text}' is {width:0} px wide at {least:0.0} px in {room:0} px" : null;
            }
            case Label { Text.Length: > 0 } l:
            {
                float size = ui.TextPixels(l.FontSize), least = MathF.Min(size, ui.MinTextNow);
                bool bold = l.FontSize >= 40;
                if (!l.Wrap && Width(l.Text, least, bold) <= r.W + 0.5f) return null;
                // wrapped text that outgrows its box gives back its size down to the floor first
                float at = l.Wrap && Lines(l.Text, size, bold, r.W) * size * 1.3f - size * 0.3f <= r.H + 0.5f ? size : least;
                int lines = Lines(l.Text, at, bold, r.W);
                float high = lines * at * 1.3f;
                // the last line needs its letters only, not the gap under them
                return high - at * 0.3f > r.H + 0.5f ? $"'{l.Text}' takes {lines} lines, {high:0} px at {at:0.0} px, in {r.W:0}x{r.H:0} px" : null;
            }
            default:
                return null;
        }
    }

    static int Lines(string text, float size, bool bold, float width)
    {
        var lines = new List<TextLine>();
        TextWrap.Wrap(text, width, (t, start, length) => Width(t.Substring(start, length), size, bold), lines);
        return lines.Count;
    }

    /// <summary>
    /// A line's width in pixels, from the advances of the game's sans-serif font (in ems, a little
    /// generous) and the host's spacing of a fiftieth of the size between letters.
    /// </summary>
    static float Width(string text, float size, bool bold)
    {
        float em = 0;
        foreach (char ch in text)
            em += ch switch
            {
                ' ' => 0.32f,
                'i' or 'l' or 'j' or '\'' or '|' or 'I' or '!' => 0.3f,
                '.' or ',' or ':' or ';' => 0.33f,
                'f' or 't' or 'r' => 0.42f,
                'm' or 'w' or 'M' or 'W' => 0.95f,
                >= '0' and <= '9' => 0.64f,
                >= 'A' and <= 'Z' => 0.74f,
                _ => 0.62f,
            };
        return em * size * (bold ? 1.1f : 1f) + 0.02f * size * Math.Max(0, text.Length - 1);
    }
}
