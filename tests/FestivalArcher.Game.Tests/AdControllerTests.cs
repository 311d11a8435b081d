/*
 * Drives the ad controller, Testcoding, against the stage's ad network, where the test decides
 * when a load succeeds, a reward is granted or a shown ad closes. Network events are queued and
 * reach the controller's handlers at the start of a frame, so a test triggers an event, runs a
 * frame and then looks at the log, the panels or the network's request list. Fresh requests are
 * proved by counting Create calls before and after an action. Most of the state sits in the
 * ClassicStage built by the test, but Testcoding.instance and the coin score are static.
 */
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

public class AdControllerTests
{
    /// <summary>
    /// Counts ads asked for, whether or not they ever loaded, so a rise of one means exactly one
    /// new request was made.
    /// </summary>
    static int Created(ClassicStage s, AdFormat format) => s.Network.Requests.Count(r => r.Kind == AdCallKind.Create && r.Format == format);

    /// <summary>
    /// Destroyed ads stay in the network's list, so this can return one that is already destroyed.
    /// It throws if no ad of that type was ever created.
    /// </summary>
    static T Latest<T>(ClassicStage s) where T : Ad => s.Network.Ads.OfType<T>().Last();

    /// <summary>Answer every load and let the events reach the controller.</summary>
    static void LoadAll(ClassicStage s, bool success = true)
    {
        s.Network.CompleteAllPendingLoads(success);
        // Completing a load just queues its event; without this frame the controller would not yet
        // have handled it.
        s.Frame();
    }

    [Fact]
    public void The_first_run_requests_one_ad_of_each_kind_with_the_unit_ids_of_the_settings()
    {
        var s = new ClassicStage();
        Assert.Same(s.Ads, Testcoding.instance);
        var creates = s.Network.Requests.Where(r => r.Kind == AdCallKind.Create).Select(r => (r.Format, r.UnitId));
        var ids = GameSettings.Default;
        Assert.Equal([(AdFormat.Banner, ids.BannerAdUnitId), (AdFormat.Interstitial, ids.InterstitialAdUnitId), (AdFormat.Rewarded, ids.RewardedAdUnitId)], creates);
        Assert.Equal(AdSize.SmartBanner, Latest<BannerView>(s).Size);
        Assert.Equal(AdPosition.Top, Latest<BannerView>(s).Position);
    }

    [Fact]
    public void A_level_start_discards_a_loaded_interstitial_and_two_starts_leave_one_banner()
    {
        var s = new ClassicStage();
        LoadAll(s);
        var loaded = Latest<InterstitialAd>(s);
        Assert.True(loaded.IsLoaded());

        s.Cp.Level(1);
        // Cleared after the level start so that the log holds the lines of the show call alone. No
        // load has been completed since, so the replacement interstitial is still pending and the
        // call can only report that it is not ready.
        s.Scene.Log.Clear();
        s.Ads.ShowInterstitial();
        Assert.True(loaded.IsDestroyed);
        Assert.Equal(["Interstitial is not ready yet"], s.Scene.Log.Lines);

        // This second level start goes through another object than the first. Had it created ads
        // without destroying the earlier ones, two live banners would be found below.
        s.Pm.Level();
        Assert.Single(s.Network.Ads.OfType<BannerView>(), b => !b.IsDestroyed);
        Assert.Single(s.Network.Ads.OfType<InterstitialAd>(), b => !b.IsDestroyed);
    }

