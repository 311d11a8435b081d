/*
 * Builds small scenes, lets the layout components place the children, and compares the result with
 * positions worked out by hand. Canvas gives a centred 600x400 box and Children fills it with
 * equal panels; a test then adds a layout and runs a frame, or goes through the draw list, a hit
 * test or Arrange to have the layout brought up to date without one. Offsets run from the parent's
 * centre to the child's centre with y downwards, while RectOf gives screen pixels. Text wrapping
 * is tested without a scene, and icons through pointer presses.
 */
using System.Numerics;
using FestivalArcher.Engine;
using Xunit;

namespace FestivalArcher.Engine.Tests;

/// <summary>The grid and stack layout, text wrapping and the icon's shape-true hit test.</summary>
public class UiLayoutTests
{
    static (Scene scene, SceneObject box) Canvas()
    {
        var scene = new Scene();
        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        var box = scene.Create("Box", canvas);
        box.AddComponent(new Panel { Size = new Vector2(600, 400) });
        return (scene, box);
    }

    /// <summary>
    /// The panels get no offset of their own, so the positions read back later come from the layout
    /// alone.
    /// </summary>
    static Widget[] Children(Scene scene, SceneObject parent, int n)
    {
        var list = new Widget[n];
        for (int i = 0; i < n; i++)
            list[i] = scene.Create("c" + i, parent).AddComponent(new Panel { Size = new Vector2(50, 30) });
        return list;
    }

    [Fact]
    public void A_stack_lays_children_of_their_own_sizes_end_to_end_closes_a_hidden_ones_gap_and_fits_its_card()
    {
        var (scene, box) = Canvas();
        var a = scene.Create("a", box).AddComponent(new Panel { Size = new Vector2(200, 80) });
        var b = scene.Create("b", box).AddComponent(new Panel { Size = new Vector2(100, 40) });
        var c = scene.Create("c", box).AddComponent(new Panel { Size = new Vector2(300, 20) });
        // Start lines the children up on the left edge of the widest one. That is c at 300, so the
        // edge is at -150 and a, 200 wide, has its centre at -150 + 100 = -50.
        var stack = box.AddComponent(new StackLayout { Spacing = 10, Align = StackAlign.Start, FitOwner = true, Padding = new Vector2(16, 8) });
        scene.Frame(1 / 60f);

        // 80 + 10 + 40 + 10 + 20 = 160 tall, centred: a from -80 to 0, b from 10 to 50, c from 60 to 80; left edges flush
        Assert.Equal([new(-50, -40), new(-100, 30), new(0, 70)], new[] { a.Offset, b.Offset, c.Offset });
        // Padding counts on both sides: 2 x 16 is added to the width and 2 x 8 to the height.
        // ContentSize leaves it out.
        Assert.Equal(new Vector2(300 + 32, 160 + 16), box.GetComponent<Panel>()!.Size);
        Assert.Equal(new Vector2(300, 160), stack.ContentSize);

        b.Owner.SetActive(false);
        // Two changes at once, a child hidden and another one resized, must both be picked up by a
        // single frame.
        c.Size = new Vector2(300, 40);
        scene.Frame(1 / 60f);
        // a and c alone: 80 + 10 + 40 = 130
        Assert.Equal([new(-50, -25), new(0, 45)], new[] { a.Offset, c.Offset });
        // The card shrinks with its content: 130 + 16 = 146 tall, and still 332 wide because c,
        // the widest, is shown.
        Assert.Equal(new Vector2(332, 146), box.GetComponent<Panel>()!.Size);

        // Taken after the layout has settled, so a rise in the count would mean an unchanged
        // screen is being laid out again.
        int arranged = stack.Arranges;
        for (int i = 0; i < 5; i++) scene.Frame(1 / 60f);
        Assert.Equal(arranged, stack.Arranges); // a steady screen places nothing again
    }

