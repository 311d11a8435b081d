using FestivalArcher.Engine;
using FestivalArcher.Game.Pages;

namespace FestivalArcher.Game;

/// <summary>
/// Values the game leaves to its publisher, with defaults that work out of the box (the ad
/// network's test units). A "settings.json" in the data folder may override any of them.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    public static GameSettings Default { get; } = new();

    public string BannerAdUnitId { get; init; } = "festival-archer/banner/test";
    public string InterstitialAdUnitId { get; init; } = "festival-archer/interstitial/test";
    public string RewardedAdUnitId { get; init; } = "festival-archer/rewarded/test";

    /// <summary>How the simulated ad network answers (latency, fill rate, ad lengths).</summary>
    public AdNetworkSettings AdNetwork { get; init; } = new();

    /// <summary>The web addresses behind the information pages' links.</summary>
    public PageLinks Links { get; init; } = PageLinks.Default;

    /// <summary>
    /// The settings in that file, or the defaults when it is missing or unreadable. A blank ad
    /// unit id would make every load fail, so it keeps its default and says so.
    /// </summary>
    public static GameSettings Load(string path, DebugLog log)
    {
        var loaded = SettingsFile.Load<GameSettings>(path, log);
        return new GameSettings
        {
            BannerAdUnitId = Id(loaded.BannerAdUnitId, Default.BannerAdUnitId, nameof(BannerAdUnitId), log),
            InterstitialAdUnitId = Id(loaded.InterstitialAdUnitId, Default.InterstitialAdUnitId, nameof(InterstitialAdUnitId), log),
            RewardedAdUnitId = Id(loaded.RewardedAdUnitId, Default.RewardedAdUnitId, nameof(RewardedAdUnitId), log),
            AdNetwork = loaded.AdNetwork ?? new AdNetworkSettings(),
            Links = PageLinks.Checked(loaded.Links, log),
        };
    }

    static string Id(string? value, string fallback, string name, DebugLog log)
    {
        if (!string.IsNullOrWhiteSpace(value)) return value;
        log.Log(name + " is blank in the settings, using " + fallback);
        return fallback;
    }
}
