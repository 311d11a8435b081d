using FestivalArcher.Engine;
using FestivalArcher.Game;
using FestivalArcher.Game.Coach;
using FestivalArcher.Game.State;
using FestivalArcher.Hosts;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

/// <summary>Level 1 of the real game, one shot, and every frame while the arrow flies.</summary>
public class FlightAllocationTests
{
    /// <summary>The bytes each steady frame of the flight allocated, from the frame after the arrow's first until it is gone.</summary>
    static List<long> Flight(Scene scene, Action step)
    {
        // the first frame lays the title out under the banner's band, where a player first sees it
        step();
        Assert.True(scene.Ui.Tap("play", step), "play is not shown");
        Assert.True(scene.Ui.Tap("level-1", step), "level-1 is not shown");
        for (int i = 0; i < 30; i++) step();
        scene.Input.SetKey(GameActions.Shoot.DefaultKey, true);
        step();
        scene.Input.SetKey(GameActions.Shoot.DefaultKey, false);
        // the arrow leaves a moment after the shot; its making and its first frame are not steady ones
        for (int i = 0; i < 120 && scene.CountWithTag(ContactNames.Arrow) == 0; i++) step();
        Assert.Equal(1, scene.CountWithTag(ContactNames.Arrow));
        step();
        var bytes = new List<long>();
        int events = 0;
        int removedAt = int.MinValue;
        for (int i = 0; i < 600 && scene.CountWithTag(ContactNames.Arrow) == 1; i++)
        {
            int lines = scene.Log.Lines.Count, objects = scene.ObjectCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (scene.ObjectCount != objects) removedAt = i;
            // a contact writes its line (the kept log grows now and then), and a fair coin's time runs
            // out: the frame that removes it and the next, whose physics step lets go of its volume,
            // are events, not steady frames
            if (scene.Log.Lines.Count != lines || i - removedAt <= 1 || scene.CountWithTag(ContactNames.Arrow) == 0) events++;
            else bytes.Add(allocated);
        }
        Assert.True(events > 0, "the arrow should meet the button reveal on its way");
        Assert.True(bytes.Count >= 20, $"the arrow flew only {bytes.Count} steady frames");
        return bytes;
    }

    static void AssertNothing(List<long> bytes, string where) =>
        Assert.True(bytes.All(b => b == 0), $"{where}: bytes a frame over {bytes.Count} frames of flight: {string.Join(",", bytes)}");

    [Fact]
    public void A_real_level_s_arrow_in_flight_allocates_nothing()
    {
        using var dir = new TempDir();
        using var scene = HostRunner.CreateScene(new HostOptions { Headless = true, DataDir = dir.Path, AdFill = 0, Seed = 1 });
        AssertNothing(Flight(scene, () => scene.Frame(1f / 60f)), "headless");
    }

    [WindowFact]
    public void A_real_level_s_arrow_in_flight_steps_and_draws_without_allocating()
    {
        var options = new HostOptions { NoAudio = true, DataDir = WindowFixtures.TempDir(), AdFill = 0, Seed = 1 };
        using var scene = HostRunner.CreateScene(options);
        using var host = new WindowHost(scene, options);
        AssertNothing(Flight(scene, host.Step), "window");
    }

    [WindowFact]
    public void Aiming_on_level_one_with_the_coach_the_glowing_ring_and_a_fading_word_draws_without_allocating()
    {
        var options = new HostOptions { NoAudio = true, DataDir = WindowFixtures.TempDir(), AdFill = 0, Seed = 1 };
        using var scene = HostRunner.CreateScene(options);
        using var host = new WindowHost(scene, options);
        host.Step();
        Assert.True(scene.Ui.Tap("play", host.Step), "play is not shown");
        Assert.True(scene.Ui.Tap("level-1", host.Step), "level-1 is not shown");
        var coach = scene.Services.Get<ShotWords>()!;
        // a first sway draws each ring, the coach line and both word slots once
        coach.Say(ShotWord.Effigy);
        coach.Say(ShotWord.Teleporter);
        for (int i = 0; i < 300; i++) host.Step();
        coach.Say(ShotWord.Backstop);
        var bytes = new List<long>();
        for (int i = 0; i < 260; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(scene.Ui.IsShown("coach-line"));
        AssertNothing(bytes, "aiming with the cue");
    }

    [WindowFact]
    public void The_first_glow_and_closing_ring_of_a_newcomer_s_first_sway_draw_without_allocating()
    {
        var options = new HostOptions { NoAudio = true, DataDir = WindowFixtures.TempDir(), AdFill = 0, Seed = 1 };
        using var scene = HostRunner.CreateScene(options, out var parts);
        using var host = new WindowHost(scene, options) { PutModesAhead = true };
        host.Step();
        // behind the title, as a player waits there: the meshes go up ahead
        for (int i = 0; i < 60; i++) host.Step();
        Assert.True(scene.Ui.Tap("play", host.Step), "play is not shown");
        Assert.True(scene.Ui.Tap("level-1", host.Step), "level-1 is not shown");
        // the level's own first frames set it up
        for (int i = 0; i < 5; i++) host.Step();
        var ring = parts.Get<FestivalArcher.Game.Coach.CoachParts>().Ring;
        Assert.False(ring.ActiveInHierarchy);
        bool lit = false;
        var bytes = new List<long>();
        var log = scene.Log;
        // the level's first sway from its start, where the rings show for the first time; a frame
        // that logs a line (the ad network's answer) is an event, not a steady frame
        for (int i = 0; i < 300; i++)
        {
            int lines = log.Lines.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes.Add(log.Lines.Count == lines ? b : 0);
            lit |= ring.ActiveInHierarchy;
        }
        Assert.True(lit, "the cue never glowed in the first sway");
        AssertNothing(bytes, "the first sway");
    }
}
