using FestivalArcher.Engine;
using Xunit.Abstractions;

namespace FestivalArcher.Game.Tests;

/// <summary>Long seeded runs of random presses on whatever the player can see.</summary>
public class SceneSoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Twenty_thousand_frames_of_random_presses_never_throw_and_never_leave_the_player_without_a_control()
    {
        var rig = new SceneRig(unlocked: 127, ads: new AdNetworkSettings(), seed: 11);
        rig.Scene.Log.KeepInMemory = false;
        var driver = new SoakDriver(rig, 2027);

        driver.Run(20000);

        // the run went through the game, not around one screen
        foreach (var id in new[] { "play", "shoot", "laser", "menu" })
            Assert.Contains(id, driver.Pressed);
        Assert.True(driver.Pressed.Count > 25, $"only {driver.Pressed.Count} controls were ever pressed: {string.Join(", ", driver.Pressed)}");
    }

    [Fact]
    [Trait("Category", "Soak")]
    public void A_hundred_thousand_frames_with_ads_coming_and_going_keep_coins_records_arrows_and_memory_in_bounds()
    {
        // a path first taken late (a rare ad answer, a list reaching its size) can still allocate
        // for good between frames 10,000 and 20,000, so the warm-up runs to 20,000
        const int total = 100_000, warmUp = 20_000, every = 10_000;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // half the requests fill and answer late, so overlays come and go at random moments
        var ads = new AdNetworkSettings { FillRate = 0.5f, LatencySeconds = 1.5f };
        var rig = new SceneRig(ads: ads, seed: 31);
        var scene = rig.Scene;
        scene.Log.KeepInMemory = false;
        // a failing callback or ad handler throws out of the frame and fails the test
        Assert.True(scene.RethrowExceptions);
        string? logged = null;
        // and anything only logged fails it too
        scene.Log.AddSink(line => { if (line.StartsWith("Exception in", StringComparison.Ordinal)) logged ??= line; });
        var network = AdNetwork.Of(scene)!;
        var driver = new SoakDriver(rig, 77);
        var arrows = new List<SceneObject>();
        var samples = new List<(int frame, long bytes)>();
        int maxArrows = 0, maxFlying = 0, overlays = 0, wins = 0, losses = 0, raises = 0;
        bool overlayUp = false, won = false, lost = false;
        int record = Characterpositioning.maxLevelUnlocked;

        driver.Run(total, () =>
        {
            int f = driver.Frames;
            Assert.True(logged == null, $"frame {f}: {logged}");
            Assert.True(Raavanblast.coinscore >= 0, $"frame {f}: {Raavanblast.coinscore} coins");
            Assert.True(scene.Store.GetInt(SaveKeys.savecoinscore, 0) >= 0, $"frame {f}: stored coins {scene.Store.GetInt(SaveKeys.savecoinscore, 0)}");
            Assert.InRange(Characterpositioning.maxLevelUnlocked, 0, StageController.MaxUnlockRecord);
            Assert.InRange(Playmanager.maxLevelUnlocked, 0, StageController.MaxUnlockRecord);
            Assert.InRange(scene.Store.GetInt(SaveKeys.savelevel, 0), 0, StageController.MaxUnlockRecord);

            arrows.Clear();
            scene.FindAllWithTag(ContactNames.Arrow, arrows);
            int flying = 0;
            foreach (var a in arrows) if (a.GetComponent<Arrowmove>() is { shouldmove: true }) flying++;
            maxArrows = Math.Max(maxArrows, arrows.Count);
            maxFlying = Math.Max(maxFlying, flying);
            // the bow hides its buttons until the arrow in flight meets a reveal; a teleporter swaps the one it takes
            Assert.True(flying <= 1, $"frame {f}: {flying} arrows in flight");
            // stuck arrows stay until their level ends: none may outlive it
            if (rig.Parts.Screens.Menu.ActiveInHierarchy || rig.Parts.Screens.LevelSelect.ActiveInHierarchy)
                Assert.True(arrows.Count == 0, $"frame {f}: {arrows.Count} arrows left over on the menu");
            Assert.True(arrows.Count <= MaxArrows, $"frame {f}: {arrows.Count} arrows in the scene");

            if (network.Showing != null && !overlayUp) overlays++;
            overlayUp = network.Showing != null;
            if (rig.Won && !won) wins++;
            won = rig.Won;
            if (rig.Lost && !lost) losses++;
            lost = rig.Lost;
            int r = Math.Max(Characterpositioning.maxLevelUnlocked, Playmanager.maxLevelUnlocked);
            if (r != record) raises++;
            record = r;

            if (f >= warmUp + samples.Count * every)
                samples.Add((f, GameHeap.Measure(scene, rig.Parts)));
        });

        clock.Stop();
        // a leak lifts the floor; a sample caught while the game holds something for a moment (an
        // overlay, a level's stuck arrows) lifts only itself, so each end is judged by its lowest samples.
        // A first visit after the warm-up (a screen or the arena the driver had not reached yet)
        // lifts the floor once and then it stays flat, so the floor is judged over the second half
        int from = Math.Max(0, samples.Count / 2 - 1);
        long first = samples.Skip(from).Take(3).Min(s => s.bytes), last = samples.TakeLast(3).Min(s => s.bytes), peak = samples.Max(s => s.bytes);
        foreach (var (frame, bytes) in samples) output.WriteLine($"frame {frame,7}: {bytes / 1024.0:0} KiB held by the game");
        output.WriteLine($"peak {peak / 1024.0:0} KiB, growth of the floor {(last - first) / 1024.0:0} KiB from frames {samples[from].frame}-{samples[from + 2].frame} to {samples[^3].frame}-{samples[^1].frame}");
        output.WriteLine($"{driver.Frames} frames in {clock.Elapsed.TotalSeconds:0.0} s; {wins} wins, {losses} losses, {raises} unlocks; at most {maxArrows} arrows ({maxFlying} in flight); {overlays} full-screen ads; {driver.Pressed.Count} controls pressed: {string.Join(", ", driver.Pressed.Order(StringComparer.Ordinal))}");
        output.WriteLine($"{Raavanblast.coinscore} coins, records {Characterpositioning.maxLevelUnlocked}/{Playmanager.maxLevelUnlocked}");

        Assert.True(samples.Count >= 9, $"only {samples.Count} memory samples");
        Assert.True(last - first < MaxGrowthBytes, $"the game's memory grew {(last - first) / 1024} KiB over the run's second half");
        Assert.True(overlays > 3, $"only {overlays} full-screen ads came up");
        Assert.True(wins > 3 && raises > 0, $"{wins} wins and {raises} unlocks: the run stayed away from the levels");
        foreach (var id in new[] { "play", "shoot", "laser", "menu", "ad-close", "laser-buy", "watch-ad" })
            Assert.Contains(id, driver.Pressed);
        Assert.Equal(SoakDriver.Keys.Length, driver.KeysPressed.Count);
    }

    /// <summary>
    /// Stuck arrows stay until their level ends (ten in the body lose it, misses into the backstop
    /// are free), so the count follows how long a level lasts. At a 0.7 s draw and a flight of a
    /// few seconds a shot, with a leave every few seconds, this driver reaches about ten.
    /// </summary>
    const int MaxArrows = 32;

    /// <summary>
    /// Over the run's second half. The game's weight is the same on any machine for one seed, and
    /// there this run's floor moves by a KiB at most; ad records that kept every ad and every call
    /// (no trim at their limit) grew it 13 KiB.
    /// </summary>
    const long MaxGrowthBytes = 8 * 1024;
}

