using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

public class WindowSettingsTests
{
    [Fact]
    public void Settings_round_trip_through_the_file()
    {
        var dir = Path.Combine(WindowFixtures.TempDir(), "not-yet-there");
        var saved = new WindowSettings { Width = 1600, Height = 900, Fullscreen = true, Volume = 0.25f, Muted = true };
        Assert.True(saved.Save(dir));
        var back = WindowSettings.Load(dir);
        Assert.Equal((1600, 900, true, 0.25f, true), (back.Width, back.Height, back.Fullscreen, back.Volume, back.Muted));
        Assert.False(File.Exists(Path.Combine(dir, WindowSettings.FileName + ".tmp")));
    }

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
}