    [Fact]
    public void A_grid_fills_rows_centred_on_its_origin_and_centres_a_short_last_row()
    {
        var (scene, box) = Canvas();
        var cells = Children(scene, box, 5);
        // Five cells in three columns make two rows, 60 apart around y 0, so at -30 and 30. The
        // last row holds two cells, which sit half a step either side of the origin's x: 10 - 50 =
        // -40 and 10 + 50 = 60.
        box.AddComponent(new GridLayout { Columns = 3, Step = new Vector2(100, 60), Origin = new Vector2(10, 0) });
        scene.Frame(1 / 60f);

        Vector2[] expected = [new(-90, -30), new(10, -30), new(110, -30), new(-40, 30), new(60, 30)];
        for (int i = 0; i < cells.Length; i++) Assert.Equal(expected[i], cells[i].Offset);
        // offsets are against the box: the box centred in 1280x720, so cell 0 sits at 640-90
        Assert.Equal(new Vector2(550, 330), scene.Ui.RectOf(cells[0]).Center);
    }

    [Fact]
    public void A_stack_closes_the_gap_of_a_hidden_child_and_opens_it_again()
    {
        var (scene, box) = Canvas();
        var cells = Children(scene, box, 3);
        box.AddComponent(GridLayout.Stack(50));
        scene.Frame(1 / 60f);
        Assert.Equal([-50f, 0f, 50f], cells.Select(c => c.Offset.Y));

        cells[1].Owner.SetActive(false);
        _ = scene.Ui.DrawList; // what the host reads before it draws
        // No frame has run since the child was hidden, so reading the draw list alone must have
        // laid the stack out. Two children 50 apart sit at -25 and 25.
        Assert.Equal(-25f, cells[0].Offset.Y);
        Assert.Equal(25f, cells[2].Offset.Y);

        cells[1].Owner.SetActive(true);
        scene.Frame(1 / 60f);
        Assert.Equal([-50f, 0f, 50f], cells.Select(c => c.Offset.Y));
    }

    [Fact]
    public void A_stack_shown_by_a_handler_is_in_place_for_the_next_hit_test_of_the_same_frame()
    {
        var (scene, box) = Canvas();
        // Hidden before the first frame, so the stack has not been shown when that frame runs and
        // the hit test has to arrange it.
        box.SetActive(false);
        var first = scene.Create("first", box).AddComponent(new Button { Id = "first", Size = new Vector2(100, 40) });
        var second = scene.Create("second", box).AddComponent(new Button { Id = "second", Size = new Vector2(100, 40) });
        box.AddComponent(GridLayout.Stack(100));
        scene.Frame(1 / 60f);

        box.SetActive(true);
        // unarranged, both would sit at the centre and the later one would take the press
        Assert.Same(first, scene.Ui.HitTest(new Vector2(640, 310)));
        // With a step of 100 the centres are at 360 - 50 = 310 and 360 + 50 = 410. Each button is
        // 40 tall, so 360 falls in the gap, where the plain panel behind takes no hit.
        Assert.Same(second, scene.Ui.HitTest(new Vector2(640, 410)));
        Assert.Null(scene.Ui.HitTest(new Vector2(640, 360)));
    }

    [Fact]
    public void A_row_lays_every_child_side_by_side()
    {
        var (scene, box) = Canvas();
        var cells = Children(scene, box, 4);
        // Four children 80 apart are centred as a whole: the outer ones lie one and a half steps
        // from the middle, at -120 and 120.
        box.AddComponent(GridLayout.Row(80));
        scene.Frame(1 / 60f);
        Assert.Equal([-120f, -40f, 40f, 120f], cells.Select(c => c.Offset.X));
        Assert.All(cells, c => Assert.Equal(0f, c.Offset.Y));
    }

    // every character 10 wide
    static float Mono(string text, int start, int length) => length * 10;

    /// <summary>
    /// Text, width and expected lines. At 10 per character "the quick" measures 90, so it fits a
    /// width of 90 exactly but breaks at 89. Spaces at a break are dropped, a newline always
    /// breaks, and a word wider than the line is cut: "unbreakable" at 40 gives pieces of four. A
    /// width below one character still places one, and empty text gives one empty line.
    /// </summary>
    public static TheoryData<string, float, string[]> Wraps => new()
    {
        { "the quick brown fox", 100, ["the quick", "brown fox"] },
        { "the quick brown fox", 90, ["the quick", "brown fox"] },
        { "the quick brown fox", 89, ["the", "quick", "brown", "fox"] },
        { "fits on one", 500, ["fits on one"] },
        { "line one\nline two", 500, ["line one", "line two"] },
        { "para\n\nnext", 500, ["para", "", "next"] },
        { "a   spaced    out", 60, ["a", "spaced", "out"] },
        { "unbreakable word", 40, ["unbr", "eaka", "ble", "word"] },
        { "x", 1, ["x"] },
        { "", 100, [""] },
    };

