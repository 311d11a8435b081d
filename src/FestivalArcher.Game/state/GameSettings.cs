namespace FestivalArcher.Game;

/// <summary>Values the game leaves to its publisher; the defaults are the ad network's test units.</summary>
public sealed class GameSettings
{
    public static GameSettings Default { get; } = new();

    public string BannerAdUnitId { get; init; } = "festival-archer/banner/test";
    public string InterstitialAdUnitId { get; init; } = "festival-archer/interstitial/test";
    public string RewardedAdUnitId { get; init; } = "festival-archer/rewarded/test";
}
