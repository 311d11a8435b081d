using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>A long seeded run of random presses on whatever the player can see.</summary>
public class SceneSoakTests
{
    static readonly Key[] Keys = [GameKeys.Back, GameKeys.Pause, GameKeys.Shoot, GameKeys.Laser, GameKeys.Confirm, GameKeys.ToMenu];

    [Fact]
    public void Twenty_thousand_frames_of_random_presses_never_throw_and_never_leave_the_player_without_a_control()
    {
        var rig = new SceneRig(unlocked: 127, ads: new AdNetworkSettings(), seed: 11);
        rig.Scene.Log.KeepInMemory = false;
        var random = new GameRandom(2026);
        var shown = new List<Button>();
        var pressed = new HashSet<string>(StringComparer.Ordinal);
        int frames = 0, withoutSince = -1;
        string lastPressed = "";
        while (frames < 20000)
        {
            int roll = random.Range(0, 20);
            // looking at every widget costs; look every few frames, and before each press
            if (roll < 3 || frames % 30 == 0)
            {
                shown.Clear();
                foreach (var w in rig.Scene.Ui.AllWidgets)
                    if (w is Button b && b.IsActiveAndEnabled && b.Id.Length > 0 && b.Id != "quit" && rig.Scene.Ui.IsShown(b)) shown.Add(b);
                if (shown.Count == 0)
                {
                    if (withoutSince < 0) withoutSince = frames;
                    Assert.True(frames - withoutSince < 12 * 60, $"no control shown for 12 s at frame {frames}, after '{lastPressed}'");
                }
                else withoutSince = -1;
            }

            if (roll == 0)
            {
                rig.Key(Keys[random.Range(0, Keys.Length)]);
                frames += 2;
            }
            else if (roll < 3 && shown.Count > 0)
            {
                var b = shown[random.Range(0, shown.Count)];
                lastPressed = b.Id;
                pressed.Add(b.Id);
                Assert.True(rig.Press(b.Id), $"'{b.Id}' was shown but could not be pressed");
                frames += 2;
            }
            else
            {
                rig.Frame();
                frames++;
            }
        }
        // the run went through the game, not around one screen
        foreach (var id in new[] { "play", "shoot", "laser", "menu" })
            Assert.Contains(id, pressed);
        Assert.True(pressed.Count > 25, $"only {pressed.Count} controls were ever pressed: {string.Join(", ", pressed)}");
    }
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
        rig.Key(GameKeys.Shoot);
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
