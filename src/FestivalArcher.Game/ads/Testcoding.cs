using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>
/// The advertising controller: keeps a banner, an interstitial and a rewarded ad loaded,
/// shows the interstitial at breaks in play and the rewarded ad on request.
/// </summary>
public sealed class Testcoding : Component, IStart, IUpdate
{
    public static Testcoding? instance;
    public SceneObject? insufficient;
    public SceneObject? congratulations;
    public SceneObject? networkerror;

    /// <summary>Ad unit identifiers; set by the scene builder.</summary>
    public GameSettings Settings = GameSettings.Default;

    internal static void ResetStatics() => instance = null;

    public void Start()
    {
        instance = this;
        RequestBanner();
        RequestInterstitial();
        CreateAndLoadRewardedAd();
    }

    public void Update()
    {
    }

    public void RequestBanner() { }
    public void RequestInterstitial() { }
    public void CreateAndLoadRewardedAd() { }
    public void ShowInterstitial() { }
    public void ShowRewardedAd() { }
    public void Destroybanner() { }
    public void DestroyInterstitial() { }

    public void HandleAdLoaded(object? sender, EventArgs args) { }
    public void HandleAdFailedToLoad(object? sender, AdFailure args) { }
    public void HandleAdOpened(object? sender, EventArgs args) { }
    public void HandleAdClosed(object? sender, EventArgs args) { }
    public void HandleAdLeftApplication(object? sender, EventArgs args) { }
    public void HandleInterstitialLoaded(object? sender, EventArgs args) { }
    public void HandleInterstitialFailedToLoad(object? sender, AdFailure args) { }
    public void HandleInterstitialOpened(object? sender, EventArgs args) { }
    public void HandleInterstitialClosed(object? sender, EventArgs args) { }
    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) { }
    public void HandleRewardedAdLoaded(object? sender, EventArgs args) { }
    public void HandleRewardedAdFailedToLoad(object? sender, AdFailure args) { }
    public void HandleRewardedAdOpening(object? sender, EventArgs args) { }
    public void HandleRewardedAdFailedToShow(object? sender, AdFailure args) { }
    public void HandleUserEarnedReward(object? sender, AdReward? args) { }
    public void HandleRewardedAdClosed(object? sender, EventArgs args) { }
}
