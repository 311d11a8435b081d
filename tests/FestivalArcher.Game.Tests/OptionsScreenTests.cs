/*
 * Works the options screen and the controls card through SceneRig, with key and pad presses for
 * everything but opening the card and a few set-up steps. Each test follows an input from the
 * focused row to the setting, then to the scene and the text on the row. The tests count presses
 * from the first row, so they depend on the order of the rows: volume, mute, full screen, window
 * size, text size, aim cue, arrow camera, then the shoot key. A row added or moved among these
 * means changing the counts.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game.Options;

namespace FestivalArcher.Game.Tests;

/// <summary>The options screen and the controls card on the real scene, worked by keyboard and pad alone.</summary>
public class OptionsScreenTests
{
    /// <summary>
    /// One frame with the button down and one with it up, so that the same button pressed twice in
    /// a row counts as two presses.
    /// </summary>
    static void Pad(SceneRig rig, PadButton b)
    {
        rig.Scene.Input.SetPadButton(b, true);
        rig.Frame();
        rig.Scene.Input.SetPadButton(b, false);
        rig.Frame();
    }

    /// <summary>
    /// Looks for a button with the id first, then for a label. An id that belongs to neither
    /// throws, which fails the test.
    /// </summary>
    static string Text(SceneRig rig, string id) => rig.Scene.Ui.FindById<Button>(id)?.Text ?? rig.Scene.Ui.FindById<Label>(id)!.Text;

    [Fact]
    public void From_the_title_every_setting_is_reached_and_changed_by_keys_at_once()
    {
        var rig = new SceneRig();
        var display = DisplaySettings.Of(rig.Scene);
        rig.Key(Key.O);
        Assert.True(rig.Shown("options-back"));
        Assert.False(rig.Shown("play"));

        float volume = display.Volume;
        // The volume row has the focus when the screen opens, so no Down is needed first. The step
        // is 0.05, and the default volume must leave room for it.
        rig.Key(Key.Right);
        Assert.Equal(volume + 0.05f, display.Volume, 3);
        Assert.Equal(display.Volume, rig.Scene.Audio.MasterVolume);

        rig.Key(Key.Down);
        rig.Key(Key.Enter);
        Assert.True(rig.Scene.Audio.Muted);
        Assert.Equal("Sound: muted", Text(rig, "options-mute"));

        rig.Key(Key.Down);
        rig.Key(Key.Enter);
        Assert.True(display.Fullscreen);

        rig.Key(Key.Down);
        // The size is stepped while full screen is on: the setting and its row must change all the
        // same, and land on one of the presets.
        var before = display.Size;
        rig.Key(Key.Right);
        Assert.NotEqual(before, display.Size);
        Assert.Contains(display.Size, display.SizePresets);
        Assert.Equal("Window: " + display.Size, Text(rig, "options-size"));

        rig.Key(Key.Down);
        // More presses than the scale has steps left, to show that it stops at its maximum and
        // does not wrap round.
        for (int i = 0; i < 10; i++) rig.Key(Key.Right);
        Assert.Equal(UiSystem.MaxUiScale, rig.Scene.Ui.UiScale);
        Assert.Equal("Text size: 150%", Text(rig, "options-scale"));

        // Backspace leaves, back to the title
        rig.Key(Key.Backspace);
        Assert.False(rig.Shown("options-back"));
        Assert.True(rig.Shown("play"));
    }

    [Fact]
    public void A_pad_alone_opens_the_options_moves_through_them_and_leaves()
    {
        var rig = new SceneRig();
        Pad(rig, PadButton.Start);
        Assert.True(rig.Shown("options-back"));
        Pad(rig, PadButton.DpadDown);
        Pad(rig, PadButton.FaceDown);
        Assert.True(rig.Scene.Audio.Muted);
        // up from the mute, round the top, to Back at the bottom
        Pad(rig, PadButton.DpadUp);
        Pad(rig, PadButton.DpadUp);
        Pad(rig, PadButton.FaceDown);
        Assert.False(rig.Shown("options-back"));
        Assert.True(rig.Shown("play"));
    }

    [Fact]
    public void From_the_pause_the_shoot_key_is_rebound_by_keys_and_Escape_cancels_without_leaving()
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        rig.Key(Key.P);
        Assert.True(rig.Shown("resume"));
        rig.Key(Key.O);
        Assert.True(rig.Shown("options-back"));

        // volume, mute, full screen, size, text size, aim cue, arrow camera, then the shoot key
        for (int i = 0; i < 7; i++) rig.Key(Key.Down);
        // Proves that seven presses reached the right row. If the rows change, the test stops here
        // and not at a puzzling failure in the rebinding.
        Assert.Same(rig.Parts.Screens.Buttons["options-key-shoot"], rig.Parts.Get<OptionsParts>().Root.GetComponent<UiFocus>()!.Focused);
        rig.Key(Key.Enter);
        Assert.Equal("press...", Text(rig, "options-key-shoot"));
        // While the row waits for a key, Escape ends only the waiting. The options and the pause
        // under them stay up, and the game's time stays at 0.
        rig.Key(Key.Escape);
        Assert.Equal("Rebinding cancelled; Shoot keeps Space", Text(rig, "options-status"));
        Assert.Equal("Space", Text(rig, "options-key-shoot"));
        Assert.True(rig.Parts.Screens.Pause.ActiveSelf);
        Assert.True(rig.Shown("options-back"));
        Assert.Equal(0, rig.Scene.Time.TimeScale);

        rig.Key(Key.Enter);
        rig.Key(Key.K);
        Assert.Equal("Shoot: K", Text(rig, "options-status"));
        Assert.Equal("K", Text(rig, "options-key-shoot"));
        // the caught K did nothing else: the pause is still up
        Assert.True(rig.Parts.Screens.Pause.ActiveSelf);

        // Nothing is waiting for a key now, so the same Escape leaves the options and uncovers the
        // pause menu.
        rig.Key(Key.Escape);
        Assert.True(rig.Shown("resume"));
        rig.Key(Key.Enter);
        Assert.False(rig.Parts.Screens.Pause.ActiveSelf);
        // The old key must be dead after the rebinding: Space leaves the archer aiming, and only K
        // looses the arrow.
        rig.Key(Key.Space);
        Assert.True(rig.Aiming);
        rig.Key(Key.K);
        Assert.False(rig.Aiming);
    }

    [Fact]
    public void The_controls_card_shows_the_current_keys_of_the_screen_under_it()
    {
        var rig = new SceneRig();
        Assert.True(rig.Press("controls"));
        Assert.Equal("Controls: Title menu", Text(rig, "controls-title"));
        Assert.Equal("Confirm: Enter, pad A", Text(rig, "controls-line-0"));
        rig.Key(Key.Escape);
        Assert.False(rig.Shown("controls-close"));
        Assert.True(rig.Shown("play"));

        // Changed in the action map itself, not through the options screen. The card must read the
        // live bindings when it opens, and the two pad buttons must still be listed after the new
        // key.
        rig.Scene.Input.Actions.SetBinding(GameActions.Shoot, 0, Key.K);
        rig.StartFromMenu(1);
        rig.Key(Key.F1);
        Assert.True(rig.Shown("controls-close"));
        Assert.Equal("Controls: In a level", Text(rig, "controls-title"));
        Assert.Equal("Shoot: K, pad LT, pad RT", Text(rig, "controls-line-0"));
        // P under the card does not pause the level behind it
        rig.Key(Key.P);
        Assert.False(rig.Parts.Screens.Pause.ActiveSelf);
        rig.Key(Key.F1);
        Assert.False(rig.Shown("controls-close"));
        Assert.True(rig.Aiming);
    }
}
