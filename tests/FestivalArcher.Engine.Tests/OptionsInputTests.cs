/*
 * Drives small scenes with simulated keys and pad buttons and checks focus movement, key capture
 * and the limits put on settings. The nested fixture builds a canvas with a slider and three
 * buttons, one of them inactive, registers the shared actions in the scene's input map and gives
 * five of them to a UiFocus. Its key and pad helpers press for one frame and release for one
 * frame, so input is seen only as the scene runs. The settings tests need no frames: they write a
 * value and read back at once what the scene, the audio or the slider made of it.
 */
using System.Numerics;

namespace FestivalArcher.Engine.Tests;

/// <summary>What an options screen stands on: the focus, listening for a new key, and the clamped settings.</summary>
public class OptionsInputTests
{
    const float Dt = 1f / 60;

    static readonly InputAction Up = InputAction.Button("up", Key.Up, PadButton.DpadUp);
    static readonly InputAction Down = InputAction.Button("down", Key.Down, PadButton.DpadDown);
    static readonly InputAction Left = InputAction.Button("left", Key.Left);
    static readonly InputAction Right = InputAction.Button("right", Key.Right);
    static readonly InputAction Ok = InputAction.Button("ok", Key.Enter, PadButton.FaceDown);
    /// <summary>
    /// Left out of the UiFocus on purpose of the capture test: its state is read from the map
    /// alone, with no widget in between.
    /// </summary>
    static readonly InputAction Fire = InputAction.Button("fire", Key.Space);

    sealed class Fixture
    {
        public readonly Scene Scene = new(1);
        public readonly UiFocus Focus;
        public readonly Slider Volume;
        public readonly Button First, Hidden, Last;
        public readonly List<string> Clicks = new();

        public Fixture()
        {
            Scene.Input.Actions.Add([Up, Down, Left, Right, Ok, Fire]);
            var canvas = Scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            // With a step of 0.1 from a value of 0, two presses to the right make 0.2 and one to
            // the left brings it back to 0.1.
            Volume = Scene.Create("Volume", canvas).AddComponent(new Slider { Offset = new(0, -200), Step = 0.1f });
            First = Make(canvas, "first", -100);
            Hidden = Make(canvas, "hidden", 0);
            Last = Make(canvas, "last", 100);
            // Inactive but still added to the focus below, so skipping it has to happen while the
            // focus moves, not when the list is built.
            Hidden.Owner.SetActive(false);
            Focus = canvas.AddComponent(new UiFocus { Up = Up, Down = Down, Left = Left, Right = Right, Activate = Ok });
            // The order of these calls is the order of the walk: volume, first, hidden, last. The
            // first one added holds the focus after the frame below.
            Focus.Add(Volume);
            Focus.Add(First);
            Focus.Add(Hidden);
            Focus.Add(Last);
            Scene.Frame(Dt);
        }

        Button Make(SceneObject parent, string id, float y)
        {
            var b = Scene.Create(id, parent).AddComponent(new Button { Id = id, Offset = new(0, y) });
            // The id is captured per button, so Clicks keeps both which button was clicked and in
            // what order.
            b.Clicked += () => Clicks.Add(id);
            return b;
        }

        /// <summary>
        /// The release needs its own frame: without it a second call with the same key would look
        /// like one long hold and not a new press.
        /// </summary>
        public void Key(Key k)
        {
            Scene.Input.SetKey(k, true);
            Scene.Frame(Dt);
            Scene.Input.SetKey(k, false);
            Scene.Frame(Dt);
        }

        public void Pad(PadButton b)
        {
            Scene.Input.SetPadButton(b, true);
            Scene.Frame(Dt);
            Scene.Input.SetPadButton(b, false);
            Scene.Frame(Dt);
        }
    }