    /// <summary>
    /// Anchor, then the card's expected left, top, width and height in screen pixels. BottomRight
    /// gives 1280 - 20 - 200 = 1060 and 784 - 20 - 100 = 664. On an axis the anchor does not pin,
    /// the card is centred in the safe area: Left has its top at 64 + (720 - 100) / 2 = 374.
    /// </summary>
    public static TheoryData<Anchor, float, float, float, float> Pins() => new()
    {
        // a 200x100 card 20 in from the safe area's edges, in a 1280x784 window whose top 64 are the banner's, so the safe area is 1280x720 at scale 1
        { Anchor.TopLeft, 20, 84, 200, 100 },
        { Anchor.Top, 540, 84, 200, 100 },
        { Anchor.BottomRight, 1060, 664, 200, 100 },
        { Anchor.Left, 20, 374, 200, 100 },
        { Anchor.Center, 540, 374, 200, 100 },
        { Anchor.BottomLeft, 20, 664, 200, 100 },
    };

    [Theory]
    [MemberData(nameof(Pins))]
    public void A_pinned_card_keeps_its_margin_to_the_safe_areas_edges_as_its_stack_grows_it(Anchor to, float x, float y, float w, float h)
    {
        var scene = new Scene();
        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        scene.Ui.ScreenSize = new Vector2(1280, 784);
        scene.Ui.ReservedTop = 64;
        var card = scene.Create("Card", canvas);
        // Left without a size: the stack below gives it one from its child, and the pin needs that
        // size to place the right and bottom edges.
        var panel = card.AddComponent(new Panel());
        // the stack is added after the pin, so the pin must have it size the card first
        card.AddComponent(EdgePin.At(to, 20));
        card.AddComponent(new StackLayout { FitOwner = true });
        var child = scene.Create("c", card).AddComponent(new Panel { Size = new Vector2(200, 100) });
        scene.Frame(1 / 60f);
        Assert.Equal(new RectF(x, y, w, h), scene.Ui.RectOf(panel));

        // grown by what it holds, a corner card stays in its corner
        child.Size = new Vector2(300, 150);
        _ = scene.Ui.DrawList;
        var grown = scene.Ui.RectOf(panel);
        if (to is Anchor.TopLeft) Assert.Equal(new RectF(20, 84, 300, 150), grown);
        // The right and bottom edges stay put while the card grows up and to the left: 1280 - 20 -
        // 300 = 960 and 784 - 20 - 150 = 614.
        if (to is Anchor.BottomRight) Assert.Equal(new RectF(960, 614, 300, 150), grown);

        // a wider window moves it with the edges it is pinned to, scaled to the safe area
        scene.Ui.ScreenSize = new Vector2(2560, 1568);
        scene.Ui.Arrange();
        var wide = scene.Ui.RectOf(panel);
        // The margin is in layout units, so it is multiplied by the current scale before it is
        // compared with screen pixels, here to two decimals.
        if (to is Anchor.BottomRight) Assert.Equal(2560 - 20 * scene.Ui.Scale, wide.X + wide.W, 2);
        if (to is Anchor.TopLeft) Assert.Equal(20 * scene.Ui.Scale, wide.X, 2);
    }

