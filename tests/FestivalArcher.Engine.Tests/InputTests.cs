/*
 * Drives a scene's input by hand, setting pointers, keys and pad axes and then running frames, and
 * checks what widgets and actions make of it. Most tests use Fixture, whose buttons write each
 * event with its frame number, so a test can tell in which frame something happened as well as
 * whether it did. Input set between frames is acted on by the next Frame call, which is why
 * expected numbers start at Now + 1. The last tests turn to the ActionMap itself: replacing
 * bindings, finding conflicts, storing bindings as codes and limiting actions to contexts.
 */
using System.Numerics;

namespace FestivalArcher.Engine.Tests;

public class InputTests
{
    const float Dt = 1f / 60;

    /// <summary>
    /// These actions are shared by the tests, so a rebinding belongs in a scene's or test's own
    /// ActionMap, while Defaults stays as given here.
    /// </summary>
    static readonly InputAction Walk = InputAction.Button("walk", Key.W);
    static readonly InputAction Fire = InputAction.Button("fire", Key.Space, InputAxis.PadRightTrigger);
    /// <summary>
    /// The order of bindings matters: tests refer to them by index, and the Left/Right pair is
    /// number 2.
    /// </summary>
    static readonly InputAction MoveX = InputAction.Axis("Horizontal", InputAxis.ScreenStickX, InputAxis.PadLeftX, InputBinding.Pair(Key.Left, Key.Right));

    /// <summary>A canvas with a stick on the left, a hold button and a click button on the right, under one "Hud".</summary>
    sealed class Fixture
    {
        public readonly Scene Scene = new(1);
        public readonly SceneObject Hud;
        public readonly Joystick Stick;
        public readonly Button Hold, Click;
        public readonly List<string> Events = new();

        /// <summary>
        /// With installActions false the buttons still have their shortcuts, but the action table
        /// is empty, so no key can reach them.
        /// </summary>
        public Fixture(bool installActions = true)
        {
            if (installActions) Scene.Input.Actions.Add([Walk, Fire, MoveX]);
            var canvas = Scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            Hud = Scene.Create("Hud", canvas);
            Stick = Scene.Create("Stick", Hud).AddComponent(new Joystick { Anchor = Anchor.Left, Offset = new(200, 0) });
            Hold = Scene.Create("Walk", Hud).AddComponent(new Button { Id = "walk", Offset = new(300, 0), Shortcut = Walk, Hold = true });
            Click = Scene.Create("Fire", Hud).AddComponent(new Button { Id = "fire", Offset = new(300, 200), Shortcut = Fire });
            foreach (var b in new[] { Hold, Click })
            {
                var id = b.Id;
                // Entries read "frame id event", for instance "5 walk pressed". Tests compare
                // these strings whole, so changing the format breaks them.
                b.Pressed += () => Events.Add($"{Scene.Time.FrameCount} {id} pressed");
                b.Released += () => Events.Add($"{Scene.Time.FrameCount} {id} released");
                b.Clicked += () => Events.Add($"{Scene.Time.FrameCount} {id} clicked");
            }
            // The first frame lays the canvas out, which gives At real rectangles to aim at.
            // Anything logged meanwhile is dropped, so each test starts with an empty list.
            Frame();
            Events.Clear();
        }

        public Vector2 At(Widget w) => Scene.Ui.RectOf(w).Center;
        public void Frame() => Scene.Frame(Dt);
        public long Now => Scene.Time.FrameCount;
    }

