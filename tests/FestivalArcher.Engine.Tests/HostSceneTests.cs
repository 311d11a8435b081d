/*
 * Builds scenes through HostRunner.CreateScene and checks how ad settings reach them. A value
 * comes from the command-line flag if given, else from the publisher's file in the data folder,
 * else from the defaults. The first test compares the resulting settings row by row; the second
 * requests a banner and runs frames to see whether the fill rate decides its showing.
 */
using FestivalArcher.Engine;
using FestivalArcher.Hosts;

namespace FestivalArcher.Engine.Tests;

public class HostSceneTests
{
    /// <summary>
    /// The comment line and the trailing commas matter: strict JSON refuses both, yet the rows
    /// using this text expect no complaint in the log.
    /// </summary>
    const string Published = """
        // a publisher's file: only what they change
        {
          "adUnits": { "banner": "pub-banner" },
          "links": { "credits.video": "https://example.org/channel" },
          "adNetwork": { "fillRate": 0.25, "latencySeconds": 2 },
        }
        """;

    /// <summary>
    /// Null sections fall back to the defaults, and out-of-range numbers are brought to the nearest
    /// limit, 7 to 1 and -4 to 0, without a complaint. An unreadable file is logged, but a flag
    /// still counts: its row keeps fill rate 0.
    /// </summary>
    public static TheoryData<string?, float?, float?, float, float, string, bool> Cases() => new()
    {
        // settings file, --ad-fill, --ad-latency: fill rate, latency, banner unit, a line about the file
        { null, null, null, 1f, 0.5f, "test-banner", false },
        { Published, null, null, 0.25f, 2f, "pub-banner", false },
        { Published, 0f, null, 0f, 2f, "pub-banner", false },
        { Published, 1f, 0f, 1f, 0f, "pub-banner", false },
        { """{ "adUnits": null, "links": null, "adNetwork": null }""", null, 3f, 1f, 3f, "test-banner", false },
        { "{ not json", 0f, null, 0f, 0.5f, "test-banner", true },
        { """{ "adNetwork": { "fillRate": 7, "latencySeconds": -4 } }""", null, null, 1f, 0f, "test-banner", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_scene_gets_an_ad_network_from_the_settings_file_with_the_flags_on_top(
        string? file, float? fill, float? latency, float expectedFill, float expectedLatency, string banner, bool complaint)
    {
        using var dir = new TempDir();
        if (file != null) File.WriteAllText(Path.Combine(dir.Path, PublisherSettings.FileName), file);

        using var scene = HostRunner.CreateScene(new HostOptions { Headless = true, DataDir = dir.Path, AdFill = fill, AdLatency = latency, Dev = true });

        var network = AdNetwork.Of(scene);
        Assert.NotNull(network);
        Assert.Equal(expectedFill, network.Settings.FillRate);
        Assert.Equal(expectedLatency, network.Settings.LatencySeconds);
        Assert.Equal(banner, scene.Settings.AdUnits.Banner);
        Assert.Equal("test-rewarded", scene.Settings.AdUnits.Rewarded);
        // Only the published file names this link, so the other rows get back the fallback passed
        // in the call.
        Assert.Equal(file == Published ? "https://example.org/channel" : "https://example.org/default", scene.Settings.Link("credits.video", "https://example.org/default"));
        Assert.Equal(complaint, scene.Log.Lines.Any(l => l.Contains(PublisherSettings.FileName, StringComparison.Ordinal)));
        Assert.True(scene.DevMode);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void With_the_fill_flag_a_requested_banner_is_there_or_not(float fill, bool shown)
    {
        using var dir = new TempDir();
        using var scene = HostRunner.CreateScene(new HostOptions { Headless = true, DataDir = dir.Path, AdFill = fill, AdLatency = 0.1f });
        var banner = AdNetwork.Of(scene)!.CreateBanner(scene.Settings.AdUnits.Banner, AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(new AdRequest());

        // Thirty frames are half a second, well past the 0.1 s latency, so an ad that is going to
        // come has come.
        for (int i = 0; i < 30; i++) scene.Frame(1f / 60);

        Assert.Equal(shown, banner.IsDisplayed);
        // A banner object that does not exist and one that is inactive both count as not shown.
        Assert.Equal(shown, scene.FindPath(AdNetwork.OverlayName + "/Banner")?.ActiveInHierarchy ?? false);
    }
}