    [Fact]
    public void A_negative_margin_sets_a_badge_over_its_buttons_corner()
    {
        var (scene, box) = Canvas();
        var badge = scene.Create("Badge", box);
        var panel = badge.AddComponent(new Panel { Size = new Vector2(40, 20) });
        // A positive margin would move the badge inwards; minus half its 40x20 size moves it
        // outwards until its centre lies on the corner. The pin works against the box here, not
        // the canvas.
        badge.AddComponent(EdgePin.At(Anchor.TopRight, new Vector2(-20, -10)));
        scene.Frame(1 / 60f);
        // the box is 600x400 centred at 640,360: its top right corner at 940,160 is the badge's centre
        Assert.Equal(new Vector2(940, 160), scene.Ui.RectOf(panel).Center);
    }

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Text_wraps_at_spaces_within_the_width(string text, float width, string[] expected)
    {
        var lines = new List<TextLine>();
        // Wrap fills the list with ranges into the given text rather than with new strings, so the
        // test cuts the pieces out itself.
        TextWrap.Wrap(text, width, Mono, lines);
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)));
        // A line of one character may be too wide, since cutting it further is impossible; longer
        // ones must fit.
        Assert.All(lines, l => Assert.True(l.Length <= 1 || Mono(text, l.Start, l.Length) <= width, "line too wide"));
    }

    [Fact]
    public void A_label_set_to_wrap_tells_the_host_its_picture_changed()
    {
        var (scene, box) = Canvas();
        var panel = box.GetComponent<Panel>()!;
        var label = scene.Create("l", box).AddComponent(new Label { Text = "words" });
        // Read on the parent, because a change in a child has to show in the version of the panel
        // above it. The text stays the same, and no frame runs between the two readings.
        int before = panel.SubtreeVersion;
        label.Wrap = true;
        Assert.NotEqual(before, panel.SubtreeVersion);
    }

    [Fact]
    public void A_clickable_icon_takes_presses_on_its_shapes_only_and_lets_its_corners_through()
    {
        var scene = new Scene();
        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        var under = scene.Create("Under", canvas).AddComponent(new Button { Id = "under", Size = new Vector2(200, 200) });
        int underClicks = 0, iconClicks = 0;
        under.Clicked += () => underClicks++;
        // a round badge filling the icon's 200 square
        var icon = scene.Create("Badge", canvas).AddComponent(new Icon
        {
            Size = new Vector2(200, 200), Clickable = true,
            Shapes = [IconShape.Circle(0, 0, 1, Rgba.White)],
        });
        // The icon is created after the button and covers the same 200 square, so it gets the
        // first chance at a press. Its circle reaches 100 pixels from the centre, while the corner
        // point tested is about 134 away.
        icon.Clicked += () => iconClicks++;
        scene.Frame(1 / 60f);
        var centre = new Vector2(640, 360);

        Click(scene, centre);
        Assert.Equal((1, 0), (iconClicks, underClicks));
        // the corner of the square lies outside the circle: the button under it takes it
        Click(scene, centre + new Vector2(-95, -95));
        Assert.Equal((1, 1), (iconClicks, underClicks));

        icon.Clickable = false;
        // An icon that is not clickable lets presses through even on its shape, so the button's
        // count rises.
        Click(scene, centre);
        Assert.Equal((1, 2), (iconClicks, underClicks));
    }

    [Fact]
    public void A_ring_icon_has_a_hole_and_a_pressed_icon_released_elsewhere_does_not_click()
    {
        var scene = new Scene();
        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        var icon = scene.Create("Ring", canvas).AddComponent(new Icon
        {
            Size = new Vector2(100, 200), Clickable = true,
            Shapes = [IconShape.Ring(0, 0, 1, 0.5f, Rgba.White)],
        });
        int clicks = 0;
        icon.Clicked += () => clicks++;
        scene.Frame(1 / 60f);
        var centre = new Vector2(640, 360);
        // the square is the shorter side, 100: the ring spans 25 to 50 pixels from the centre
        Assert.False(icon.Covers(centre));
        // 40 lies between the ring's two radii. 60 is past the outer one, though still inside the
        // icon's 100x200 rectangle.
        Assert.True(icon.Covers(centre + new Vector2(0, 40)));
        Assert.False(icon.Covers(centre + new Vector2(0, 60)));

        // The press lands on the ring and the release 300 pixels away, outside the icon; a click
        // needs both on it.
        scene.Input.SetPointer(centre + new Vector2(40, 0), true);
        scene.Frame(1 / 60f);
        scene.Input.SetPointer(centre + new Vector2(300, 0), false);
        scene.Frame(1 / 60f);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Press and release need a frame each, in this order, or the scene would see only the final
    /// pointer state.
    /// </summary>
    static void Click(Scene scene, Vector2 at)
    {
        scene.Input.SetPointer(at, true);
        scene.Frame(1 / 60f);
        scene.Input.SetPointer(at, false);
        scene.Frame(1 / 60f);
    }
}
