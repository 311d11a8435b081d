namespace FestivalArcher.Engine;

/// <summary>How the simulated ad network behaves. Times are real (unscaled) seconds.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>Chance (0..1) that a load finds an ad.</summary>
    public float FillRate { get; init; } = 1f;
    /// <summary>Seconds from a load request to its answer.</summary>
    public float LatencySeconds { get; init; } = 0.5f;
    /// <summary>Seconds an interstitial stays up before its close button appears.</summary>
    public float InterstitialCloseDelay { get; init; } = 3f;
    /// <summary>Seconds a rewarded ad plays before it pays.</summary>
    public float RewardedDuration { get; init; } = 5f;
    public string RewardType { get; init; } = "coins";
    public double RewardAmount { get; init; } = 10;
    /// <summary>
    /// Tests: loads wait for <see cref="AdNetwork.CompletePendingLoad"/> and rewards for
    /// <see cref="AdNetwork.GrantReward"/>; the interstitial's close delay still runs.
    /// </summary>
    public bool Manual { get; init; }
    public int OverlaySortOrder { get; init; } = 1000;

    // values may come from a hand-edited file: never let one break the network
    internal AdNetworkSettings Sanitized() => this with
    {
        FillRate = float.IsFinite(FillRate) ? Math.Clamp(FillRate, 0f, 1f) : 1f,
        LatencySeconds = Seconds(LatencySeconds, 0.5f),
        InterstitialCloseDelay = Seconds(InterstitialCloseDelay, 3f),
        RewardedDuration = Seconds(RewardedDuration, 5f),
        RewardType = RewardType ?? "coins",
        RewardAmount = double.IsFinite(RewardAmount) ? RewardAmount : 0,
    };

    static float Seconds(float v, float fallback) => float.IsFinite(v) ? Math.Max(0f, v) : fallback;
}