    /// <summary>
    /// For tests where several events share a frame and their order does not matter. The actual
    /// list must be sorted with the same ordinal comparer.
    /// </summary>
    static IEnumerable<string> Sorted(params string[] events) => events.Order(StringComparer.Ordinal);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_pointers_hold_a_stick_and_a_button_and_letting_one_go_leaves_the_other_held(bool buttonFirst)
    {
        var f = new Fixture();
        var input = f.Scene.Input;
        long t = f.Now + 1;
        // Half the stick's width to the right of its centre is full deflection, hence the expected
        // value of 1.
        var stickAt = f.At(f.Stick) + new Vector2(f.Scene.Ui.RectOf(f.Stick).W / 2, 0);
        input.SetPointer(0, stickAt, true);
        input.SetPointer(1, f.At(f.Hold), true);
        f.Frame();
        f.Frame();
        Assert.True(f.Stick.IsHeld && f.Hold.IsHeld);
        Assert.Equal(1f, f.Stick.Value.X, 3);
        Assert.Equal(1f, input.GetAxis("Horizontal"), 3);
        Assert.True(f.Scene.Ui.IsCaptured(0) && f.Scene.Ui.IsCaptured(1) && !f.Scene.Ui.IsCaptured(2));

        // Only one pointer goes up. The other is not set again and must stay down from the earlier
        // call.
        input.SetPointer(buttonFirst ? 1 : 0, buttonFirst ? f.At(f.Hold) : stickAt, false);
        f.Frame();
        f.Frame();
        Assert.Equal(!buttonFirst, f.Hold.IsHeld);
        Assert.Equal(buttonFirst, f.Stick.IsHeld);
        Assert.Equal(buttonFirst ? 1f : 0f, input.GetAxis("Horizontal"), 3);
        // Frames t and t + 1 ran with both held, so the release falls in t + 2. It happens over
        // the button, so it also counts as a click.
        Assert.Equal(buttonFirst ? [$"{t} walk pressed", $"{t + 2} walk released", $"{t + 2} walk clicked"] : [$"{t} walk pressed"], f.Events);
        Assert.Equal(buttonFirst, f.Scene.Ui.IsCaptured(0));
        Assert.Equal(!buttonFirst, f.Scene.Ui.IsCaptured(1));
    }

