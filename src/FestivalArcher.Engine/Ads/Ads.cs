namespace FestivalArcher.Engine;

internal enum AdEventKind { Loaded, FailedToLoad, Opening, Closed, LeftApplication, FailedToShow, EarnedReward }

/// <summary>
/// An ad of the simulated network. Calls never throw; their outcome comes back as events,
/// raised on a worker thread like a real client library does. Subscribe through
/// <see cref="AdNetwork.OnMainThread(EventHandler{AdEventArgs})"/> to have a handler run on the main thread.
/// A destroyed ad raises nothing more.
/// </summary>
public abstract class Ad
{
    int state;

    private protected Ad(AdNetwork network, AdFormat format, string unitId, int id)
    {
        Network = network;
        Format = format;
        UnitId = unitId ?? "";
        Id = id;
    }

    public AdNetwork Network { get; }
    public AdFormat Format { get; }
    public string UnitId { get; }
    /// <summary>Counts up from 1 per network, in creation order.</summary>
    public int Id { get; }

    // read from the worker thread too
    public AdState State
    {
        get => (AdState)Volatile.Read(ref state);
        internal set => Volatile.Write(ref state, (int)value);
    }

    public bool IsDestroyed => State == AdState.Destroyed;

    public event EventHandler<AdEventArgs>? Loaded;
    public event EventHandler<AdErrorEventArgs>? FailedToLoad;
    public event EventHandler<AdEventArgs>? Opening;
    public event EventHandler<AdEventArgs>? Closed;
    /// <summary>The player followed the ad out of the game.</summary>
    public event EventHandler<AdEventArgs>? LeftApplication;

    // the simulation's answer for the pending load, drawn at request time
    internal bool WillFill;
    /// <summary>The load came inside the interstitial cap: its no fill says so.</summary>
    internal bool Capped;
    internal double DueAt;

    /// <summary>Ask for an ad. Ignored while loading or showing and after destroy; a loaded ad loads afresh.</summary>
    public void LoadAd(AdRequest request) => Network.Load(this, request);

    public bool IsLoaded() => State == AdState.Loaded;

    /// <summary>Take the ad off screen for good; no event follows, not even one already on its way.</summary>
    public void Destroy() => Network.Destroy(this);

    internal virtual void Raise(AdEventKind kind, EventArgs args)
    {
        var handlers = kind switch
        {
            AdEventKind.Loaded => Loaded,
            AdEventKind.Opening => Opening,
            AdEventKind.Closed => Closed,
            AdEventKind.LeftApplication => LeftApplication,
            _ => null,
        };
        if (handlers != null) handlers(this, (AdEventArgs)args);
        else if (kind == AdEventKind.FailedToLoad) FailedToLoad?.Invoke(this, (AdErrorEventArgs)args);
    }

    public override string ToString() => $"{Format}#{Id}";
}

/// <summary>A strip at the top or bottom of the screen, displayed once loaded until hidden or destroyed.</summary>
public sealed class BannerView : Ad
{
    internal BannerView(AdNetwork network, string unitId, AdSize size, AdPosition position, int id)
        : base(network, AdFormat.Banner, unitId, id)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    /// <summary>Wanted on screen (true from creation, as banners display themselves once loaded).</summary>
    public bool IsVisible { get; internal set; } = true;
    /// <summary>On screen now: loaded, visible and not destroyed.</summary>
    public bool IsDisplayed => IsVisible && State == AdState.Loaded;

    internal SceneObject? Strip;

    public void Show() => Network.SetBannerVisible(this, true);
    public void Hide() => Network.SetBannerVisible(this, false);
}

/// <summary>An ad that covers the screen while shown; single-use.</summary>
public abstract class FullScreenAd : Ad
{
    private protected FullScreenAd(AdNetwork network, AdFormat format, string unitId, int id) : base(network, format, unitId, id) { }

    /// <summary>Show asked of an ad that is not loaded, or while another full-screen ad is up.</summary>
    public event EventHandler<AdErrorEventArgs>? FailedToShow;

    /// <summary>Put the ad on screen. Not loaded: raises <see cref="FailedToShow"/>. Destroyed: does nothing.</summary>
    public void Show() => Network.Show(this);

    internal override void Raise(AdEventKind kind, EventArgs args)
    {
        if (kind == AdEventKind.FailedToShow) FailedToShow?.Invoke(this, (AdErrorEventArgs)args);
        else base.Raise(kind, args);
    }
}

/// <summary>Full screen; its close button appears after the close delay.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string unitId, int id) : base(network, AdFormat.Interstitial, unitId, id) { }
}

/// <summary>Full screen; counts down, pays <see cref="UserEarnedReward"/>, then offers its close button.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdNetwork network, string unitId, int id) : base(network, AdFormat.Rewarded, unitId, id) { }

    public event EventHandler<Reward>? UserEarnedReward;

    internal override void Raise(AdEventKind kind, EventArgs args)
    {
        if (kind == AdEventKind.EarnedReward) UserEarnedReward?.Invoke(this, (Reward)args);
        else base.Raise(kind, args);
    }
}
