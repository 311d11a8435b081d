using System.Globalization;
using System.Runtime.ExceptionServices;

namespace FestivalArcher.Engine;

/// <summary>
/// The scene's simulated ad network: creates ads, answers loads after a latency with a fill
/// decided by the scene's seeded random, and draws shown ads as overlays.
///
/// Events are raised on a worker thread, never on the main thread. Everything an ad owes is
/// raised at the start of a frame: the network's barrier on <see cref="Scene.MainThread"/> hands
/// what is due to the worker and holds the drain until the worker has finished, so what
/// handlers post runs in that same drain, in request order, and a seed gives the same run.
/// Time is unscaled: a paused game still loads its ads.
///
/// No call throws into the game. Show of an interstitial or rewarded ad that is not loaded raises
/// its failed-to-show event; any call on a destroyed ad does nothing.
/// </summary>
public sealed class AdNetwork
{
    public const string OverlayName = "AdOverlay";
    public const string CloseButtonId = "ad-close";
    public const string CountdownId = "ad-countdown";

    const double Epsilon = 1e-6;

    /// <summary>
    /// The records keep at least this many of the latest ads and calls: the game asks for three
    /// new ads at every level start, so a long session would otherwise grow them without end.
    /// </summary>
    public const int HistoryLimit = 64;

    readonly record struct PendingRaise(Ad Ad, AdEventKind Kind, EventArgs Args);

    readonly Scene scene;
    readonly int mainThreadId;
    readonly AdOverlay overlay;
    readonly List<Ad> ads = new();
    readonly List<AdCall> requests = new();
    readonly List<Ad> pendingLoads = new();
    readonly List<PendingRaise> outbox = new();
    Task pump = Task.CompletedTask;
    int inFlight;
    int lastId;
    long tickedFrame = -1;

    FullScreenAd? showing;
    double shownAt;
    // game time of the last interstitial shown; NaN until the first
    double interstitialShownAt = double.NaN;
    bool closeRevealed;
    bool rewardPaid;
    int countdownShown;