    [Fact]
    public void A_key_held_three_frames_holds_its_hold_button_three_frames_and_a_click_button_clicks_at_once()
    {
        var f = new Fixture();
        // Both keys go down in frame start. The Walk button has Hold set and follows its key until
        // the release in start + 3; the Fire button has not, so it presses, releases and clicks
        // within start.
        long start = f.Now + 1;
        f.Scene.Input.SetKey(Key.W, true);
        f.Scene.Input.SetKey(Key.Space, true);
        var held = new List<bool>();
        for (int i = 0; i < 3; i++) { f.Frame(); held.Add(f.Hold.IsHeld); }
        f.Scene.Input.SetKey(Key.W, false);
        f.Frame();
        held.Add(f.Hold.IsHeld);

        Assert.Equal([true, true, true, false], held);
        Assert.Equal(Sorted($"{start} fire pressed", $"{start} fire released", $"{start} fire clicked",
            $"{start} walk pressed", $"{start + 3} walk released", $"{start + 3} walk clicked"), f.Events.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("hide", false)]
    [InlineData("hide", true)]
    [InlineData("disable", false)]
    [InlineData("disable", true)]
    [InlineData("destroy", false)]
    [InlineData("destroy", true)]
    public void A_held_button_or_stick_that_is_hidden_disabled_or_destroyed_lets_go(string how, bool byKey)
    {
        var f = new Fixture();
        var input = f.Scene.Input;
        long t = f.Now + 1;
        // Screen Y grows downwards, so a pointer 50 above the centre pushes the stick up and gives
        // a positive Y axis.
        input.SetPointer(0, f.At(f.Stick) + new Vector2(0, -50), true);
        if (byKey) input.SetKey(Key.W, true);
        else input.SetPointer(1, f.At(f.Hold), true);
        f.Frame();
        Assert.True(f.Hold.IsHeld && f.Stick.IsHeld && input.JoystickAxes.Y > 0);

        switch (how)
        {
            // Hiding or destroying Hud takes its children, the stick and both buttons, along;
            // disabling is done on each component separately.
            case "hide": f.Hud.SetActive(false); break;
            case "disable": f.Hold.Enabled = false; f.Stick.Enabled = false; break;
            default: f.Scene.Destroy(f.Hud); break;
        }
        // The key or pointers are still down during these frames, so the letting go comes from the
        // widget's state and not from the input.
        f.Frame();
        f.Frame();

        // a destroyed one at the end of the frame that destroys it, a hidden one when the next frame looks
        Assert.Equal([$"{t} walk pressed", $"{t + 1} walk released"], f.Events);
        // The list above holds a release without a click: a button that loses its hold this way
        // must not fire its action.
        Assert.False(f.Hold.IsHeld || f.Stick.IsHeld);
        Assert.Equal(Vector2.Zero, input.JoystickAxes);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        // Pointer 1 is used only when the button is held by pointer; in the key cases the stick's
        // pointer 0 is checked instead.
        Assert.False(f.Scene.Ui.IsCaptured(byKey ? 0 : 1), "a pointer whose widget went away is free again");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_on_press_button_clicks_when_the_pointer_goes_down_once_and_not_again_on_release(bool clickOnPress)
    {
        var f = new Fixture();
        f.Click.ClickOnPress = clickOnPress;
        var input = f.Scene.Input;
        input.SetPointer(0, f.At(f.Click), true);
        f.Frame();
        long down = f.Now;
        // An extra frame with the pointer still down keeps the press and release frames apart and
        // would expose a repeated click.
        f.Frame();
        input.SetPointer(0, f.At(f.Click), false);
        f.Frame();
        long up = f.Now;
        f.Frame();
        string clickedAt = $"{(clickOnPress ? down : up)} fire clicked";
        Assert.Equal(Sorted($"{down} fire pressed", $"{up} fire released", clickedAt), f.Events.Order(StringComparer.Ordinal));
        // its key works it once, as before
        f.Events.Clear();
        input.SetKey(Key.Space, true);
        f.Frame();
        input.SetKey(Key.Space, false);
        f.Frame();
        Assert.Single(f.Events, e => e.EndsWith(" fire clicked", StringComparison.Ordinal));
    }

    [Fact]
    public void With_an_empty_action_table_no_key_or_pad_button_does_anything()
    {
        var f = new Fixture(installActions: false);
        var input = f.Scene.Input;
        // Count is the end marker and is not set itself. The loops rely on the enum values being
        // contiguous from the starting one.
        for (var k = Key.A; k < Key.Count; k++) input.SetKey(k, true);
        for (var b = PadButton.FaceDown; b < PadButton.Count; b++) input.SetPadButton(b, true);
        input.SetAxis(InputAxis.PadLeftX, 1);
        f.Frame();
        f.Frame();
        Assert.Empty(f.Events);
        Assert.Equal((0f, 0f), (input.GetAxis("Horizontal"), input.GetAxis("Vertical")));

        // the same keys work as soon as the table has them
        f.Scene.Input.Actions.Add([Walk, MoveX]);
        // W has been down since the loop, so it is let go for a frame to give the button a fresh
        // press.
        input.SetKey(Key.W, false);
        f.Frame();
        input.SetKey(Key.W, true);
        f.Frame();
        Assert.True(f.Hold.IsHeld);
        // Nothing for this axis was set again: the 1 comes from input given before MoveX was in
        // the table.
        Assert.Equal(1f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_is_down_that_frame_and_up_the_next()
    {
        var f = new Fixture();
        var input = f.Scene.Input;
        long first = f.Now + 1;
        // Down and up arrive before any frame has run. The release is queued behind the press,
        // otherwise the frame would find nothing held.
        input.SetPointer(0, f.At(f.Click), true);
        input.SetPointer(0, f.At(f.Click), false);
        input.SetKey(Key.W, true);
        input.SetKey(Key.W, false);
        Assert.True(input.PointerHeld && input.GetKey(Key.W), "held until the frame has seen it");
        f.Frame();
        Assert.True(f.Hold.IsHeld);
        // After the first frame the input already reports the release, but the button acts on it
        // in the second, so its events carry first + 1.
        Assert.True(input.GetPointerUp(0) && input.GetKeyUp(Key.W) && !input.PointerHeld, "the queued release is the next frame's");
        f.Frame();
        Assert.Equal(Sorted($"{first} fire pressed", $"{first} walk pressed",
            $"{first + 1} fire clicked", $"{first + 1} fire released", $"{first + 1} walk clicked", $"{first + 1} walk released"),
            f.Events.Order(StringComparer.Ordinal));

        // letting go of everything at once does not wait
        input.SetKey(Key.W, true);
        // ReleaseAll skips the queue that a normal release waits in: W reads as up with no frame
        // in between.
        input.ReleaseAll();
        Assert.False(input.GetKey(Key.W));
    }

    [Fact]
    public void Bindings_can_be_replaced_checked_for_conflicts_reset_and_stored_as_numbers()
    {
        var map = new ActionMap();
        map.Add([Walk, Fire, MoveX]);
        Assert.Equal(["walk", "fire", "Horizontal"], map.Actions.Select(a => a.Name));

        // W onto fire: walk still has it, and the pair's Right is found from a single key
        Assert.Equal([(Walk, 0)], map.ConflictsWith(Key.W, except: Fire));
        // Each conflict is the action together with the index of its binding, here the pair at
        // index 2 of MoveX.
        Assert.Equal([(MoveX, 2)], map.ConflictsWith(Key.Right));
        // Index 0 replaces the default Space. Index 2 lies one past Fire's two defaults, so the
        // next call appends a third binding.
        map.SetBinding(Fire, 0, Key.W);
        map.SetBinding(Fire, 2, PadButton.FaceDown);
        Assert.Equal([Key.W, InputAxis.PadRightTrigger, PadButton.FaceDown], map.BindingsOf(Fire));
        map.ResetAll();
        Assert.Equal(Fire.Defaults, map.BindingsOf(Fire));
        // Names are unique within a map, so a second "walk" is refused even though it has no
        // bindings. An action that was never added is refused as well.
        Assert.Throws<ArgumentException>(() => map.Add(InputAction.Button("walk")));
        Assert.Throws<ArgumentException>(() => map.BindingsOf(InputAction.Button("elsewhere")));

        foreach (var b in new InputBinding[] { Key.F12, PadButton.DpadRight, InputBinding.Pair(Key.A, Key.D), InputBinding.Of(InputAxis.PadLeftY, inverted: true) })
        {
            // Every kind of binding, an inverted axis included, must come back equal from its
            // Code.
            Assert.True(InputBinding.TryFromCode(b.Code, out var back));
            Assert.Equal(b, back);
        }
        // A number that is no binding must give false without throwing. The last one has a real
        // kind in its high bits with 200 placed at bit 16.
        foreach (int junk in new[] { 0, -1, int.MaxValue, int.MinValue, 1 << 24, (int)BindingKind.Key << 24 | 200 << 16 })
            Assert.False(InputBinding.TryFromCode(junk, out _), $"{junk} read as a binding");
    }

    [Theory]
    [InlineData(0.1f, 0f, false)]   // inside the dead zone
    [InlineData(0.6f, 0.6f, true)]  // past the press point
    [InlineData(-0.9f, -0.9f, false)]
    public void A_pad_axis_reads_past_the_dead_zone_and_presses_past_half(float raw, float axis, bool fired)
    {
        var f = new Fixture();
        var input = f.Scene.Input;
        input.SetAxis(InputAxis.PadLeftX, raw);
        input.SetAxis(InputAxis.PadRightTrigger, raw);
        input.SetKey(Key.Right, true);
        f.Frame();
        // The Right key adds 1 to the pad's share and the sum is clamped: 0.6 + 1 gives 1, while
        // -0.9 + 1 gives 0.1.
        Assert.Equal(Math.Clamp(axis + 1, -1, 1), input.GetAxis(MoveX), 3);
        // Fire reads the trigger as a button: 0.6 presses it, but -0.9 does not, so the sign
        // counts and not just the size.
        Assert.Equal(fired, f.Events.Contains($"{f.Now} fire clicked"));
    }

    [Fact]
    public void One_key_in_two_contexts_works_only_in_the_active_one_and_is_no_conflict_between_them()
    {
        // Both actions share Space but differ in Context. Walk has none, which makes it global and
        // live whichever context is chosen.
        var shoot = new InputAction("range-shoot", ActionKind.Button, Key.Space) { Context = "range" };
        var jump = new InputAction("arena-jump", ActionKind.Button, Key.Space, PadButton.FaceUp) { Context = "arena" };
        var scene = new Scene(1);
        var map = scene.Input.Actions;
        map.Add([shoot, jump, Walk]);

        // no context yet: every action works, as in a scene that never chose one
        scene.Input.SetKey(Key.Space, true);
        scene.Frame(Dt);
        Assert.True(map.Pressed(shoot) && map.Pressed(jump));

        // switching while the key is held lets the other context's action go and never presses it
        map.LiveContexts = ["arena"];
        scene.Frame(Dt);
        Assert.True(map.Released(shoot), "shoot let go");
        // Jump was already held before the switch, so it stays held without a new press.
        Assert.True(map.Held(jump) && !map.Pressed(jump));
        // Space has to go up for a frame first, since only a fresh press can make Pressed true
        // again.
        scene.Input.SetKey(Key.Space, false);
        scene.Frame(Dt);
        scene.Input.SetKey(Key.Space, true);
        scene.Input.SetKey(Key.W, true);
        scene.Frame(Dt);
        Assert.True(map.Pressed(jump) && !map.Held(shoot) && map.Held(Walk), "the arena's jump and the global walk");

        // rebinding jump finds the global walk but not the range's shoot
        Assert.Empty(map.ConflictsWith(Key.Space, except: jump));
        Assert.Equal([(Walk, 0)], map.ConflictsWith(Key.W, except: jump));
        // a global action meets both
        Assert.Equal([(shoot, 0), (jump, 0)], map.ConflictsWith(Key.Space, except: Walk));
    }
}
