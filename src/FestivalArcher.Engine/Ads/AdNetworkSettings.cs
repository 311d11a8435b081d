namespace FestivalArcher.Engine;

/// <summary>
/// How the simulated ad network behaves. Times are real (unscaled) seconds, except the
/// interstitial cap, which counts game time.
/// </summary>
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
    /// <summary>
    /// Game seconds after an interstitial is shown during which an interstitial request comes
    /// back with no fill (0: no cap); the first interstitial is never capped.
    /// </summary>
    public float InterstitialMinInterval { get; init; } = DefaultInterstitialMinInterval;
    public string RewardType { get; init; } = "coins";
    public double RewardAmount { get; init; } = 10;
    /// <summary>
    /// Tests: loads wait for <see cref="AdNetwork.CompletePendingLoad"/> and rewards for
    /// <see cref="AdNetwork.GrantReward"/>; the interstitial's close delay still runs.
    /// </summary>
    public bool Manual { get; init; }
    public int OverlaySortOrder { get; init; } = 1000;
    /// <summary>The action that works the full-screen ad's close control once it shows (the game picks it; never from a file).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public InputAction? CloseAction { get; init; }

    /// <summary>The longest latency, close delay or rewarded length the network accepts.</summary>
    public const float MaxSeconds = 30f;
    public const float DefaultInterstitialMinInterval = 90f;
    /// <summary>The longest interstitial cap the network accepts.</summary>
    public const float MaxInterstitialMinInterval = 600f;

    // Values may come from a hand-edited file or a flag: none may lock the player behind an ad
    // (a close delay of 1e30 never ends), so each is brought into range and the change logged.
    internal AdNetworkSettings Sanitized(DebugLog? log = null) => this with
    {
        FillRate = Clamp(FillRate, 0f, 1f, 1f, nameof(FillRate), log),
        LatencySeconds = Clamp(LatencySeconds, 0f, MaxSeconds, 0.5f, nameof(LatencySeconds), log),
        InterstitialCloseDelay = Clamp(InterstitialCloseDelay, 0f, MaxSeconds, 3f, nameof(InterstitialCloseDelay), log),
        RewardedDuration = Clamp(RewardedDuration, 0f, MaxSeconds, 5f, nameof(RewardedDuration), log),
        InterstitialMinInterval = Clamp(InterstitialMinInterval, 0f, MaxInterstitialMinInterval, DefaultInterstitialMinInterval, nameof(InterstitialMinInterval), log),
        RewardType = RewardType ?? "coins",
        RewardAmount = double.IsFinite(RewardAmount) ? RewardAmount : 0,
    };

    static float Clamp(float v, float min, float max, float fallback, string name, DebugLog? log)
    {
        float to = float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
        if (!to.Equals(v)) log?.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Ad setting {name} {v} is out of range, using {to}"));
        return to;
    }
}
