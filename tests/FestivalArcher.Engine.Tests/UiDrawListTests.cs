/*
 * Checks the cached list of widgets to draw and the layouts and counts that go with it. Fixture
 * builds a world camera, a few world objects and two canvases, then runs one frame so everything
 * is settled. Tests change the scene and usually ask the UI without running another frame, because
 * the questions themselves must bring the list and the layout up to date. Build and arrange
 * counters show that nothing is redone while the UI stands still, and a last test watches a slider
 * moved through focus.
 */
using System.Numerics;

namespace FestivalArcher.Engine.Tests;

/// <summary>The draw list is built once and kept while nothing shown changes: every change that shows, hides or moves a widget must still reach it.</summary>
public class UiDrawListTests
{
    /// <summary>
    /// The settled draw order is Card, First, Second, Bar, Veil: the back canvas in tree order,
    /// then the front one with its higher SortOrder. The List object has a layout but no widget, so
    /// its name does not appear.
    /// </summary>
    public sealed class Fixture
    {
        public readonly Scene Scene = new(1);
        public readonly Canvas Back, Front;
        public readonly Panel Card;
        public readonly Label First, Second;
        public readonly FillImage Bar;
        public readonly GridLayout Stack;
        public readonly SceneObject Head, Prop;

        public Fixture()
        {
            var cam = Scene.Create("cam").AddComponent(new Camera { FieldOfView = 60 });
            Scene.MainCamera = cam;
            Head = Scene.Create("head");
            // Ten units ahead puts the point in the camera's view, so the bar anchored to it is
            // shown. Moving it to -10 puts it behind the camera.
            Head.Position = new Vector3(0, 0, 10);
            // an object of the world with children of its own and no widget anywhere under it
            Prop = Scene.Create("prop");
            Scene.Create("part", Prop);

            var back = Scene.Create("Back");
            Back = back.AddComponent(new Canvas());
            var card = Scene.Create("Card", back);
            Card = card.AddComponent(new Panel { Size = new Vector2(400, 300) });
            var list = Scene.Create("List", card);
            Stack = list.AddComponent(GridLayout.Stack(50));
            First = Scene.Create("First", list).AddComponent(new Label { Text = "1" });
            Second = Scene.Create("Second", list).AddComponent(new Label { Text = "2" });
            Bar = Scene.Create("Bar", back).AddComponent(new FillImage { WorldAnchor = Head });

            var front = Scene.Create("Front");
            Front = front.AddComponent(new Canvas { SortOrder = 1 });
            Scene.Create("Veil", front).AddComponent(new Panel { Anchor = Anchor.Stretch });
            Scene.Frame(1 / 60f);
        }

        /// <summary>
        /// Reading DrawList is what refreshes it, so a call right after a change shows whether that
        /// change was noticed.
        /// </summary>
        public List<string> Names() => Scene.Ui.DrawList.Select(w => w.Owner.Name).ToList();
    }

    [Fact]
    public void Steady_frames_build_no_list_and_arrange_no_layout_however_often_the_UI_is_asked()
    {
        var f = new Fixture();
        var ui = f.Scene.Ui;
        // Counters are noted after the fixture's first frame, so the initial build and arranging
        // are not held against the steady frames.
        int builds = ui.DrawListBuilds, arranges = f.Stack.Arranges, version = f.Card.SubtreeVersion;
        for (int i = 0; i < 10; i++)
        {
            // the world moving under the UI: an object without widgets shown and hidden, a bar's point moved in view
            f.Prop.SetActive(i % 2 == 0);
            // The point drifts at most 0.9 sideways at depth 10, well inside a 60 degree view. The
            // bar never changes between shown and hidden, so the list need not be rebuilt.
            f.Head.Position = new Vector3(i * 0.1f, 0, 10);
            f.Scene.Frame(1 / 60f);
            Assert.True(ui.IsShown(f.First));
            Assert.Null(ui.HitTest(new Vector2(5, 5)));
            _ = ui.DrawList;
        }
        Assert.Equal(builds, ui.DrawListBuilds);
        Assert.Equal(arranges, f.Stack.Arranges);
        Assert.Equal(version, f.Card.SubtreeVersion);
    }

