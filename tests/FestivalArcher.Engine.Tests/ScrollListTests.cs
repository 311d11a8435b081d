using System.Numerics;
using FestivalArcher.Engine;
using Xunit;

namespace FestivalArcher.Engine.Tests;

/// <summary>The scroll list: rows in a viewport, moved by the wheel, a drag and the focus, and out of reach when scrolled away.</summary>
public class ScrollListTests
{
    const float Dt = 1 / 60f;
    static readonly InputAction Down = InputAction.Button("down", Key.Down);

    /// <summary>Ten rows 40 high, 4 apart, in a viewport 100 high at the centre of a 1280×720 window.</summary>
    static (Scene scene, ScrollList list, Button[] rows) List(float rowFont = 0)
    {
        var scene = new Scene();
        scene.Input.Actions.Add(Down);
        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        var holder = scene.Create("List", canvas);
        var list = holder.AddComponent(new ScrollList { Size = new Vector2(400, 100), RowHeight = 40, Spacing = 4, Padding = 0, RowFont = rowFont });
        var rows = new Button[10];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = scene.Create("row" + i, holder).AddComponent(new Button { Id = "row" + i, Size = new Vector2(380, 40) });
        scene.Frame(Dt);
        return (scene, list, rows);
    }

    [Fact]
    public void Rows_stand_top_to_bottom_and_only_those_in_view_can_be_reached()
    {
        var (scene, list, rows) = List();
        var ui = scene.Ui;
        Assert.Equal(10 * 40 + 9 * 4, list.ContentHeight);
        Assert.Equal(list.ContentHeight - 100, list.MaxScroll);
        var view = ui.RectOf(list);
        Assert.Equal(view.Y, ui.RectOf(rows[0]).Y, 3);
        Assert.Equal(view.Y + 44, ui.RectOf(rows[1]).Y, 3);

        // row 3 lies below the viewport: shown in the list, but not in view, and a press there misses it
        var below = ui.RectOf(rows[3]).Center;
        Assert.True(ui.IsShown(rows[3]));
        Assert.False(ui.IsInView(rows[3]));
        Assert.NotSame(rows[3], ui.HitTest(below));
        Assert.False(ui.Tap("row3", () => scene.Frame(Dt)));
        Assert.Same(rows[0], ui.HitTest(ui.RectOf(rows[0]).Center));

        list.Scroll = 3 * 44;
        scene.Frame(Dt);
        Assert.True(ui.IsInView(rows[3]));
        Assert.False(ui.IsInView(rows[0]));
        Assert.Equal(view.Y, ui.RectOf(rows[3]).Y, 3);
        Assert.True(ui.Tap("row3", () => scene.Frame(Dt)));

        list.Scroll = 1e6f;
        Assert.Equal(list.MaxScroll, list.Scroll);
        list.Scroll = float.NaN;
        Assert.Equal(0, list.Scroll);
    }

    [Fact]
    public void The_wheel_over_it_and_a_drag_on_it_scroll_it_and_the_wheel_elsewhere_does_not()
    {
        var (scene, list, _) = List();
        var ui = scene.Ui;
        var view = ui.RectOf(list);
        var input = scene.Input;

        input.SetPointer(new Vector2(5, 5), false);
        input.Wheel = -1;
        scene.Frame(Dt);
        Assert.Equal(0, list.Scroll);

        input.SetPointer(view.Center, false);
        input.Wheel = -1; // towards the player: further down the list
        scene.Frame(Dt);
        Assert.Equal(list.WheelStep, list.Scroll);
        scene.Frame(Dt);
        Assert.Equal(list.WheelStep, list.Scroll); // the wheel is one frame's

        // a drag up by 30 window pixels (the window is the reference size) moves the rows up by 30,
        // started between two rows, where only the list lies
        var gap = new Vector2(view.Center.X, view.Y + 2 * 44 - list.Scroll - 2);
        Assert.Same(list, ui.HitTest(gap));
        input.SetPointer(gap, true);
        scene.Frame(Dt);
        input.SetPointer(gap - new Vector2(0, 30), true);
        scene.Frame(Dt);
        input.SetPointer(gap - new Vector2(0, 30), false);
        scene.Frame(Dt);
        Assert.Equal(list.WheelStep + 30, list.Scroll, 3);
    }

    [Fact]
    public void A_row_that_takes_the_focus_is_scrolled_into_view_and_the_wheel_may_move_it_away_again()
    {
        var (scene, list, rows) = List();
        var focus = list.Owner.Parent!.AddComponent(new UiFocus { Down = Down });
        foreach (var r in rows) focus.Add(r);
        var ui = scene.Ui;
        void Key()
        {
            scene.Input.SetKey(global::FestivalArcher.Engine.Key.Down, true);
            scene.Frame(Dt);
            scene.Input.SetKey(global::FestivalArcher.Engine.Key.Down, false);
            scene.Frame(Dt);
        }
        for (int i = 1; i <= 6; i++)
        {
            Key();
            Assert.Same(rows[i], focus.Focused);
            var (r, view) = (ui.RectOf(rows[i]), ui.RectOf(list));
            Assert.True(r.Y >= view.Y - 0.01f && r.Bottom <= view.Bottom + 0.01f, $"row {i} at {r} outside {view}");
        }
        float at = list.Scroll;
        scene.Input.SetPointer(ui.RectOf(list).Center, false);
        scene.Input.Wheel = 1;
        scene.Frame(Dt);
        Assert.Equal(at - list.WheelStep, list.Scroll);
        scene.Frame(Dt);
        Assert.Equal(at - list.WheelStep, list.Scroll);
    }

    [Fact]
    public void Rows_of_text_grow_with_the_text_size_and_the_widgets_in_them_with_them()
    {
        var (scene, list, rows) = List(rowFont: 20);
        var ui = scene.Ui;
        ui.ScreenSize = new Vector2(800, 600);
        float at100 = list.Row(0).Height;
        ui.UiScale = 1.5f;
        scene.Frame(Dt);
        float at150 = list.Row(0).Height;
        Assert.True(at150 > at100, $"{at150} not above {at100}");
        // a line of the text fits its row, in window pixels
        Assert.True(ui.RectOf(rows[0]).H >= ui.TextPixels(20) * 1.3f, $"{ui.RectOf(rows[0]).H} px for {ui.TextPixels(20)} px text");
        Assert.Equal(at150, rows[0].Size.Y);
        ui.UiScale = 0.75f;
        scene.Frame(Dt);
        Assert.Equal(40, list.Row(0).Height);
    }
}