    /// <summary>One per scene; create it on the main thread, with the scene.</summary>
    public AdNetwork(Scene scene, AdNetworkSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.Services.TryAdd(this)) throw new InvalidOperationException("this scene already has an ad network");
        this.scene = scene;
        Settings = (settings ?? new AdNetworkSettings()).Sanitized(scene.Log);
        mainThreadId = Environment.CurrentManagedThreadId;
        overlay = new AdOverlay(scene, Settings.OverlaySortOrder, Settings.CloseAction, OnClosePressed);
        scene.MainThread.AddBarrier(Settle);
    }

    /// <summary>The network created for this scene, if any.</summary>
    public static AdNetwork? Of(Scene scene) => scene?.Services.Get<AdNetwork>();

    public Scene Scene => scene;
    public AdNetworkSettings Settings { get; }
    /// <summary>The latest ads created (at least <see cref="HistoryLimit"/>), destroyed ones included, in creation order.</summary>
    public IReadOnlyList<Ad> Ads => ads;
    /// <summary>The latest calls the game made (at least <see cref="HistoryLimit"/>): creations, loads, shows, hides, destroys.</summary>
    public IReadOnlyList<AdCall> Requests => requests;
    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Showing => showing;
    public int PendingLoadCount => pendingLoads.Count;

    double Now => scene.Time.UnscaledTime;
    bool OnMain => Environment.CurrentManagedThreadId == mainThreadId;

    // ---------------- creating ----------------

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position) =>
        Register(new BannerView(this, unitId, size, position, Interlocked.Increment(ref lastId)));

    public InterstitialAd CreateInterstitial(string unitId) =>
        Register(new InterstitialAd(this, unitId, Interlocked.Increment(ref lastId)));

    public RewardedAd CreateRewarded(string unitId) =>
        Register(new RewardedAd(this, unitId, Interlocked.Increment(ref lastId)));

    T Register<T>(T ad) where T : Ad
    {
        if (OnMain) { Keep(ads, ad); Record(AdCallKind.Create, ad); ReserveBands(); }
        else scene.MainThread.Post(() => { Keep(ads, ad); Record(AdCallKind.Create, ad); ReserveBands(); });
        return ad;
    }

    /// <summary>
    /// Every banner that exists keeps its band clear of the screens, loaded or not, so nothing
    /// moves when one fills or is made again.
    /// </summary>
    /// <summary>
    /// Keep the band of a banner of this size clear from now on, before one is made: a game that
    /// always shows one says so while it builds its screens, so nothing moves when the first comes.
    /// </summary>
    public void KeepBand(AdPosition position, AdSize size)
    {
        float band = AdOverlay.BandOf(size);
        if (position == AdPosition.Bottom) keptBottom = Math.Max(keptBottom, band);
        else keptTop = Math.Max(keptTop, band);
        ReserveBands();
    }

    float keptTop, keptBottom;

    void ReserveBands()
    {
        float top = keptTop, bottom = keptBottom;
        foreach (var ad in ads)
        {
            if (ad is not BannerView b || b.IsDestroyed) continue;
            if (b.Position == AdPosition.Bottom) bottom = Math.Max(bottom, AdOverlay.BandOf(b.Size));
            else top = Math.Max(top, AdOverlay.BandOf(b.Size));
        }
        scene.Ui.ReservedTop = top;
        scene.Ui.ReservedBottom = bottom;
    }

    void Record(AdCallKind kind, Ad ad) => Keep(requests, new AdCall(kind, ad.Format, ad.Id, ad.UnitId));

    // the oldest half goes at twice the limit, so trimming costs little per entry
    static void Keep<T>(List<T> record, T item)
    {
        if (record.Count >= 2 * HistoryLimit) record.RemoveRange(0, record.Count - HistoryLimit);
        record.Add(item);
    }

    // ---------------- calls from the ads ----------------
    // A call from another thread (a handler that did not marshal) is moved to the main
    // thread rather than let it race the frame.

    internal void Load(Ad ad, AdRequest? request)
    {
        if (!OnMain) { scene.MainThread.Post(() => Load(ad, request)); return; }
        Record(AdCallKind.Load, ad);
        if (ad.State is AdState.Destroyed or AdState.Loading or AdState.Showing) return;

        if (request == null || string.IsNullOrWhiteSpace(ad.UnitId))
        {
            ad.State = AdState.FailedToLoad;
            Raise(ad, AdEventKind.FailedToLoad, new AdErrorEventArgs(AdErrorCode.InvalidRequest,
                request == null ? "Invalid request: no ad request" : "Invalid request: no ad unit id"));
            if (ad is BannerView b) overlay.RefreshBanner(b);
            return;
        }

        ad.State = AdState.Loading;
        ad.DueAt = Now + Settings.LatencySeconds;
        // draw only when it can matter, so a network that always fills leaves the game's sequence alone
        float fill = Settings.FillRate;
        ad.WillFill = fill >= 1f || (fill > 0f && scene.Random.Value() < fill);
        // after the draw, so the cap changes no other ad's fill for a seed
        ad.Capped = ad is InterstitialAd && InsideInterstitialCap();
        if (ad.Capped) ad.WillFill = false;
        pendingLoads.Add(ad);
        if (ad is BannerView banner) overlay.RefreshBanner(banner);
    }

    internal void Show(FullScreenAd ad)
    {
        if (!OnMain) { scene.MainThread.Post(() => Show(ad)); return; }
        Record(AdCallKind.Show, ad);
        if (ad.IsDestroyed) return;
        if (showing != null)
        {
            Raise(ad, AdEventKind.FailedToShow, new AdErrorEventArgs(AdErrorCode.AlreadyShowing, "A full-screen ad is already showing"));
            return;
        }
        if (ad.State != AdState.Loaded)
        {
            Raise(ad, AdEventKind.FailedToShow, new AdErrorEventArgs(AdErrorCode.NotReady, "The ad is not ready to be shown"));
            return;
        }

        ad.State = AdState.Showing;
        showing = ad;
        shownAt = Now;
        if (ad is InterstitialAd) interstitialShownAt = scene.Time.Time;
        closeRevealed = false;
        rewardPaid = false;
        if (ad is RewardedAd)
        {
            countdownShown = (int)Math.Ceiling(Settings.RewardedDuration - Epsilon);
            // the network's reward record is the ad unit's, not a promise the game keeps: name no amount
            overlay.ShowFullScreen("Rewarded ad", "Watch to the end for your reward", withCountdown: true);
            overlay.SetCountdown(countdownShown.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            overlay.ShowFullScreen("Advertisement", "A word from our sponsors", withCountdown: false);
            if (Settings.InterstitialCloseDelay <= 0) RevealClose();
        }
        Raise(ad, AdEventKind.Opening, AdEventArgs.Instance);
    }

    internal void SetBannerVisible(BannerView banner, bool visible)
    {
        if (!OnMain) { scene.MainThread.Post(() => SetBannerVisible(banner, visible)); return; }
        Record(visible ? AdCallKind.Show : AdCallKind.Hide, banner);
        if (banner.IsDestroyed) return;
        banner.IsVisible = visible;
        overlay.RefreshBanner(banner);
    }

    internal void Destroy(Ad ad)
    {
        if (!OnMain) { scene.MainThread.Post(() => Destroy(ad)); return; }
        Record(AdCallKind.Destroy, ad);
        if (ad.IsDestroyed) return;
        ad.State = AdState.Destroyed;
        pendingLoads.Remove(ad);
        if (ad == showing)
        {
            showing = null;
            overlay.HideFullScreen();
        }
        if (ad is BannerView banner)
        {
            overlay.RemoveBanner(banner);
            ReserveBands();
        }
    }

    /// <summary>Within the interval after the last interstitial shown, counted in game time.</summary>
    bool InsideInterstitialCap() =>
        !double.IsNaN(interstitialShownAt) && scene.Time.Time - interstitialShownAt + Epsilon < Settings.InterstitialMinInterval;

    // ---------------- what the player and tests do ----------------

    /// <summary>Answer a pending load now (manual mode's only way; also cuts a timed one short).</summary>
    public bool CompletePendingLoad(Ad ad, bool success, string? message = null)
    {
        if (ad == null || !pendingLoads.Remove(ad)) return false;
        Finish(ad, success, message);
        return true;
    }

    /// <summary>Answer every pending load in request order; returns how many.</summary>
    public int CompleteAllPendingLoads(bool success)
    {
        int n = pendingLoads.Count;
        for (int i = 0; i < n; i++)
        {
            var ad = pendingLoads[0];
            pendingLoads.RemoveAt(0);
            Finish(ad, success, null);
        }
        return n;
    }

    /// <summary>Close the full-screen ad as its close button does (even before that button appears).</summary>
    public bool CloseShown()
    {
        if (showing == null) return false;
        var ad = showing;
        showing = null;
        ad.State = AdState.Shown;
        overlay.HideFullScreen();
        Raise(ad, AdEventKind.Closed, AdEventArgs.Instance);
        return true;
    }

    /// <summary>Pay the rewarded ad on screen now, as the end of its countdown does.</summary>
    public bool GrantReward()
    {
        if (showing is not RewardedAd ad || rewardPaid) return false;
        rewardPaid = true;
        overlay.SetCountdown("Reward earned");
        RevealClose();
        Raise(ad, AdEventKind.EarnedReward, new Reward(Settings.RewardType, Settings.RewardAmount));
        return true;
    }

    /// <summary>
    /// The player taps the ad and follows it out of the game: a displayed banner opens, leaves
    /// and closes again; the full-screen ad on screen leaves.
    /// </summary>
    public bool ClickAd(Ad ad)
    {
        if (ad is BannerView { IsDisplayed: true })
        {
            Raise(ad, AdEventKind.Opening, AdEventArgs.Instance);
            Raise(ad, AdEventKind.LeftApplication, AdEventArgs.Instance);
            Raise(ad, AdEventKind.Closed, AdEventArgs.Instance);
            return true;
        }
        if (ad != null && ad == showing)
        {
            Raise(ad, AdEventKind.LeftApplication, AdEventArgs.Instance);
            return true;
        }
        return false;
    }

    void OnClosePressed()
    {
        if (closeRevealed) CloseShown();
    }

    void RevealClose()
    {
        closeRevealed = true;
        overlay.RevealClose();
    }

    void Finish(Ad ad, bool success, string? message)
    {
        if (success)
        {
            ad.State = AdState.Loaded;
            Raise(ad, AdEventKind.Loaded, AdEventArgs.Instance);
        }
        else
        {
            ad.State = AdState.FailedToLoad;
            message ??= ad.Capped
                ? string.Create(CultureInfo.InvariantCulture, $"No fill: at most one interstitial every {Settings.InterstitialMinInterval} s of play")
                : "No fill: the network had no ad for this request";
            Raise(ad, AdEventKind.FailedToLoad, new AdErrorEventArgs(AdErrorCode.NoFill, message));
        }
        if (ad is BannerView banner) overlay.RefreshBanner(banner);
    }

    // ---------------- the tick and the worker ----------------

    void Raise(Ad ad, AdEventKind kind, EventArgs args) => outbox.Add(new PendingRaise(ad, kind, args));

    /// <summary>
    /// The barrier. Its first call in a frame is the network's tick (after the clock advanced,
    /// before the drain); every call reports whether the worker has finished raising.
    /// </summary>
    bool Settle()
    {
        long frame = scene.Time.FrameCount;
        if (frame != tickedFrame)
        {
            tickedFrame = frame;
            Tick();
        }
        return Volatile.Read(ref inFlight) == 0;
    }

    void Tick()
    {
        double now = Now;
        if (!Settings.Manual)
        {
            for (int i = 0; i < pendingLoads.Count; i++)
            {
                var ad = pendingLoads[i];
                if (now + Epsilon < ad.DueAt) continue;
                pendingLoads.RemoveAt(i--);
                Finish(ad, ad.WillFill, null);
            }
        }
        if (showing != null) TickShowing(now - shownAt);
        overlay.Tick();
        Dispatch();
    }

    void TickShowing(double elapsed)
    {
        if (showing is RewardedAd)
        {
            if (rewardPaid || Settings.Manual) return;
            double left = Settings.RewardedDuration - elapsed;
            if (left <= Epsilon) { GrantReward(); return; }
            int whole = (int)Math.Ceiling(left - Epsilon);
            if (whole != countdownShown)
            {
                countdownShown = whole;
                overlay.SetCountdown(whole.ToString(CultureInfo.InvariantCulture));
            }
        }
        else if (!closeRevealed && elapsed + Epsilon >= Settings.InterstitialCloseDelay) RevealClose();
    }

    void Dispatch()
    {
        // the handover lives in its own method: its closure would otherwise be made on every tick
        if (outbox.Count > 0) HandOver();
    }

    void HandOver()
    {
        var batch = outbox.ToArray();
        outbox.Clear();
        Interlocked.Increment(ref inFlight);
        // chained, so batches keep their order even if a drain ever stopped waiting
        pump = pump.ContinueWith(_ => RaiseBatch(batch), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    void RaiseBatch(PendingRaise[] batch)
    {
        try
        {
            foreach (var r in batch)
            {
                if (r.Ad.IsDestroyed) continue;
                try { r.Ad.Raise(r.Kind, r.Args); }
                catch (Exception e)
                {
                    // report it where the game reports its own failures
                    var info = ExceptionDispatchInfo.Capture(e);
                    scene.MainThread.Post(() => scene.Invoke(null, info.Throw));
                }
            }
        }
        finally { Interlocked.Decrement(ref inFlight); }
    }

    // ---------------- main-thread helper ----------------

    /// <summary>
    /// Wrap a handler so that, raised on the worker, it runs on the main thread at the drain,
    /// and not at all if its ad was destroyed meanwhile: <c>ad.Loaded += ads.OnMainThread(HandleLoaded);</c>
    /// </summary>
    public EventHandler<AdEventArgs> OnMainThread(EventHandler<AdEventArgs> handler) => Marshal(handler);
    public EventHandler<AdErrorEventArgs> OnMainThread(EventHandler<AdErrorEventArgs> handler) => Marshal(handler);
    public EventHandler<Reward> OnMainThread(EventHandler<Reward> handler) => Marshal(handler);

    EventHandler<T> Marshal<T>(EventHandler<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return (sender, e) => scene.MainThread.Post(() =>
        {
            if (sender is Ad { IsDestroyed: true }) return;
            scene.Invoke(null, () => handler(sender, e));
        });
    }
}
