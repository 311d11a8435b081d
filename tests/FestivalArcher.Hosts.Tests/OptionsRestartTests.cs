/*
 * Checks that settings changed in one run are read back by the next run on the same data folder. A
 * restart is played inside the test: a scene is made, changed and disposed, then a second one is
 * made on the same folder. Key bindings are tested headless through Start, Press and Key, while
 * the display settings and the aim cue button are tested with a WindowHost that is stepped by
 * hand. The two theories use no scene and load hand-written settings files directly.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game.Coach;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

/// <summary>What the options screen changes is there at the next start on the same data folder.</summary>
public class OptionsRestartTests
{
    const float Dt = 1f / 60;

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that the next call counts as a
    /// fresh press.
    /// </summary>
    static void Key(Scene scene, Key key)
    {
        scene.Input.SetKey(key, true);
        scene.Frame(Dt);
        scene.Input.SetKey(key, false);
        scene.Frame(Dt);
    }

    /// <summary>
    /// The tap advances the scene through the callback, so frames pass during a press; a false
    /// result fails the test at once.
    /// </summary>
    static void Press(Scene scene, string id) => Assert.True(scene.Ui.Tap(id, () => scene.Frame(Dt)), $"'{id}' is not shown");

    /// <summary>
    /// Runs one frame before handing the scene over. The caller owns the scene, and disposing it is
    /// what ends one run before the next begins.
    /// </summary>
    static Scene Start(string dir, string? script = null)
    {
        var scene = HostRunner.CreateScene(new HostOptions { Headless = true, DataDir = dir, AdFill = 0, Script = script });
        scene.Frame(Dt);
        return scene;
    }

    [Fact]
    public void A_key_rebound_in_one_run_works_in_the_next_and_a_scripts_rebinding_is_not_kept()
    {
        var dir = WindowFixtures.TempDir();
        using (var first = Start(dir))
        {
            Press(first, "options");
            // After this press the screen waits for a key, and the next one pressed, K, becomes
            // the binding for shoot.
            Press(first, "options-key-shoot");
            Key(first, Engine.Key.K);
            Assert.Equal("K", first.Ui.FindById<Button>("options-key-shoot")!.Text);
        }
        Assert.True(File.Exists(Path.Combine(dir, BindingsFile.FileName)));

        using (var second = Start(dir))
        {
            Assert.Equal(InputBinding.Of(Engine.Key.K), second.Input.Actions.BindingsOf(Game.GameActions.Shoot)[0]);
            Press(second, "play");
            Press(second, "level-1");
            // Space has to be tried before K. While the shoot element is still up, a Space that
            // does nothing shows that the old key was replaced and not merely joined by K; once K
            // has taken the element down, the check would prove nothing.
            Key(second, Engine.Key.Space);
            Assert.True(second.Ui.IsShown("shoot"));
            Key(second, Engine.Key.K);
            Assert.False(second.Ui.IsShown("shoot"));
        }

        // a script's run plays with the keys but leaves the file as it was
        var before = File.ReadAllText(Path.Combine(dir, BindingsFile.FileName));
        // The test neither writes nor plays this script; naming one in the options is enough to
        // make the run count as scripted.
        using (var scripted = Start(dir, script: "unused.script"))
        {
            Press(scripted, "options");
            Press(scripted, "options-defaults");
            // Space is back in memory, so the unchanged file below shows that a real change was
            // held back from disk.
            Assert.Equal(InputBinding.Of(Engine.Key.Space), scripted.Input.Actions.BindingsOf(Game.GameActions.Shoot)[0]);
        }
        Assert.Equal(before, File.ReadAllText(Path.Combine(dir, BindingsFile.FileName)));
    }

    /// <summary>
    /// A scale of 1.25 is kept, 9 comes down to the maximum, 0 goes up to the minimum, and a file
    /// without the setting gives 1. Saving and loading again must give the same number, to four
    /// decimal places.
    /// </summary>
    [Theory]
    [InlineData("{\"UiScale\": 1.25}", 1.25f)]
    [InlineData("{\"UiScale\": 9}", UiSystem.MaxUiScale)]
    [InlineData("{\"UiScale\": 0}", UiSystem.MinUiScale)]
    [InlineData("{\"Volume\": 0.5}", 1f)]
    public void The_text_size_is_remembered_with_the_window_and_kept_in_range(string content, float expected)
    {
        var dir = WindowFixtures.TempDir();
        File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), content);
        var loaded = WindowSettings.Load(dir);
        Assert.Equal(expected, loaded.UiScale, 4);
        Assert.True(loaded.Save(dir));
        Assert.Equal(expected, WindowSettings.Load(dir).UiScale, 4);
    }

    [WindowFact]
    public void The_windows_settings_change_at_once_are_written_at_once_and_come_back_at_the_next_start()
    {
        var dir = WindowFixtures.TempDir();
        var options = new HostOptions { NoAudio = true, DataDir = dir };
        using (var scene = HostRunner.CreateScene(options))
        using (var host = new WindowHost(scene, options))
        {
            var display = DisplaySettings.Of(scene);
            Assert.Same(host, display);
            // A volume of 3 is out of range on purpose: it must read back as 1 from the audio,
            // from the file and at the next start.
            display.Volume = 3;
            display.UiScale = 1.25f;
            display.Muted = true;
            display.SetSize(new WindowSize(960, 540));
            for (int i = 0; i < 3; i++) host.Step();
            Assert.Equal(1f, scene.Audio.MasterVolume);
            Assert.Equal(1.25f, scene.Ui.UiScale);
            Assert.Equal(new WindowSize(960, 540), display.Size);
            // on disk before the window closes
            var written = WindowSettings.Load(dir);
            Assert.Equal((1f, true, 1.25f, 960, 540), (written.Volume, written.Muted, written.UiScale, written.Width, written.Height));
        }
        // The first window is closed by now, which matters because raylib keeps a single window
        // per process. These options name no size, so 960 by 540 can only come from the data
        // folder.
        using (var scene = HostRunner.CreateScene(options))
        using (var host = new WindowHost(scene, options))
        {
            Assert.Equal((1f, true, 1.25f), (scene.Audio.MasterVolume, scene.Audio.Muted, scene.Ui.UiScale));
            Assert.Equal(new WindowSize(960, 540), DisplaySettings.Of(scene).Size);
        }
    }

    /// <summary>
    /// The expected volume tells how much of the file survived. An unknown word, a null or an empty
    /// set of choices costs only the aim cue, so the volume stays 0.5. A value of the wrong JSON
    /// type, such as 7 or a list, loses the whole file, and the volume falls back to the default
    /// 0.8, as it does in the first row, which names none.
    /// </summary>
    [Theory]
    [InlineData("{\"Choices\": {\"aimCue\": \"always\"}}", AimCueMode.Always, 0.8f)]
    [InlineData("{\"Volume\": 0.5, \"Choices\": {\"aimCue\": \"sometimes\"}}", AimCueMode.FirstLevels, 0.5f)]
    [InlineData("{\"Volume\": 0.5, \"Choices\": {\"aimCue\": null}}", AimCueMode.FirstLevels, 0.5f)]
    [InlineData("{\"Volume\": 0.5, \"Choices\": {}}", AimCueMode.FirstLevels, 0.5f)]
    [InlineData("{\"Volume\": 0.5, \"Choices\": null}", AimCueMode.FirstLevels, 0.5f)]
    [InlineData("{\"Volume\": 0.5, \"Choices\": {\"aimCue\": 7}}", AimCueMode.FirstLevels, 0.8f)]
    [InlineData("{\"Volume\": 0.5, \"Choices\": [\"off\"]}", AimCueMode.FirstLevels, 0.8f)]
    public void The_aim_cue_is_kept_with_the_window_and_a_hostile_value_reads_as_first_levels(string content, AimCueMode expected, float volume)
    {
        var dir = WindowFixtures.TempDir();
        File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), content);
        var loaded = WindowSettings.Load(dir);
        // Choices may be null and the name may be missing from it; both reach Parse as null, which
        // must give FirstLevels.
        Assert.Equal((expected, volume), (AimCueOption.Parse(loaded.Choices?.GetValueOrDefault(AimCueOption.Name)), loaded.Volume));
        // what is written back reads the same
        Assert.True(loaded.Save(dir));
        Assert.Equal(expected, AimCueOption.Parse(WindowSettings.Load(dir).Choices?.GetValueOrDefault(AimCueOption.Name)));
    }

    [WindowFact]
    public void The_aim_cue_chosen_on_the_options_screen_is_there_at_the_next_start_and_a_scripts_choice_is_not_kept()
    {
        var dir = WindowFixtures.TempDir();
        var options = new HostOptions { NoAudio = true, DataDir = dir };
        using (var scene = HostRunner.CreateScene(options))
        using (var host = new WindowHost(scene, options))
        {
            host.Step();
            Assert.True(scene.Ui.Tap("options", host.Step));
            Assert.True(scene.Ui.Tap("options-aimcue", host.Step));
            Assert.True(scene.Ui.Tap("options-aimcue", host.Step));
            Assert.Equal("Aim cue: off", scene.Ui.FindById<Button>("options-aimcue")!.Text);
            // on disk before the window closes
            Assert.Equal("off", WindowSettings.Load(dir).Choices?.GetValueOrDefault(AimCueOption.Name));
        }
        // A scripted run still reads the stored choice, but must not write its own.
        var scripted = new HostOptions { NoAudio = true, DataDir = dir, Script = "unused.script" };
        using (var scene = HostRunner.CreateScene(scripted))
        using (var host = new WindowHost(scene, scripted))
        {
            host.Step();
            Assert.Equal(AimCueMode.Off, AimCueOption.Read(scene));
            Assert.True(scene.Ui.Tap("options", host.Step));
            Assert.Equal("Aim cue: off", scene.Ui.FindById<Button>("options-aimcue")!.Text);
            Assert.True(scene.Ui.Tap("options-aimcue", host.Step));
        }
        // Read after the host and scene are disposed, so a write made while closing would be
        // caught as well.
        Assert.Equal("off", WindowSettings.Load(dir).Choices?.GetValueOrDefault(AimCueOption.Name));
    }
}
