/*
 * Runs a request, load, show and reload cycle for three kinds of ad on the scene's ad network.
 * Start requests all three; each request goes through Network, which binds the marshalled
 * handlers, and only then creates the ad, subscribes and loads it. The show methods display an ad
 * only if it reports itself loaded, and closing an interstitial or rewarded ad requests its
 * replacement. Reward and error events switch panels that AdScene.Wire assigns; the remaining
 * handlers only log.
 */
using System.Globalization;
using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Ads;

/// <summary>
/// The advertising controller: keeps a banner, an interstitial and a rewarded ad loaded,
/// shows the interstitial at breaks in play and the rewarded ad on request. The ad library
/// raises its events on a worker thread; every handler is marshalled to the main thread, so
/// the handlers run at the start of a frame, in the order the events came.
/// </summary>
[Registers(StartRank.Ads)]
public sealed class Testcoding : Component, IStart, IUpdate
{
    /// <summary>The banner this controller keeps: a full-width strip along the top.</summary>
    public static readonly AdSize BannerSize = AdSize.SmartBanner;
    /// <summary>
    /// AdScene.Build passes this and BannerSize to KeepBand before the banner exists, so a change
    /// here moves the reserved screen band and the banner together.
    /// </summary>
    public const AdPosition BannerPosition = AdPosition.Top;

    BannerView? bannerView;
    InterstitialAd? interstitial;
    RewardedAd? rewardedAd;
    /// <summary>
    /// The controller whose Start ran last; null before the first Start and after ResetStatics.
    /// </summary>
    public static Testcoding? instance;
    /// <summary>
    /// These three panels are set by AdScene.Wire after the component is added, so every use
    /// tolerates null.
    /// </summary>
    public SceneObject? insufficient;
    public SceneObject? congratulations;
    public SceneObject? networkerror;

    /// <summary>Ad unit identifiers; the scene builder passes the loaded settings.</summary>
    public GameSettings Settings = GameSettings.Default;

    // built once: the library gets the same marshalled delegates for every new ad
    AdNetwork? boundNetwork;
    /// <summary>
    /// Null until Bind runs. Subscribing a null delegate adds nothing and raises no error, so
    /// Network must be called before these are read.
    /// </summary>
    EventHandler<AdEventArgs>? adLoaded, adOpened, adClosed, adLeft;
    EventHandler<AdErrorEventArgs>? adFailed;
    EventHandler<AdEventArgs>? interLoaded, interOpened, interClosed, interLeft;
    EventHandler<AdErrorEventArgs>? interFailed;
    EventHandler<AdEventArgs>? rewardLoaded, rewardOpening, rewardClosed;
    EventHandler<AdErrorEventArgs>? rewardFailedToLoad, rewardFailedToShow;
    EventHandler<Reward>? rewardEarned;

    internal static void ResetStatics() => instance = null;

    /// <summary>
    /// The requests read the ad unit ids from Settings, so Settings must be assigned by now;
    /// AdScene.Build does it in the object initializer.
    /// </summary>
    public void Start()
    {
        instance = this;
        RequestBanner();
        RequestInterstitial();
        CreateAndLoadRewardedAd();
    }

    /// <summary>
    /// Takes the same path as a granted reward, so the panels switch just as they would after a
    /// real ad.
    /// </summary>
    public void Update()
    {
        // developer shortcut: a reward without watching an ad, only with --dev
        if (Scene.DevMode && Scene.Input.GetKeyUp(Key.E)) HandleUserEarnedReward(null, null);
    }

    // ---------------- requests ----------------