    /// <summary>
    /// Each entry gives an action and the full list expected after it. A label moved to the other
    /// canvas becomes its last child and so follows Veil, and a SortOrder of -1 puts the front
    /// canvas before the back one. Only destroying runs a frame within its action.
    /// </summary>
    public static TheoryData<string, Action<Fixture>, string[]> Changes => new()
    {
        { "a label hidden", f => f.Second.Owner.SetActive(false), ["Card", "First", "Bar", "Veil"] },
        { "its list hidden", f => f.First.Owner.Parent!.SetActive(false), ["Card", "Bar", "Veil"] },
        { "a label disabled", f => f.First.Enabled = false, ["Card", "Second", "Bar", "Veil"] },
        { "a label destroyed", f => { f.Scene.Destroy(f.First.Owner); f.Scene.Frame(1 / 60f); }, ["Card", "Second", "Bar", "Veil"] },
        { "a label added", f => f.Scene.Create("Third", f.First.Owner.Parent).AddComponent(new Label()), ["Card", "First", "Second", "Third", "Bar", "Veil"] },
        { "a label moved to the other canvas", f => f.First.Owner.SetParent(f.Front.Owner), ["Card", "Second", "Bar", "Veil", "First"] },
        { "the canvases' order turned", f => f.Front.SortOrder = -1, ["Veil", "Card", "First", "Second", "Bar"] },
        { "a canvas hidden", f => f.Front.Owner.SetActive(false), ["Card", "First", "Second", "Bar"] },
        { "a bar's point behind the camera", f => f.Head.Position = new Vector3(0, 0, -10), ["Card", "First", "Second", "Veil"] },
        { "a bar's object hidden", f => f.Head.SetActive(false), ["Card", "First", "Second", "Veil"] },
        { "a bar let go of its point", f => f.Bar.WorldAnchor = null, ["Card", "First", "Second", "Bar", "Veil"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_to_what_is_shown_reaches_the_list_at_once(string what, Action<Fixture> change, string[] expected)
    {
        var f = new Fixture();
        Assert.Equal(["Card", "First", "Second", "Bar", "Veil"], f.Names());
        change(f);
        Assert.Equal(expected, f.Names());
        // shown is read from the same list
        Assert.True(expected.Contains("First") == f.Scene.Ui.IsShown(f.First), what + ": the first label");
        Assert.True(expected.Contains("Bar") == f.Scene.Ui.IsShown(f.Bar), what + ": the bar");
    }

    [Fact]
    public void A_layout_arranges_again_when_a_child_or_its_own_step_changes()
    {
        var f = new Fixture();
        var ui = f.Scene.Ui;
        // Children are spread evenly around zero: two with a step of 50 sit at -25 and 25.
        Assert.Equal([-25f, 25f], new[] { f.First.Offset.Y, f.Second.Offset.Y });
        f.Second.Owner.SetActive(false);
        // Reading the list makes the layout arrange itself without a frame. The one child left
        // then sits at 0; without this read, Offset would still hold the old position.
        _ = ui.DrawList;
        Assert.Equal(0f, f.First.Offset.Y);
        f.Second.Owner.SetActive(true);
        f.Stack.Step = new Vector2(0, 100);
        // Asking IsShown also triggers the arranging, so the new step of 100 gives -50 and 50 on
        // the next line.
        Assert.True(ui.IsShown(f.First));
        Assert.Equal([-50f, 50f], new[] { f.First.Offset.Y, f.Second.Offset.Y });
    }

    [Fact]
    public void An_object_with_widgets_counts_them_through_moves_and_destroys()
    {
        var f = new Fixture();
        var list = f.First.Owner.Parent!;
        // The count takes in an object's own widgets as well as those further down. The list has
        // none itself and so gets 2 from its labels, while Card still counts 1, itself, after the
        // list has left.
        Assert.Equal(2, list.widgetsBelow);
        Assert.Equal(4, f.Back.Owner.widgetsBelow); // card, two labels, bar
        list.SetParent(f.Front.Owner);
        Assert.Equal(1, f.Card.Owner.widgetsBelow);
        // Veil and the two labels that came with the list make 3. The count must move along every
        // ancestor on both sides, or hidden and shown subtrees would be judged wrongly.
        Assert.Equal(3, f.Front.Owner.widgetsBelow);
        f.Scene.Destroy(f.Second.Owner);
        // The counts are compared after a frame, which lets the destroy take effect: the list
        // drops to 1 and the front canvas to 2.
        f.Scene.Frame(1 / 60f);
        Assert.Equal(1, list.widgetsBelow);
        Assert.Equal(2, f.Front.Owner.widgetsBelow);
        Assert.Equal(0, f.Prop.widgetsBelow);
    }

    [Fact]
    public void A_slider_stepped_by_focus_tells_its_listeners_and_allocates_nothing()
    {
        var scene = new Scene(1);
        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        var slider = scene.Create("s", canvas).AddComponent(new Slider { Step = 0.1f });
        // Starts at a value the slider does not end on, so the final comparison fails if no
        // listener was called.
        float heard = -1;
        slider.ValueChanged += v => heard = v;
        var right = InputAction.Button("focus-right", Key.Right);
        scene.Input.Actions.Add(right);
        var focus = canvas.AddComponent(new UiFocus { Right = right });
        focus.Add(slider);
        scene.Frame(1 / 60f);

        long bytes = 0;
        for (int i = 0; i < 4; i++)
        {
            // The counter covers the current thread only, and it is read around a whole press and
            // release, so input, focus, slider and listener are measured together.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            scene.Input.SetKey(Key.Right, true);
            scene.Frame(1 / 60f);
            // The key is released in a frame of its own, so each round is a new press and moves
            // the slider by exactly one step.
            scene.Input.SetKey(Key.Right, false);
            scene.Frame(1 / 60f);
            if (i > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - b0; // the first warms up
        }
        // Four presses of 0.1 give 0.4, compared to four decimals because repeated float addition
        // is not exact. The value heard must equal the slider's own exactly.
        Assert.Equal(0.4f, slider.Value, 4);
        Assert.Equal(slider.Value, heard);
        Assert.Equal(0, bytes);
    }
}
