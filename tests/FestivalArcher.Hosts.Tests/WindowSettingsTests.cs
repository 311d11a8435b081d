/*
 * Checks how the window's remembered settings survive saving, damage by hand and a change of
 * monitor. The tests write or save a file in a temporary folder and read it back with
 * WindowSettings.Load, which must return usable values whatever the content. FitToMonitor is then
 * tried on bare numbers, and the last test opens a real window to see the fitting at work.
 */
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

public class WindowSettingsTests
{
    [Fact]
    public void Settings_round_trip_through_the_file()
    {
        // A folder that does not exist yet, so Save has to create it.
        var dir = Path.Combine(WindowFixtures.TempDir(), "not-yet-there");
        var saved = new WindowSettings { Width = 1600, Height = 900, Fullscreen = true, Volume = 0.25f, Muted = true };
        Assert.True(saved.Save(dir));
        var back = WindowSettings.Load(dir);
        Assert.Equal((1600, 900, true, 0.25f, true), (back.Width, back.Height, back.Fullscreen, back.Volume, back.Muted));
        // The temporary file must not stay behind once the save has succeeded.
        Assert.False(File.Exists(Path.Combine(dir, WindowSettings.FileName + ".tmp")));
    }

    [Theory]
    [InlineData("{\"Options\": {\"arrow-camera\": 0}}", 0)]
    [InlineData("{\"Options\": {\"arrow-camera\": 7}}", 7)]
    [InlineData("{\"Options\": {\"arrow-camera\": \"off\"}}", null)]
    [InlineData("{\"Options\": \"junk\", \"Width\": 1024, \"Height\": 600}", null)]
    [InlineData("{\"Options\": null}", null)]
    public void The_games_options_come_back_from_the_file_as_written_and_a_bad_one_as_none(string content, int? arrowCamera)
    {
        var dir = WindowFixtures.TempDir();
        File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), content);
        var s = WindowSettings.Load(dir);
        // Null stands both for a file without usable options and for options that lack this name,
        // so every bad row expects the same null.
        int? got = s.Options is { } o && o.TryGetValue(FestivalArcher.Game.Fairground.ArrowCamera.OptionName, out var v) ? v : null;
        Assert.Equal(arrowCamera, got);

        // and a change is written back with the rest
        s.Options = new() { [FestivalArcher.Game.Fairground.ArrowCamera.OptionName] = 0 };
        // Saving works from the object just loaded, even when its file was bad, and so replaces
        // the junk with a valid entry.
        Assert.True(s.Save(dir));
        Assert.Equal(0, WindowSettings.Load(dir).Options![FestivalArcher.Game.Fairground.ArrowCamera.OptionName]);
    }

    /// <summary>
    /// Unreadable content gives the defaults throughout. Width and height are judged as a pair: 10
    /// × 900 drops both and gives 1280 × 720. Volume is judged apart and clamped, so 7 becomes 1
    /// and −1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData("{ not json", 1280, 720, 0.8f)]
    [InlineData("", 1280, 720, 0.8f)]
    [InlineData("null", 1280, 720, 0.8f)]
    [InlineData("[1,2,3]", 1280, 720, 0.8f)]
    [InlineData("{\"Width\": \"wide\"}", 1280, 720, 0.8f)]
    [InlineData("{\"Width\": 10, \"Height\": 900, \"Volume\": 7}", 1280, 720, 1f)]
    [InlineData("{\"Width\": 1024, \"Height\": 99999, \"Volume\": -1}", 1280, 720, 0f)]
    [InlineData("{\"Width\": 1024, \"Height\": 600}", 1024, 600, 0.8f)]
    public void A_broken_or_odd_file_gives_defaults_where_it_is_wrong(string content, int w, int h, float volume)
    {
        var dir = WindowFixtures.TempDir();
        File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), content);
        var s = WindowSettings.Load(dir);
        Assert.Equal((w, h, volume), (s.Width, s.Height, s.Volume));
    }

    /// <summary>
    /// Here each side is fitted alone. 3000 × 700 on a 1366 × 768 monitor keeps its height and
    /// becomes 1366 × 700. Zero or negative sides take the default, and small ones rise to the
    /// minimum, which wins even over a smaller monitor. A monitor size of 0 leaves the size as it
    /// is.
    /// </summary>
    [Theory]
    // remembered size, monitor: what opens
    [InlineData(16384, 16384, 1920, 1080, 1920, 1080)]
    [InlineData(3000, 700, 1366, 768, 1366, 700)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(100, 50, 1920, 1080, WindowSettings.MinWidth, WindowSettings.MinHeight)]
    [InlineData(0, -5, 1920, 1080, 1280, 720)]
    [InlineData(int.MaxValue, int.MinValue, 1920, 1080, 1920, 720)]
    [InlineData(1600, 900, 0, 0, 1600, 900)] // monitor unknown
    [InlineData(1600, 900, 200, 100, WindowSettings.MinWidth, WindowSettings.MinHeight)] // a monitor below the minimum
    public void A_remembered_size_is_fitted_to_the_monitor_it_opens_on(int w, int h, int monitorW, int monitorH, int expectedW, int expectedH)
    {
        Assert.Equal((expectedW, expectedH), WindowSettings.FitToMonitor(w, h, monitorW, monitorH));
    }

    [WindowFact]
    public void A_window_remembered_larger_than_the_screen_opens_within_it()
    {
        var dir = WindowFixtures.TempDir();
        File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), "{\"Width\": 16384, \"Height\": 16384}");
        var scene = new FestivalArcher.Engine.Scene();
        using var host = new WindowHost(scene, new HostOptions { DataDir = dir, NoAudio = true });
        host.Step();
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int mw = Raylib_cs.Raylib.GetMonitorWidth(monitor), mh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        // Without a known monitor size the ranges below would have no meaningful upper end, so
        // this fails first with a clear reason.
        Assert.True(mw > 0 && mh > 0, "no monitor size");
        Assert.InRange(Raylib_cs.Raylib.GetScreenWidth(), WindowSettings.MinWidth, mw);
        Assert.InRange(Raylib_cs.Raylib.GetScreenHeight(), WindowSettings.MinHeight, mh);
    }
}