    [Fact]
    public void The_focus_walks_the_shown_widgets_round_the_ends_steps_a_slider_and_clicks_a_button()
    {
        var f = new Fixture();
        Assert.Same(f.Volume, f.Focus.Focused);
        Assert.True(f.Volume.Focused);

        f.Key(Key.Right);
        f.Key(Key.Right);
        Assert.Equal(0.2f, f.Volume.Value, 3);
        f.Key(Key.Left);
        Assert.Equal(0.1f, f.Volume.Value, 3);

        f.Key(Key.Down);
        Assert.Same(f.First, f.Focus.Focused);
        Assert.False(f.Volume.Focused);
        // the hidden one is passed over
        f.Pad(PadButton.DpadDown);
        Assert.Same(f.Last, f.Focus.Focused);
        // Last is the end of the list, so down wraps to the slider, and up from the slider wraps
        // back to last.
        f.Key(Key.Down);
        Assert.Same(f.Volume, f.Focus.Focused);
        f.Key(Key.Up);
        Assert.Same(f.Last, f.Focus.Focused);

        f.Pad(PadButton.FaceDown);
        f.Key(Key.Up);
        f.Key(Key.Enter);
        Assert.Equal(["last", "first"], f.Clicks);

        // the focused control answers the press ahead of a button whose own key it is
        f.Hidden.Owner.SetActive(true);
        f.Hidden.Shortcut = Ok;
        f.Key(Key.Enter);
        // Exact equality checks two things: the focused button was clicked a third time, and the
        // shortcut did not add "hidden" for the same press.
        Assert.Equal(["last", "first", "first"], f.Clicks);
    }

    [Fact]
    public void Listening_for_a_key_quiets_every_action_until_the_caught_key_is_let_go()
    {
        var f = new Fixture();
        var map = f.Scene.Input.Actions;
        var input = f.Scene.Input;
        map.BeginCapture();

        // the key goes down: caught, and fire (bound to it) does not fire
        input.SetKey(Key.Space, true);
        f.Scene.Frame(Dt);
        Assert.False(map.Held(Fire) || map.Pressed(Fire));
        Assert.True(map.TryTakeCapture(out var got));
        Assert.Equal(InputBinding.Of(Key.Space), got);
        // Taking the caught binding uses it up, so a second take finds nothing and the map is no
        // longer capturing.
        Assert.False(map.TryTakeCapture(out _));
        Assert.False(map.Capturing);

        // still held a while later: still quiet
        f.Scene.Frame(Dt);
        f.Scene.Frame(Dt);
        Assert.False(map.Held(Fire) || map.Pressed(Fire));
        input.SetKey(Key.Space, false);
        // The frame that sees the release is quiet too; only a press after it counts.
        f.Scene.Frame(Dt);
        Assert.False(map.Held(Fire) || map.Pressed(Fire));

        // a fresh press works again
        input.SetKey(Key.Space, true);
        f.Scene.Frame(Dt);
        Assert.True(map.Pressed(Fire));
        input.SetKey(Key.Space, false);
        f.Scene.Frame(Dt);

        // a pad button is caught too, and a cancelled capture catches nothing
        map.BeginCapture();
        f.Pad(PadButton.FaceDown);
        Assert.True(map.TryTakeCapture(out got));
        Assert.Equal(InputBinding.Of(PadButton.FaceDown), got);
        Assert.Empty(f.Clicks);
        map.BeginCapture();
        map.CancelCapture();
        f.Key(Key.Enter);
        Assert.False(map.TryTakeCapture(out _));
    }

    /// <summary>
    /// Finite values are clamped to the two bounds, while NaN and infinity fall back to 1 and not
    /// to a bound.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(0.1f, UiSystem.MinUiScale)]
    [InlineData(9f, UiSystem.MaxUiScale)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_text_size_stays_in_range_and_grows_the_text_not_the_layout(float asked, float expected)
    {
        var scene = new Scene(1);
        scene.Ui.ScreenSize = new Vector2(640, 360);
        var display = DisplaySettings.Of(scene);
        display.UiScale = asked;
        Assert.Equal(expected, scene.Ui.UiScale, 4);
        Assert.Equal(0.5f, scene.Ui.Scale, 4);
        // Asking for 1.2 at a layout scale of 0.5 gives text at 0.6, while the layout scale itself
        // stays 0.5.
        Assert.Equal(0.5f * expected, scene.Ui.TextScale, 4);
    }

    /// <summary>
    /// NaN ends at 0 here, unlike the text size, where it ends at 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_and_sliders_stay_within_0_and_1(float asked, float expected)
    {
        var scene = new Scene(1);
        var display = DisplaySettings.Of(scene);
        display.Volume = asked;
        Assert.Equal(expected, scene.Audio.MasterVolume, 4);
        var slider = new Slider { Value = asked };
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Size_presets_keep_to_the_monitor_and_never_run_out()
    {
        Assert.Equal([new(960, 540), new(1280, 720), new(1600, 900)], DisplaySettings.PresetsFor(1680, 1050));
        // Even 960 by 540 is wider than this monitor, so the result falls back to the first
        // standard size alone and is not empty.
        Assert.Equal([DisplaySettings.StandardSizes[0]], DisplaySettings.PresetsFor(800, 600));
    }
}
