/*
 * Drives a scene with an ad network frame by frame and checks what the game sees: the order,
 * thread and timing of events, the full-screen panel, the banner strip and the failure codes. A
 * test builds an AdRig, calls Watch on an ad before loading it, then alternates calls on the ad
 * with Run, which advances the scene in steps of Dt. Loaded events are raised on a worker thread,
 * and handlers wrapped by OnMainThread wait for Scene.Frame, so the rig's lists grow only while a
 * frame runs. Calls such as Show change the screen at once, but their events need a frame.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

/// <summary>A scene with an ad network, a log of the events that reached the main thread, and a click.</summary>
sealed class AdRig
{
    /// <summary>
    /// Seconds per frame. The tests count time in multiples of it, so another value moves the frame
    /// on which a latency or delay ends; 0.5 s ends on the fifth.
    /// </summary>
    public const float Dt = 0.1f;
    public readonly Scene Scene;
    public readonly AdNetwork Net;
    /// <summary>
    /// Written only by handlers deferred into a frame, so a plain list needs no lock although ads
    /// raise events on a worker. Tests compare the whole list, so an extra or misplaced event fails
    /// them.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// Texts of failed loads only; a failed show adds its code to Events but nothing here.
    /// </summary>
    public readonly List<string> Messages = new();

    public AdRig(AdNetworkSettings? settings = null, int seed = 7)
    {
        Scene = new Scene(seed);
        Net = new AdNetwork(Scene, settings);
    }

    /// <summary>
    /// Call it before LoadAd or Show, so that no event is missed. The explicit parameter types on
    /// the lambdas let the compiler infer which event arguments OnMainThread wraps.
    /// </summary>
    public void Watch(Ad ad, string name)
    {
        ad.Loaded += Net.OnMainThread((object? s, AdEventArgs e) => Events.Add(name + " loaded"));
        ad.FailedToLoad += Net.OnMainThread((object? s, AdErrorEventArgs e) => { Events.Add($"{name} failed {e.Code}"); Messages.Add(e.Message); });
        ad.Opening += Net.OnMainThread((object? s, AdEventArgs e) => Events.Add(name + " opening"));
        ad.Closed += Net.OnMainThread((object? s, AdEventArgs e) => Events.Add(name + " closed"));
        ad.LeftApplication += Net.OnMainThread((object? s, AdEventArgs e) => Events.Add(name + " left"));
        if (ad is FullScreenAd f) f.FailedToShow += Net.OnMainThread((object? s, AdErrorEventArgs e) => Events.Add($"{name} failed-to-show {e.Code}"));
        // Invariant formatting keeps the entry the same under any machine culture, for example "ad
        // reward 10 coins".
        if (ad is RewardedAd r) r.UserEarnedReward += Net.OnMainThread((object? s, Reward e) => Events.Add($"{name} reward {e.Amount.ToString(CultureInfo.InvariantCulture)} {e.Type}"));
    }

    public void Run(double seconds)
    {
        // Rounds because Dt as a float is slightly more than 0.1: 0.4 / Dt comes to just under 4,
        // and a plain cast would run three frames. Negative seconds run none.
        int n = (int)Math.Round(seconds / Dt);
        for (int i = 0; i < n; i++) Scene.Frame(Dt);
    }

    /// <summary>Pointer down, then up, on the centre of a widget, a frame each.</summary>
    public void Press(string id)
    {
        // A hidden widget is found too, so a test can press where a control will appear later. The
        // two frames below cost 0.2 s of scene time, which tests of close delays have to count.
        var w = Scene.Ui.FindById(id) ?? throw new InvalidOperationException("no widget " + id);
        var at = Scene.Ui.RectOf(w).Center;
        Scene.Input.SetPointer(at, true);
        Scene.Frame(Dt);
        Scene.Input.SetPointer(at, false);
        Scene.Frame(Dt);
    }

    public bool Shown(string id) => Scene.Ui.IsShown(id);
    public string Text(string id) => Scene.Ui.FindById<Label>(id)!.Text;

    /// <summary>A game button in the middle of the screen, on the game's own canvas.</summary>
    public void AddGameButton(string id)
    {
        // The object is named Play whatever the id; Shown and Press look up the button by id.
        var canvas = Scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        Scene.Create("Play", canvas).AddComponent(new Button { Id = id });
    }
}

public class AdsTests
{
    const float Dt = AdRig.Dt;

    [Theory]
    [InlineData(1f, false, "ad loaded")]
    [InlineData(0f, false, "ad failed NoFill")]
    [InlineData(1f, true, "ad loaded")] // a paused game still loads: the network runs on unscaled time
    public void A_load_answers_after_the_latency_and_not_before(float fill, bool paused, string expected)
    {
        // With 0.5 s of latency, four frames must pass in silence and the fifth brings the answer.
        // Fill rates of 0 and 1 leave nothing to chance.
        var rig = new AdRig(new AdNetworkSettings { FillRate = fill, LatencySeconds = 0.5f });
        if (paused) rig.Scene.Time.TimeScale = 0;
        var ad = rig.Net.CreateInterstitial("unit-i");
        rig.Watch(ad, "ad");
        ad.LoadAd(new AdRequest());

        rig.Run(0.4);
        Assert.Empty(rig.Events);
        Assert.Equal(AdState.Loading, ad.State);

        rig.Run(0.1);
        Assert.Equal(new[] { expected }, rig.Events);
        Assert.Equal(fill == 1f, ad.IsLoaded());

        rig.Run(2);
        Assert.Single(rig.Events);
    }

    [Fact]
    public void Events_come_from_a_worker_and_posted_handlers_run_inside_the_frame_in_request_order()
    {
        var rig = new AdRig();
        int mainThread = Environment.CurrentManagedThreadId;
        // The bare handlers run on the worker, so this collection must be thread-safe. The list
        // below is touched only by wrapped handlers on the test thread.
        var raisedOn = new ConcurrentQueue<int>();
        var ran = new List<string>();
        bool inFrame = false;

        var banner = rig.Net.CreateBanner("unit-b", AdSize.SmartBanner, AdPosition.Top);
        var inter = rig.Net.CreateInterstitial("unit-i");
        var rewarded = rig.Net.CreateRewarded("unit-r");
        foreach (var (ad, name) in new (Ad, string)[] { (banner, "banner"), (inter, "interstitial"), (rewarded, "rewarded") })
        {
            ad.Loaded += (s, e) => raisedOn.Enqueue(Environment.CurrentManagedThreadId);
            ad.Loaded += rig.Net.OnMainThread((object? s, AdEventArgs e) =>
            {
                Assert.Same(ad, s);
                ran.Add($"{name} main={Environment.CurrentManagedThreadId == mainThread} inFrame={inFrame}");
            });
        }
        // requested in another order than created
        inter.LoadAd(new AdRequest());
        rewarded.LoadAd(new AdRequest());
        banner.LoadAd(new AdRequest());

        rig.Run(0.4);
        Assert.Empty(raisedOn);
        // The flag is up only during the fifth frame, so inFrame=True proves that a handler ran
        // inside Frame. The asserts that follow also demand that all three events are raised and
        // handled by the time Frame returns.
        inFrame = true;
        rig.Scene.Frame(Dt);
        inFrame = false;

        Assert.Equal(3, raisedOn.Count);
        Assert.DoesNotContain(mainThread, raisedOn);
        Assert.Equal(new[]
        {
            "interstitial main=True inFrame=True",
            "rewarded main=True inFrame=True",
            "banner main=True inFrame=True",
        }, ran);
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills_twice()
    {
        // Builds a new rig for each run, so the two share nothing but the seed. No ad is shown,
        // which keeps the minimum interval between interstitials out of the outcome.
        static List<string> Play(int seed)
        {
            var rig = new AdRig(new AdNetworkSettings { FillRate = 0.5f }, seed);
            for (int i = 0; i < 16; i++)
            {
                var ad = rig.Net.CreateInterstitial("unit-i");
                rig.Watch(ad, "i" + i);
                ad.LoadAd(new AdRequest());
                rig.Scene.Frame(Dt); // spread over frames, so answers straddle drains
            }
            rig.Run(1);
            return rig.Events;
        }

        var first = Play(42);
        var second = Play(42);
        Assert.Equal(16, first.Count);
        Assert.Equal(first, second);
        // The seed must give both outcomes; if all sixteen requests ended alike, two equal lists
        // would say nothing about the random draws.
        Assert.Contains(first, e => e.EndsWith(" loaded", StringComparison.Ordinal));
        Assert.Contains(first, e => e.EndsWith(" failed NoFill", StringComparison.Ordinal));
    }

    [Fact]
    public void An_ad_the_game_dropped_long_ago_is_not_kept_alive_by_the_records()
    {
        // the game replaces its rewarded ad at every level start without a call to the network
        var rig = new AdRig(new AdNetworkSettings { LatencySeconds = 0 });
        var dropped = LoadAndDrop(rig);
        RewardedAd? latest = null;
        // Each round records one ad and two calls, so three times the limit overfills both lists
        // and pushes the first ad out.
        for (int i = 0; i < 3 * AdNetwork.HistoryLimit; i++)
        {
            latest = rig.Net.CreateRewarded("unit-r");
            latest.LoadAd(new AdRequest());
            rig.Scene.Frame(Dt);
        }
        // A first collection may only queue objects with finalizers; waiting and collecting again
        // reclaims what those still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(dropped.IsAlive, "the first ad is still referenced");
        // The range leaves room for trimming in batches: a record may grow to twice the limit, but
        // must keep at least the limit.
        Assert.InRange(rig.Net.Ads.Count, AdNetwork.HistoryLimit, 2 * AdNetwork.HistoryLimit);
        Assert.InRange(rig.Net.Requests.Count, AdNetwork.HistoryLimit, 2 * AdNetwork.HistoryLimit);
        Assert.Same(latest, rig.Net.Ads[^1]);
        Assert.Equal(new AdCall(AdCallKind.Load, AdFormat.Rewarded, latest!.Id, "unit-r"), rig.Net.Requests[^1]);
    }

    /// <summary>
    /// Inlined, the local ad would become part of the caller's frame and might be kept alive past
    /// its last use, which would fail the IsAlive check for the wrong reason.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference LoadAndDrop(AdRig rig)
    {
        var ad = rig.Net.CreateRewarded("unit-r");
        ad.LoadAd(new AdRequest());
        rig.Run(2 * Dt);
        Assert.True(ad.IsLoaded());
        return new WeakReference(ad);
    }

    [Fact]
    public void An_interstitial_blocks_the_game_offers_close_only_after_the_delay_and_closes_once()
    {
        var rig = new AdRig(new AdNetworkSettings { InterstitialCloseDelay = 3f });
        rig.AddGameButton("play");
        var ad = rig.Net.CreateInterstitial("unit-i");
        rig.Watch(ad, "ad");
        ad.LoadAd(new AdRequest());
        rig.Run(0.5);
        Assert.True(rig.Shown("play"));

        ad.Show();
        // No frame has run since Show, so the panel must cover the game within that call. The
        // close button already exists but is hidden, and an interstitial has no countdown on show.
        Assert.False(rig.Shown("play"), "the full-screen panel covers the game");
        Assert.NotNull(rig.Scene.Ui.FindById(AdNetwork.CloseButtonId));
        Assert.False(rig.Shown(AdNetwork.CloseButtonId));
        Assert.False(rig.Shown(AdNetwork.CountdownId));
        var overlay = rig.Scene.FindPath(AdNetwork.OverlayName)!;
        Assert.True(overlay.GetComponent<Canvas>()!.SortOrder >= 1000);

        // 2.7 s plus the two frames of Press make 2.9 s, one frame short of the 3 s delay. The
        // Run(0.1) further down completes it.
        rig.Run(2.7);
        rig.Press(AdNetwork.CloseButtonId); // where it will be: nothing there to press yet
        Assert.False(rig.Shown(AdNetwork.CloseButtonId));
        Assert.Equal(new[] { "ad loaded", "ad opening" }, rig.Events);

        rig.Run(0.1);
        Assert.True(rig.Shown(AdNetwork.CloseButtonId));

        rig.Press(AdNetwork.CloseButtonId);
        rig.Run(1);
        Assert.Equal(new[] { "ad loaded", "ad opening", "ad closed" }, rig.Events);
        Assert.True(rig.Shown("play"));
        Assert.False(ad.IsLoaded(), "an interstitial is used up once shown");
        Assert.Null(rig.Net.Showing);
    }

    // the cap, game seconds from the show to the next request, paused meanwhile, what that request gets
    [Theory]
    [InlineData(90f, 30.0, false, "next failed NoFill")]
    [InlineData(90f, 89.0, false, "next failed NoFill")]
    [InlineData(90f, 90.0, false, "next loaded")]
    [InlineData(90f, 120.0, true, "next failed NoFill")] // a pause is no play: game time stands still
    [InlineData(0f, 0.0, false, "next loaded")]
    [InlineData(600f, 400.0, false, "next failed NoFill")]
    public void After_an_interstitial_is_shown_interstitial_requests_within_the_cap_get_no_fill(float cap, double after, bool paused, string next)
    {
        var rig = new AdRig(new AdNetworkSettings { InterstitialMinInterval = cap, InterstitialCloseDelay = 0, LatencySeconds = 0.5f });
        var first = rig.Net.CreateInterstitial("unit-i");
        rig.Watch(first, "first");
        first.LoadAd(new AdRequest());
        // a request before any interstitial was shown is never capped, however soon
        rig.Run(0.5);
        // The cap counts from here. Half a second passes before the close and after - 0.5 before
        // the next request, so after = 90 lands exactly on a 90 s cap and is filled. With after =
        // 0 the second Run gets -0.5 and runs no frame.
        first.Show();
        rig.Run(0.5);
        rig.Net.CloseShown();
        // Only half a second of game time has passed when the scale drops to 0. The 119.5 s that
        // follow do not count, so the request still falls within the 90 s.
        if (paused) rig.Scene.Time.TimeScale = 0;
        rig.Run(after - 0.5);

        var again = rig.Net.CreateInterstitial("unit-i");
        var rewarded = rig.Net.CreateRewarded("unit-r");
        rig.Watch(again, "next");
        rig.Watch(rewarded, "rewarded");
        again.LoadAd(new AdRequest());
        rewarded.LoadAd(new AdRequest());
        rig.Run(0.5);

        Assert.Equal(["first loaded", "first opening", "first closed", next, "rewarded loaded"], rig.Events);
        // A capped request fails with the same NoFill code as an ordinary miss; only the message
        // tells them apart.
        if (next.EndsWith("NoFill", StringComparison.Ordinal))
            Assert.Contains(rig.Messages, m => m.StartsWith("No fill: at most one interstitial every ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(601f, 600f)]
    [InlineData(1e30f, 600f)]
    [InlineData(float.NaN, 90f)]
    public void An_interstitial_cap_out_of_range_is_brought_into_it_and_logged(float asked, float used)
    {
        // Values outside 0 to 600 go to the nearer end: -5 becomes 0 and 601 becomes 600. NaN has
        // no nearer end and becomes 90.
        var rig = new AdRig(new AdNetworkSettings { InterstitialMinInterval = asked });
        Assert.Equal(used, rig.Net.Settings.InterstitialMinInterval);
        Assert.Contains(rig.Scene.Log.Lines, l => l.StartsWith("Ad setting InterstitialMinInterval ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1e30f)]
    [InlineData(3.4e38f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-5f)]
    public void No_hand_edited_ad_length_keeps_the_close_control_away_longer_than_the_cap(float seconds)
    {
        // One bad value goes into both ad lengths and the latency. NaN, infinity and huge numbers
        // matter because a timer compared with them would not come due in any playable time.
        var rig = new AdRig(new AdNetworkSettings { InterstitialCloseDelay = seconds, RewardedDuration = seconds, LatencySeconds = seconds });
        Assert.Contains(rig.Scene.Log.Lines, l => l.StartsWith("Ad setting InterstitialCloseDelay ", StringComparison.Ordinal));
        Assert.Contains(rig.Scene.Log.Lines, l => l.StartsWith("Ad setting RewardedDuration ", StringComparison.Ordinal));
        var interstitial = rig.Net.CreateInterstitial("unit-i");
        var rewarded = rig.Net.CreateRewarded("unit-r");
        rig.Watch(interstitial, "i");
        rig.Watch(rewarded, "r");
        interstitial.LoadAd(new AdRequest());
        rewarded.LoadAd(new AdRequest());
        // The two frames beyond the cap absorb rounding in the summed frame times.
        rig.Run(AdNetworkSettings.MaxSeconds + 0.2);
        Assert.Equal(["i loaded", "r loaded"], rig.Events); // the latency is capped as well

        // The ads take turns: the second Show can succeed only because the press closed the first
        // ad, which the null Showing confirms.
        foreach (var ad in new FullScreenAd[] { interstitial, rewarded })
        {
            ad.Show();
            rig.Run(AdNetworkSettings.MaxSeconds + 0.2);
            Assert.True(rig.Shown(AdNetwork.CloseButtonId), $"no close control {AdNetworkSettings.MaxSeconds} s into the ad, with {seconds} s asked for");
            rig.Press(AdNetwork.CloseButtonId);
            Assert.Null(rig.Net.Showing);
        }
    }

    [Fact]
    public void A_banner_that_loads_under_a_full_screen_ad_is_drawn_below_it_and_the_close_key_works_once_close_shows()
    {
        var closeAd = InputAction.Button("close-ad", Key.Escape);
        var rig = new AdRig(new AdNetworkSettings { InterstitialCloseDelay = 3f, LatencySeconds = 0.5f, CloseAction = closeAd });
        rig.Scene.Input.Actions.Add(closeAd);
        var ad = rig.Net.CreateInterstitial("unit-i");
        rig.Watch(ad, "ad");
        ad.LoadAd(new AdRequest());
        rig.Run(0.6);
        ad.Show();
        // Requested once the full-screen ad is up, so drawing the newest object on top would put
        // the strip over the panel.
        var banner = rig.Net.CreateBanner("unit-b", AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(new AdRequest());
        rig.Run(0.6);
        Assert.True(banner.IsDisplayed);

        var drawn = rig.Scene.Ui.DrawList;
        int strip = drawn.ToList().FindIndex(w => w.Owner.Name == "Banner");
        int panel = drawn.ToList().FindIndex(w => w.Owner.Name == "FullScreen");
        // The list runs from back to front. FindIndex gives -1 for a missing widget, and strip >=
        // 0 with panel > strip rules that out for both.
        Assert.True(strip >= 0 && panel > strip, $"the banner strip is drawn at {strip}, the full-screen panel at {panel}");

        // One frame with the key down and one with it up, so that the second Tap is a fresh press
        // and not a key still held.
        void Tap(Key key)
        {
            rig.Scene.Input.SetKey(key, true);
            rig.Scene.Frame(Dt);
            rig.Scene.Input.SetKey(key, false);
            rig.Scene.Frame(Dt);
        }
        Tap(Key.Escape); // before the close control shows: the ad stays
        Assert.NotNull(rig.Net.Showing);
        rig.Run(3);
        Assert.True(rig.Shown(AdNetwork.CloseButtonId));
        Tap(Key.Escape);
        rig.Run(0.2);
        Assert.Null(rig.Net.Showing);
        Assert.Equal(["ad loaded", "ad opening", "ad closed"], rig.Events);
    }

    [Fact]
    public void A_rewarded_ad_counts_down_pays_then_offers_close()
    {
        var rig = new AdRig(new AdNetworkSettings { RewardedDuration = 5f, RewardType = "coins", RewardAmount = 10 });
        var ad = rig.Net.CreateRewarded("unit-r");
        rig.Watch(ad, "ad");
        ad.LoadAd(new AdRequest());
        rig.Run(0.5);

        ad.Show();
        Assert.True(rig.Shown(AdNetwork.CountdownId));
        // The label shows the remaining time rounded up: 5 at once on Show, 4 after one second,
        // and still 1 at 4.9 s with 0.1 s left.
        Assert.Equal("5", rig.Text(AdNetwork.CountdownId));
        rig.Run(1);
        Assert.Equal("4", rig.Text(AdNetwork.CountdownId));
        rig.Run(3.9);
        Assert.Equal("1", rig.Text(AdNetwork.CountdownId));
        Assert.False(rig.Shown(AdNetwork.CloseButtonId));
        Assert.DoesNotContain("ad reward 10 coins", rig.Events);

        // This frame completes the 5 s and has to bring both the reward and the close button.
        rig.Run(0.1);
        Assert.Equal(new[] { "ad loaded", "ad opening", "ad reward 10 coins" }, rig.Events);
        Assert.True(rig.Shown(AdNetwork.CloseButtonId));

        rig.Press(AdNetwork.CloseButtonId);
        rig.Run(1);
        Assert.Equal(new[] { "ad loaded", "ad opening", "ad reward 10 coins", "ad closed" }, rig.Events);
        Assert.False(rig.Shown(AdNetwork.CountdownId));
    }

    [Fact]
    public void Manual_mode_completes_only_when_the_test_says_and_logs_the_calls()
    {
        var rig = new AdRig(new AdNetworkSettings { Manual = true });
        var banner = rig.Net.CreateBanner("unit-b", AdSize.SmartBanner, AdPosition.Top);
        var rewarded = rig.Net.CreateRewarded("unit-r");
        rig.Watch(banner, "b");
        rig.Watch(rewarded, "r");
        banner.LoadAd(new AdRequest());
        rewarded.LoadAd(new AdRequest());

        rig.Run(10);
        Assert.Empty(rig.Events);
        Assert.Equal(2, rig.Net.PendingLoadCount);

        // Completing takes the load off the pending list at once, so a repeat returns false, but
        // the event waits for the next frame. Events come in order of completion, rewarded first,
        // not in order of request. The given text becomes the message while the code stays NoFill.
        Assert.True(rig.Net.CompletePendingLoad(rewarded, true));
        Assert.False(rig.Net.CompletePendingLoad(rewarded, true), "no longer pending");
        Assert.True(rig.Net.CompletePendingLoad(banner, false, "offline"));
        Assert.Empty(rig.Events);
        rig.Scene.Frame(Dt);
        Assert.Equal(new[] { "r loaded", "b failed NoFill" }, rig.Events);
        Assert.Equal(new[] { "offline" }, rig.Messages);

        rewarded.Show();
        // The ad's own clock stands still in manual mode: after 10 s the countdown is still 5, and
        // the close button waits for GrantReward.
        rig.Run(10);
        Assert.Equal("5", rig.Text(AdNetwork.CountdownId));
        Assert.False(rig.Shown(AdNetwork.CloseButtonId));
        Assert.True(rig.Net.GrantReward());
        Assert.False(rig.Net.GrantReward(), "paid once");
        rig.Scene.Frame(Dt);
        Assert.True(rig.Shown(AdNetwork.CloseButtonId));
        Assert.True(rig.Net.CloseShown());
        Assert.False(rig.Net.CloseShown());
        rig.Scene.Frame(Dt);

        Assert.Equal(new[] { "r loaded", "b failed NoFill", "r opening", "r reward 10 coins", "r closed" }, rig.Events);
        // Ids count across formats, so the rewarded ad is #2. The test's own steps, completing,
        // granting and closing, are not in the list.
        Assert.Equal(new[] { "Create Banner#1", "Create Rewarded#2", "Load Banner#1", "Load Rewarded#2", "Show Rewarded#2" },
            rig.Net.Requests.Select(r => r.ToString()));
    }

    [Fact]
    public void A_destroyed_ad_raises_nothing_more_even_what_is_already_on_its_way()
    {
        var rig = new AdRig();
        var a = rig.Net.CreateInterstitial("unit-a");
        var b = rig.Net.CreateInterstitial("unit-b");
        var c = rig.Net.CreateRewarded("unit-c");
        rig.Watch(a, "a");
        rig.Watch(b, "b");
        rig.Watch(c, "c");
        // Counts the bare event on the worker, hence Interlocked. It separates an event that was
        // raised and then dropped from one that was not raised at all.
        int cRaised = 0;
        c.Loaded += (s, e) => Interlocked.Increment(ref cRaised);
        // b's handler destroys c, whose loaded event the worker raises in the same batch
        b.Loaded += rig.Net.OnMainThread((object? s, AdEventArgs e) => c.Destroy());
        a.LoadAd(new AdRequest());
        b.LoadAd(new AdRequest());
        c.LoadAd(new AdRequest());
        a.Destroy();

        rig.Run(1);
        // The worker did raise c's event, yet the wrapped handler logged nothing because b's
        // handler had destroyed c first. Checking for destruction only when a handler is posted
        // would let "c loaded" through.
        Assert.Equal(1, cRaised);
        Assert.Equal(new[] { "b loaded" }, rig.Events);
        Assert.False(a.IsLoaded());
        Assert.False(c.IsLoaded());

        // calls on destroyed ads are quiet no-ops
        a.Show();
        a.LoadAd(new AdRequest());
        a.Destroy();
        c.Show();
        rig.Run(1);
        Assert.Equal(new[] { "b loaded" }, rig.Events);
        Assert.Null(rig.Net.Showing);

        // destroying the ad on screen takes its panel down without a closed event
        b.Show();
        rig.Run(0.2);
        b.Destroy();
        // The panel object stays in the overlay and is only switched off, so its path still
        // resolves.
        Assert.False(rig.Scene.FindPath(AdNetwork.OverlayName + "/FullScreen")!.ActiveInHierarchy);
        rig.Run(5);
        Assert.Equal(new[] { "b loaded", "b opening" }, rig.Events);
    }

    [Fact]
    public void Misuse_comes_back_as_failure_events_never_as_exceptions()
    {
        var rig = new AdRig();
        var inter = rig.Net.CreateInterstitial("unit-i");
        var rewarded = rig.Net.CreateRewarded("unit-r");
        var blank = rig.Net.CreateInterstitial("");
        rig.Watch(inter, "i");
        rig.Watch(rewarded, "r");
        rig.Watch(blank, "blank");

        // Three misuses: a show before any load, an empty unit id and a null request. Their
        // failures skip the load latency and arrive with the next frame, in the order of the
        // calls.
        rewarded.Show();
        blank.LoadAd(new AdRequest());
        inter.LoadAd(null!);
        rig.Scene.Frame(Dt);
        Assert.Equal(new[] { "r failed-to-show NotReady", "blank failed InvalidRequest", "i failed InvalidRequest" }, rig.Events);

        rig.Events.Clear();
        inter.LoadAd(new AdRequest());
        rewarded.LoadAd(new AdRequest());
        rig.Run(0.5);
        // Both ads are ready and both shows come before the next frame. The first one wins, and
        // the second is refused without being used up.
        inter.Show();
        rewarded.Show();
        rig.Scene.Frame(Dt);
        Assert.Equal(new[] { "i loaded", "r loaded", "i opening", "r failed-to-show AlreadyShowing" }, rig.Events);
        Assert.True(rewarded.IsLoaded(), "a refused show keeps the ad for later");
        Assert.Same(inter, rig.Net.Showing);
    }

    [Fact]
    public void A_banner_is_a_full_width_top_strip_while_loaded_and_visible_and_leaves_the_game_clickable()
    {
        var rig = new AdRig();
        rig.AddGameButton("play");
        var banner = rig.Net.CreateBanner("unit-b", AdSize.SmartBanner, AdPosition.Top);
        rig.Watch(banner, "b");
        banner.LoadAd(new AdRequest());
        rig.Run(0.4);
        Assert.False(rig.Scene.FindPath(AdNetwork.OverlayName + "/Banners/Banner")?.ActiveInHierarchy ?? false);

        rig.Run(0.1);
        var strip = rig.Scene.FindPath(AdNetwork.OverlayName + "/Banners/Banner")!;
        Assert.True(strip.ActiveInHierarchy);
        rig.Scene.Ui.ScreenSize = new Vector2(1920, 720); // a wider window: the strip follows
        rig.Scene.Frame(Dt);
        var rect = rig.Scene.Ui.RectOf(strip.GetComponent<Panel>()!);
        Assert.Equal(0, rect.Y, 3);
        Assert.Equal(1920, rect.W, 1);
        Assert.InRange(rect.H, 20, 720 / 5);
        Assert.True(rig.Shown("play"));

        // Hiding keeps the loaded ad, so Show brings the strip back without another load. Neither
        // call raises an event, as the exact list below confirms.
        banner.Hide();
        Assert.False(strip.ActiveInHierarchy);
        banner.Show();
        Assert.True(strip.ActiveInHierarchy);

        Assert.True(rig.Net.ClickAd(banner));
        rig.Scene.Frame(Dt);
        Assert.Equal(new[] { "b loaded", "b opening", "b left", "b closed" }, rig.Events);

        banner.Destroy();
        // Destroy switches the strip off at once, but the object leaves the scene only with the
        // next frame, hence a check on either side of Frame.
        Assert.False(strip.ActiveInHierarchy);
        rig.Scene.Frame(Dt);
        Assert.Null(rig.Scene.FindPath(AdNetwork.OverlayName + "/Banners/Banner"));
        Assert.False(rig.Net.ClickAd(banner));
    }
}
