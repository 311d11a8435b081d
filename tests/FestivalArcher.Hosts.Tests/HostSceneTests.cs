/*
 * Checks what a headless scene made by HostRunner.CreateScene takes from the settings file and
 * from the option flags. Those tests put the file, if the case has one, into a temporary data
 * directory before the scene is made, then read the result back from the scene's services and its
 * log. The banner test also steps frames, to see the fill flag act on a request. The last test
 * builds a bare Scene instead and registers the services by hand.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game;
using FestivalArcher.Hosts;

namespace FestivalArcher.Hosts.Tests;

public class HostSceneTests
{
    /// <summary>
    /// The // comment and the trailing comma are not strict JSON, so the rows using this text also
    /// need a reader that accepts both without a complaint. It names no rewarded unit, which must
    /// then keep its default.
    /// </summary>
    const string Published = """
        // a publisher's file: only what they change
        {
          "bannerAdUnitId": "pub-banner",
          "adNetwork": { "fillRate": 0.25, "latencySeconds": 2 },
        }
        """;

    /// <summary>
    /// A null flag leaves the file's value alone, while 0 counts as given: the file's fill rate
    /// 0.25 with flag 0 gives 0, and the latency stays 2. Values out of range are held, so fill 7
    /// becomes 1 and latency -4 becomes 0. A file that can't be parsed leaves the defaults, and the
    /// flags still apply on top.
    /// </summary>
    public static TheoryData<string?, float?, float?, float, float, string, bool> Cases() => new()
    {
        // settings file, --ad-fill, --ad-latency: fill rate, latency, banner unit, a line about the file
        { null, null, null, 1f, 0.5f, GameSettings.Default.BannerAdUnitId, false },
        { Published, null, null, 0.25f, 2f, "pub-banner", false },
        { Published, 0f, null, 0f, 2f, "pub-banner", false },
        { Published, 1f, 0f, 1f, 0f, "pub-banner", false },
        { """{ "adNetwork": null }""", null, 3f, 1f, 3f, GameSettings.Default.BannerAdUnitId, false },
        { "{ not json", 0f, null, 0f, 0.5f, GameSettings.Default.BannerAdUnitId, true },
        { """{ "adNetwork": { "fillRate": 7, "latencySeconds": -4 } }""", null, null, 1f, 0f, GameSettings.Default.BannerAdUnitId, false },
        // lengths that would keep an ad up for ever come down to the cap, flags included
        { """{ "adNetwork": { "latencySeconds": 1e30, "interstitialCloseDelay": 3.4e38, "rewardedDuration": 1e30 } }""", null, null, 1f, AdNetworkSettings.MaxSeconds, GameSettings.Default.BannerAdUnitId, false },
        { null, null, 600f, 1f, AdNetworkSettings.MaxSeconds, GameSettings.Default.BannerAdUnitId, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_scene_gets_an_ad_network_from_the_settings_file_with_the_flags_on_top(
        string? file, float? fill, float? latency, float expectedFill, float expectedLatency, string banner, bool complaint)
    {
        using var dir = new TempDir();
        if (file != null) File.WriteAllText(Path.Combine(dir.Path, GameSettings.FileName), file);

        using var scene = HostRunner.CreateScene(new HostOptions { Headless = true, DataDir = dir.Path, AdFill = fill, AdLatency = latency, Dev = true });

        var network = AdNetwork.Of(scene);
        Assert.NotNull(network);
        Assert.Same(network, scene.Services.Get<AdNetwork>());
        Assert.Equal(expectedFill, network.Settings.FillRate);
        Assert.Equal(expectedLatency, network.Settings.LatencySeconds);
        Assert.InRange(network.Settings.InterstitialCloseDelay, 0, AdNetworkSettings.MaxSeconds);
        Assert.InRange(network.Settings.RewardedDuration, 0, AdNetworkSettings.MaxSeconds);
        // The rows that expect the cap are those with too long a latency, and cutting it down must
        // leave a line in the log.
        if (expectedLatency == AdNetworkSettings.MaxSeconds) Assert.Contains(scene.Log.Lines, l => l.StartsWith("Ad setting LatencySeconds ", StringComparison.Ordinal));
        var settings = scene.Services.Get<GameSettings>();
        Assert.NotNull(settings);
        Assert.Equal(banner, settings.BannerAdUnitId);
        Assert.Equal(GameSettings.Default.RewardedAdUnitId, settings.RewardedAdUnitId);
        // Only the unparsable file may be named in the log; a value held to its range, such as
        // fill 7, must not bring up the file's name.
        Assert.Equal(complaint, scene.Log.Lines.Any(l => l.Contains(GameSettings.FileName, StringComparison.Ordinal)));
        Assert.True(scene.DevMode);
    }

    // settings file, --ad-interval: the network's interstitial cap, a debug line about the value
    [Theory]
    [InlineData(null, null, 90f, false)]
    [InlineData("""{ "adNetwork": { "interstitialMinInterval": 30 } }""", null, 30f, false)]
    [InlineData("""{ "adNetwork": { "interstitialMinInterval": 30 } }""", 0f, 0f, false)]
    [InlineData("""{ "adNetwork": { "interstitialMinInterval": 1e6 } }""", null, 600f, true)]
    [InlineData("""{ "adNetwork": { "interstitialMinInterval": -4 } }""", null, 0f, true)]
    public void The_interstitial_cap_comes_from_the_settings_file_held_to_0_to_600_and_the_flag_outranks_it(string? file, float? flag, float expected, bool line)
    {
        using var dir = new TempDir();
        if (file != null) File.WriteAllText(Path.Combine(dir.Path, GameSettings.FileName), file);

        using var scene = HostRunner.CreateScene(new HostOptions { Headless = true, DataDir = dir.Path, AdInterval = flag });

        Assert.Equal(expected, AdNetwork.Of(scene)!.Settings.InterstitialMinInterval);
        // The line is expected only where the value had to move: 1e6 down to 600, -4 up to 0. The
        // flag's 0 is in range, so it replaces the file's 30 without one.
        Assert.Equal(line, scene.Log.Lines.Any(l => l.StartsWith("Ad setting InterstitialMinInterval ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void With_the_fill_flag_a_requested_banner_is_there_or_not(float fill, bool shown)
    {
        using var dir = new TempDir();
        using var scene = HostRunner.CreateScene(new HostOptions { Headless = true, DataDir = dir.Path, AdFill = fill, AdLatency = 0.1f });
        var banner = AdNetwork.Of(scene)!.CreateBanner(scene.Services.Get<GameSettings>()!.BannerAdUnitId, AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(new AdRequest());

        // 30 frames of 1/60 s make 0.5 s, well past the 0.1 s latency, so the request has had its
        // answer by then.
        for (int i = 0; i < 30; i++) scene.Frame(1f / 60);

        Assert.Equal(shown, banner.IsDisplayed);
        // An overlay path that isn't found counts as not shown.
        Assert.Equal(shown, scene.FindPath(AdNetwork.OverlayName + "/Banners/Banner")?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void A_scene_holds_one_service_of_each_type()
    {
        var scene = new Scene();
        Assert.Null(scene.Services.Get<AdNetwork>());
        // The constructor itself registers the network with the scene, which is why a second one
        // throws below, where TryAdd would only return false. Either way the first instance stays.
        var first = new AdNetwork(scene);

        Assert.Throws<InvalidOperationException>(() => new AdNetwork(scene));
        Assert.True(scene.Services.TryAdd(GameSettings.Default));
        Assert.False(scene.Services.TryAdd(new GameSettings()));
        Assert.Same(first, AdNetwork.Of(scene));
        Assert.Same(GameSettings.Default, scene.Services.Get<GameSettings>());
    }
}