    [Fact]
    public void Closing_an_interstitial_requests_exactly_one_new_one()
    {
        var s = new ClassicStage();
        LoadAll(s);
        s.Ads.ShowInterstitial();
        s.Frame();
        // Taken after the show, so that the difference below counts what closing the ad requested
        // and nothing earlier.
        int before = Created(s, AdFormat.Interstitial);

        s.Network.CloseShown();
        s.Frame();
        // The first frame delivers the close event; the second would bring out a repeated request,
        // which the exact count then catches.
        s.Frame();

        Assert.Equal(before + 1, Created(s, AdFormat.Interstitial));
        Assert.Contains("HandleInterstitialClosed event received", s.Scene.Log.Lines);
        Assert.Equal(AdState.Loading, Latest<InterstitialAd>(s).State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_a_rewarded_ad_requests_exactly_one_new_one_and_a_reward_pays_nothing(bool earned)
    {
        var s = new ClassicStage();
        LoadAll(s);
        s.Ads.ShowRewardedAd();
        s.Frame();
        int before = Created(s, AdFormat.Rewarded);
        // Writes made while the stage was set up are dropped, so the empty list at the end speaks
        // for the reward and the close alone.
        s.Store.Writes.Clear();

        if (earned) s.Network.GrantReward();
        // The reward is delivered in a frame of its own before the ad closes, so the two handlers
        // run in that order.
        s.Frame();
        s.Network.CloseShown();
        s.Frame();

        Assert.Equal(before + 1, Created(s, AdFormat.Rewarded));
        Assert.Equal(earned, s.Logged("HandleRewardedAdRewarded event received for 10 coins"));
        Assert.Equal(earned, s.Congratulations.ActiveSelf);
        Assert.Equal(!earned, s.Insufficient.ActiveSelf);
        // The reward of 10 coins changes the log and the panels, while the coin score stays at
        // 1000 and nothing is written to the store.
        Assert.Equal(1000, Raavanblast.coinscore);
        Assert.Empty(s.Store.Writes);
    }

    [Fact]
    public void Show_rewarded_with_nothing_loaded_shows_the_network_error_and_never_congratulations()
    {
        var s = new ClassicStage();
        // No load was completed, so the rewarded ad requested at start is still pending. The
        // second that follows gives a late congratulation time to appear.
        s.Ads.ShowRewardedAd();
        s.Run(1f);
        Assert.True(s.NetworkError.ActiveSelf);
        Assert.False(s.Congratulations.ActiveSelf);
        Assert.Equal("Rewarded ad is not ready yet", s.Scene.Log.Lines[^1]);
    }

    [Fact]
    public void Failures_are_logged_with_their_message_and_a_rewarded_ad_that_fails_to_show_shows_the_network_error()
    {
        var s = new ClassicStage();
        var banner = Latest<BannerView>(s);
        var interstitial = Latest<InterstitialAd>(s);
        var rewarded = Latest<RewardedAd>(s);
        s.Network.CompletePendingLoad(banner, false, "no banner today");
        s.Network.CompletePendingLoad(interstitial, true);
        s.Network.CompletePendingLoad(rewarded, false, "empty");
        s.Frame();
        Assert.Contains("HandleFailedToReceiveAd event received with message: no banner today", s.Scene.Log.Lines);
        Assert.Contains("HandleRewardedAdFailedToLoad event received with message: empty", s.Scene.Log.Lines);
        // A failed load is logged without raising the panel; it takes a failed show, tried below,
        // to do that.
        Assert.False(s.NetworkError.ActiveSelf);

        // a rewarded ad asked for while the interstitial covers the screen cannot show
        s.Ads.CreateAndLoadRewardedAd();
        // The rewarded ad that failed to load has just been replaced, so both full-screen ads are
        // now loaded and the refusal can only come from the one already showing.
        LoadAll(s);
        s.Ads.ShowInterstitial();
        s.Ads.ShowRewardedAd();
        s.Frame();
        Assert.True(s.NetworkError.ActiveSelf);
        Assert.Contains("HandleRewardedAdFailedToShow event received with message: A full-screen ad is already showing", s.Scene.Log.Lines);
    }

    [Fact]
    public void Destroying_with_no_ad_does_nothing_and_a_kept_handle_stays_destroyed_and_not_ready()
    {
        // The bare scene is built without a ClassicStage, so statics left by an earlier test have
        // to be cleared here.
        GameStatics.Reset();
        var bare = new Scene();
        var none = bare.Create("ads").AddComponent(new Testcoding());
        none.Destroybanner();
        none.DestroyInterstitial();
        Assert.Empty(bare.Log.Lines);

        var s = new ClassicStage();
        LoadAll(s);
        s.Ads.Destroybanner();
        s.Ads.DestroyInterstitial();
        // The second round meets ads that are already destroyed and must pass quietly.
        s.Ads.Destroybanner();
        s.Ads.DestroyInterstitial();
        s.Scene.Log.Clear();
        // The controller must ask the destroyed ad whether it is ready and get no for an answer,
        // instead of showing it.
        s.Ads.ShowInterstitial();
        s.Frame();

        Assert.True(Latest<BannerView>(s).IsDestroyed && Latest<InterstitialAd>(s).IsDestroyed);
        Assert.Equal(["Interstitial is not ready yet"], s.Scene.Log.Lines);
        Assert.Null(s.Network.Showing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_e_key_grants_a_reward_panel_only_in_dev_mode(bool dev)
    {
        var s = new ClassicStage();
        s.Scene.DevMode = dev;
        s.Scene.Log.Clear();

        // Held for one frame and released for the next, so the press is seen once.
        s.Scene.Input.SetKey(Key.E, true);
        s.Frame();
        s.Scene.Input.SetKey(Key.E, false);
        s.Frame();

        Assert.Equal(dev, s.Logged("HandleRewardedAdRewarded event received for 0 none"));
        Assert.Equal(dev, s.Congratulations.ActiveSelf);
        // Exactly one of the two panels is showing in either case: congratulations in dev mode,
        // insufficient without it.
        Assert.Equal(!dev, s.Insufficient.ActiveSelf);
    }

    [Fact]
    public void Ad_events_reach_the_handlers_on_the_main_thread_at_the_start_of_a_frame_in_request_order()
    {
        var s = new ClassicStage();
        int main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // The sink notes which thread wrote each line. It locks the list because a line written
        // from another thread is the very failure being looked for.
        s.Scene.Log.AddSink(_ => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); });
        s.Scene.Log.Clear();

        s.Network.CompleteAllPendingLoads(true);
        // Gives an event wrongly delivered from a background thread time to reach the log before
        // it is checked to be empty.
        Thread.Sleep(50);
        Assert.Empty(s.Scene.Log.Lines);
        s.Frame();

        // The order is that of the requests: banner, interstitial, rewarded.
        Assert.Equal(["HandleAdLoaded event received", "HandleInterstitialLoaded event received", "HandleRewardedAdLoaded event received"], s.Scene.Log.Lines);
        lock (threads) Assert.All(threads, t => Assert.Equal(main, t));
    }
}