/// <summary>The real scene in steady play costs the garbage collector nothing.</summary>
public class SceneSteadyTests
{
    [Fact]
    public void Aiming_in_a_level_with_an_arrow_in_flight_allocates_nothing_per_frame()
    {
        var rig = new SceneRig(unlocked: 127);
        rig.StartFromMenu(127);
        rig.Run(2);
        rig.Key(GameActions.Shoot);
        rig.Run(SceneRig.DrawSeconds + 0.1f);
        Assert.Equal(1, rig.Scene.CountWithTag(ContactNames.Arrow));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) rig.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}

/// <summary>The busiest level the benchmark measures costs the garbage collector nothing either.</summary>
public class BusyRangeTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(1000)]
    public void Level_127_with_every_obstacle_the_cheering_crowds_flames_and_arrows_in_flight_allocates_nothing_and_stays_busy(int arrows)
    {
        var scene = new Scene(0);
        var parts = GameScene.Build(scene, new GameSettings { AdNetwork = new AdNetworkSettings { FillRate = 0 } });
        var flights = BusyRange.Enter(parts, arrows);
        Assert.Equal(arrows, flights.Count);
        // a whole flight, so every arrow has been put back once before counting
        for (int i = 0; i < 180; i++) scene.Frame(SceneRig.Dt);
        long recycled = flights.Recycled;
        int lines = scene.Log.Lines.Count;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) scene.Frame(SceneRig.Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Null(BusyRange.Check(parts, flights));
        Assert.True(flights.Recycled > recycled, "no arrow was put back while counting");
        Assert.Equal(lines, scene.Log.Lines.Count); // no contact, nothing logged
    }
}
