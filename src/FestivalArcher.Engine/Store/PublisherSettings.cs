namespace FestivalArcher.Engine;

/// <summary>
/// What the game leaves to whoever publishes it: the ad unit identifiers, the web addresses its
/// pages open and how the simulated ad network behaves. The defaults stand here; a
/// <see cref="FileName"/> in the data folder overrides any of them, and what it leaves out keeps
/// its default.
/// </summary>
public sealed record PublisherSettings
{
    public const string FileName = "settings.json";

    public AdUnitIds AdUnits { get; init; } = new();

    /// <summary>
    /// Web addresses by the name the game opens them under. A name not listed opens the game's
    /// own default address, so the file need only name the ones a publisher changes.
    /// </summary>
    public IReadOnlyDictionary<string, string> Links { get; init; } = new Dictionary<string, string>();

    public AdNetworkSettings AdNetwork { get; init; } = new();

    /// <summary>The address set for <paramref name="name"/>, or <paramref name="fallback"/> when none (or a blank one) is.</summary>
    public string Link(string name, string fallback) =>
        Links.TryGetValue(name, out var address) && !string.IsNullOrWhiteSpace(address) ? address : fallback;

    /// <summary>The settings in the data folder's file, or the defaults (with a debug line when the file is unusable).</summary>
    public static PublisherSettings Load(string dataDir, DebugLog log) =>
        SettingsFile.Load<PublisherSettings>(Path.Combine(dataDir, FileName), log).Complete();

    /// <summary>A hand-edited file may write null for a whole section: fall back to its defaults.</summary>
    internal PublisherSettings Complete()
    {
        var defaults = new PublisherSettings();
        var units = AdUnits ?? defaults.AdUnits;
        return this with
        {
            AdUnits = new AdUnitIds
            {
                Banner = units.Banner ?? defaults.AdUnits.Banner,
                Interstitial = units.Interstitial ?? defaults.AdUnits.Interstitial,
                Rewarded = units.Rewarded ?? defaults.AdUnits.Rewarded,
            },
            Links = Links ?? defaults.Links,
            AdNetwork = AdNetwork ?? defaults.AdNetwork,
        };
    }
}

/// <summary>The ad units the game asks for; the defaults are the stand-in network's test units.</summary>
public sealed record AdUnitIds
{
    public string Banner { get; init; } = "test-banner";
    public string Interstitial { get; init; } = "test-interstitial";
    public string Rewarded { get; init; } = "test-rewarded";
}