    public void RequestBanner()
    {
        var network = Network();
        if (network == null) return;
        // The old banner is destroyed before its field is overwritten, because no other reference
        // to it is kept here. On the first call there is none.
        bannerView?.Destroy();
        bannerView = network.CreateBanner(Settings.BannerAdUnitId, BannerSize, BannerPosition);
        bannerView.Loaded += adLoaded;
        bannerView.FailedToLoad += adFailed;
        bannerView.Opening += adOpened;
        bannerView.Closed += adClosed;
        bannerView.LeftApplication += adLeft;
        // Loading comes last, so the handlers are already attached when the result arrives.
        bannerView.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// Called at Start and again whenever an interstitial closes; each call discards the previous
    /// ad and loads a new one.
    /// </summary>
    public void RequestInterstitial()
    {
        var network = Network();
        if (network == null) return;
        interstitial?.Destroy();
        interstitial = network.CreateInterstitial(Settings.InterstitialAdUnitId);
        interstitial.Loaded += interLoaded;
        interstitial.FailedToLoad += interFailed;
        interstitial.Opening += interOpened;
        interstitial.Closed += interClosed;
        interstitial.LeftApplication += interLeft;
        interstitial.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// Replaces the held ad with a new one that has its own load; ShowRewardedAd reports not ready
    /// until that load completes.
    /// </summary>
    public void CreateAndLoadRewardedAd()
    {
        var network = Network();
        if (network == null) return;
        rewardedAd = network.CreateRewarded(Settings.RewardedAdUnitId);
        rewardedAd.Loaded += rewardLoaded;
        rewardedAd.FailedToLoad += rewardFailedToLoad;
        rewardedAd.Opening += rewardOpening;
        rewardedAd.FailedToShow += rewardFailedToShow;
        rewardedAd.UserEarnedReward += rewardEarned;
        rewardedAd.Closed += rewardClosed;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    static AdRequest CreateAdRequest() => new();

    /// <summary>The scene's ad network, with the marshalled handlers bound to it.</summary>
    AdNetwork? Network()
    {
        // Without a network this logs and returns null, and each request then returns early,
        // leaving its current ad untouched.
        var network = AdNetwork.Of(Scene);
        if (network == null)
        {
            Log.Log("No ad network in this scene");
            return null;
        }
        // Start makes three requests: the first finds a different network (null) and binds, the
        // other two reuse the same delegates. A changed network binds again, since the delegates
        // belong to the one that made them.
        if (network != boundNetwork) Bind(network);
        return network;
    }

    /// <summary>
    /// Fills every handler field at once, whichever ad is being requested. A new event needs its
    /// field, a line here and a subscription in its request method.
    /// </summary>
    void Bind(AdNetwork n)
    {
        boundNetwork = n;
        adLoaded = n.OnMainThread(HandleAdLoaded);
        adFailed = n.OnMainThread(HandleAdFailedToLoad);
        adOpened = n.OnMainThread(HandleAdOpened);
        adClosed = n.OnMainThread(HandleAdClosed);
        adLeft = n.OnMainThread(HandleAdLeftApplication);
        interLoaded = n.OnMainThread(HandleInterstitialLoaded);
        interFailed = n.OnMainThread(HandleInterstitialFailedToLoad);
        interOpened = n.OnMainThread(HandleInterstitialOpened);
        interClosed = n.OnMainThread(HandleInterstitialClosed);
        interLeft = n.OnMainThread(HandleInterstitialLeftApplication);
        rewardLoaded = n.OnMainThread(HandleRewardedAdLoaded);
        rewardFailedToLoad = n.OnMainThread(HandleRewardedAdFailedToLoad);
        rewardOpening = n.OnMainThread(HandleRewardedAdOpening);
        rewardFailedToShow = n.OnMainThread(HandleRewardedAdFailedToShow);
        rewardEarned = n.OnMainThread(HandleUserEarnedReward);
        rewardClosed = n.OnMainThread(HandleRewardedAdClosed);
    }

    // ---------------- showing ----------------

    public void ShowInterstitial()
    {
        // An interstitial that is not ready is skipped with a log line only, so a break in play
        // goes on without it.
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        else Log.Log("Interstitial is not ready yet");
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded()) rewardedAd.Show();
        else
        {
            // The player asked for this ad, so a missing one is shown on screen as well as logged.
            // Nothing in this class hides the panel again.
            networkerror?.SetActive(true);
            Log.Log("Rewarded ad is not ready yet");
        }
    }

    public void Destroybanner() => bannerView?.Destroy();

    public void DestroyInterstitial() => interstitial?.Destroy();

    // ---------------- events (main thread) ----------------

    public void HandleAdLoaded(object? sender, AdEventArgs args) => Log.Log("HandleAdLoaded event received");
    public void HandleAdFailedToLoad(object? sender, AdErrorEventArgs args) => Log.Log("HandleFailedToReceiveAd event received with message: " + Message(args));
    public void HandleAdOpened(object? sender, AdEventArgs args) => Log.Log("HandleAdOpened event received");
    public void HandleAdClosed(object? sender, AdEventArgs args) => Log.Log("HandleAdClosed event received");
    public void HandleAdLeftApplication(object? sender, AdEventArgs args) => Log.Log("HandleAdLeftApplication event received");

    public void HandleInterstitialLoaded(object? sender, AdEventArgs args) => Log.Log("HandleInterstitialLoaded event received");
    public void HandleInterstitialFailedToLoad(object? sender, AdErrorEventArgs args) => Log.Log("HandleInterstitialFailedToLoad event received with message: " + Message(args));
    public void HandleInterstitialOpened(object? sender, AdEventArgs args) => Log.Log("HandleInterstitialOpened event received");

    /// <summary>
    /// Because the handler is marshalled, the closed ad is destroyed and replaced on the main
    /// thread, not inside the library's own callback.
    /// </summary>
    public void HandleInterstitialClosed(object? sender, AdEventArgs args)
    {
        Log.Log("HandleInterstitialClosed event received");
        RequestInterstitial();
    }

    public void HandleInterstitialLeftApplication(object? sender, AdEventArgs args) => Log.Log("HandleInterstitialLeftApplication event received");

    public void HandleRewardedAdLoaded(object? sender, AdEventArgs args) => Log.Log("HandleRewardedAdLoaded event received");
    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) => Log.Log("HandleRewardedAdFailedToLoad event received with message: " + Message(args));
    public void HandleRewardedAdOpening(object? sender, AdEventArgs args) => Log.Log("HandleRewardedAdOpening event received");

    /// <summary>
    /// Opens the same panel as a press made before the ad was ready, so both failures look alike to
    /// the player.
    /// </summary>
    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args)
    {
        networkerror?.SetActive(true);
        Log.Log("HandleRewardedAdFailedToShow event received with message: " + Message(args));
    }

    /// <summary>Shows the congratulations panel; credits nothing by itself. A missing record logs amount 0 and type "none".</summary>
    public void HandleUserEarnedReward(object? sender, Reward? args)
    {
        double amount = args?.Amount ?? 0;
        string type = args?.Type ?? "none";
        // The invariant culture keeps the decimal point the same on every device: 1.5 is logged as
        // "1.5", not "1,5".
        Log.Log("HandleRewardedAdRewarded event received for " + amount.ToString("G", CultureInfo.InvariantCulture) + " " + type);
        congratulations?.SetActive(true);
        insufficient?.SetActive(false);
    }

    /// <summary>
    /// Only reloads. The panels change in HandleUserEarnedReward, so closing an ad without earning
    /// its reward leaves them as they were.
    /// </summary>
    public void HandleRewardedAdClosed(object? sender, AdEventArgs args)
    {
        Log.Log("HandleRewardedAdClosed event received");
        CreateAndLoadRewardedAd();
    }

    /// <summary>
    /// Null args or a null message become empty text, so the failure handlers can log without a
    /// check of their own.
    /// </summary>
    static string Message(AdErrorEventArgs? args) => args?.Message ?? "";
}
