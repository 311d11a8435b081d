using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;
using Xunit.Abstractions;

namespace FestivalArcher.Game.Tests;

/// <summary>
/// A seeded player of the action mode: drags the stick, walks with the keys, shoots with a second
/// finger or F, jumps and crouches, pauses, retries after each death, now and then leaves for
/// the title and comes back.
/// </summary>
internal sealed class ActionDriver(SceneRig rig, int seed)
{
    static readonly Key[] Walk = [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Left, Key.C];

    readonly GameRandom random = new(seed);
    readonly bool[] walking = new bool[Walk.Length];
    bool stick;
    Vector2 stickAt;

    public int Frames { get; private set; }
    public int Entries { get; private set; }
    public int Retries { get; private set; }
    public int Shots { get; private set; }

    InputState Input => rig.Scene.Input;

    public void Run(int frames, System.Action check)
    {
        var a = rig.Parts.Get<ActionParts>();
        var stickRect = rig.Scene.Ui.RectOf(a.Stick);
        while (Frames < frames)
        {
            int roll = random.Range(0, 1000);
            if (rig.Shown(AdNetwork.CloseButtonId)) Press(AdNetwork.CloseButtonId);
            else if (rig.Shown("resume")) Press(roll < 100 ? "pause-menu" : "resume");
            else if (rig.Shown("action")) { Press("action"); Entries++; }
            else if (rig.Shown("retry")) { if (roll < 30) { Press("retry"); Retries++; } else Step(); }
            else if (!a.Running) { Assert.True(rig.Press("menu") || rig.Press("to-menu"), $"frame {Frames}: neither the arena nor the title"); Frames += 2; }
            else if (roll < 2) Press(roll == 0 ? "action-menu" : "action-pause");
            else if (roll < 3) Tap(roll == 2 && random.Range(0, 2) == 0 ? Key.Backspace : Key.Escape);
            else if (roll < 40) Tap(Key.F);
            else if (roll < 60) { Shots++; Press("action-shoot", pointer: 1); }
            else if (roll < 70) Tap(Key.Space);
            else if (roll < 75) Press("action-jump", pointer: 1);
            else if (roll < 110)
            {
                int k = random.Range(0, Walk.Length);
                walking[k] = !walking[k];
                Input.SetKey(Walk[k], walking[k]);
                Step();
            }
            else if (roll < 130)
            {
                // the first finger on the stick, somewhere in it, or lifted
                stick = !stick || random.Range(0, 3) == 0;
                stickAt = stickRect.Center + new Vector2(random.Range(-100, 101), random.Range(-100, 101)) * rig.Scene.Ui.Scale;
                Input.SetPointer(0, stickAt, stick);
                Step();
            }
            else Step();
            check();
        }
        Input.ReleaseAll();
    }

    void Step()
    {
        rig.Frame();
        Frames++;
    }

    void Tap(Key key)
    {
        rig.Key(key);
        Frames += 2;
    }

    // a second finger taps while the first may hold the stick
    void Press(string id, int pointer = 0)
    {
        var ui = rig.Scene.Ui;
        if (ui.FindById(id) is not Button b || !ui.IsShown(b)) { Step(); return; }
        var at = ui.RectOf(b).Center;
        if (pointer == 0 && stick) { stick = false; Input.SetPointer(0, stickAt, false); }
        Input.SetPointer(pointer, at, true);
        Step();
        Input.SetPointer(pointer, at, false);
        Step();
    }
}

public class ActionSoakTests(ITestOutputHelper output)
{
    [Fact]
    [Trait("Category", "Soak")]
    public void A_hundred_thousand_frames_of_random_play_in_the_arena_keep_health_counters_arrows_enemies_and_memory_in_bounds()
    {
        const int total = 100_000, warmUp = 20_000, every = 5_000;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var rig = new SceneRig(ads: new AdNetworkSettings { FillRate = 0.5f, LatencySeconds = 1.5f }, seed: 41);
        var scene = rig.Scene;
        scene.Log.KeepInMemory = false;
        Assert.True(scene.RethrowExceptions);
        string? logged = null;
        scene.Log.AddSink(line => { if (line.StartsWith("Exception in", StringComparison.Ordinal)) logged ??= line; });
        var a = rig.Parts.Get<ActionParts>();
        var driver = new ActionDriver(rig, 2027);
        var arrows = new List<Arrowmove_actionmode>();
        var samples = new List<(int frame, long bytes)>();
        int kills = 0, maxArrows = 0, deaths = 0, coinsCollected = 0, lastCoins = Raavanblast.coinscore;
        bool dead = false;

        driver.Run(total, () =>
        {
            int f = driver.Frames;
            Assert.True(logged == null, $"frame {f}: {logged}");
            float archer = ThirdPersonCharacter.healthcount, enemies = Enemydestroy.healthcount;
            Assert.True(float.IsFinite(archer) && archer <= 1f, $"frame {f}: archer's health {archer}");
            Assert.True(enemies > 0 && enemies <= 1f, $"frame {f}: enemies' health {enemies}");
            Assert.True(a.Pool.killnumber >= kills, $"frame {f}: kills went down from {kills} to {a.Pool.killnumber}");
            kills = a.Pool.killnumber;
            Assert.InRange(AppearRandom.wavevalue, 1, 2);
            Assert.True(Raavanblast.coinscore >= 0, $"frame {f}: {Raavanblast.coinscore} coins");
            if (Raavanblast.coinscore > lastCoins) coinsCollected++;
            lastCoins = Raavanblast.coinscore;
            if (ThirdPersonCharacter.IsDead && !dead) deaths++;
            dead = ThirdPersonCharacter.IsDead;

            arrows.Clear();
            scene.FindComponents(arrows);
            maxArrows = Math.Max(maxArrows, arrows.Count);
            Assert.True(arrows.Count <= MaxArrows, $"frame {f}: {arrows.Count} action arrows");
            if (!a.Running) Assert.True(arrows.Count == 0, $"frame {f}: {arrows.Count} action arrows left on the title");
            Assert.True(scene.CountWithTag(ActionNames.Enemy) <= a.Enemies.Length, $"frame {f}: more enemies than the pool");
            foreach (var e in a.Enemies)
                Assert.True(Math.Abs(e.Position.X) < 200 && Math.Abs(e.Position.Z) < 200, $"frame {f}: {e.Name} at {e.Position}");

            // on the title, where every arrow and coin of the arena is gone, once the stuck arrows'
            // delayed destruction has let go of them: a sample in a fight would weigh its arrows
            // (three kilobytes or so each), not a leak
            if (f >= warmUp + samples.Count * every && !a.Running)
            {
                rig.Run(Arrowmove_actionmode.StuckSeconds);
                samples.Add((f, GameHeap.Measure(scene, rig.Parts)));
            }
        });

        clock.Stop();
        // judged by the floor of each end's samples: a leak lifts it, something held for a moment lifts one sample
        long first = samples.Take(5).Min(s => s.bytes), last = samples.TakeLast(5).Min(s => s.bytes);
        foreach (var (frame, bytes) in samples) output.WriteLine($"frame {frame,7}: {bytes / 1024.0:0} KiB held by the game");
        output.WriteLine($"{driver.Frames} frames in {clock.Elapsed.TotalSeconds:0.0} s; {driver.Entries} entries, {deaths} deaths, {driver.Retries} retries, {kills} kills, {coinsCollected} coins picked up, {driver.Shots} shots by finger, at most {maxArrows} arrows");

        Assert.True(samples.Count >= 12, $"only {samples.Count} memory samples");
        // this run's floor moves by some 8 KiB (the physics library's sets taking room), the same on any machine
        Assert.True(last - first < 32 * 1024, $"the game's memory grew {(last - first) / 1024} KiB after the warm-up");
        // the run played the mode, not one screen of it (a blow every couple of seconds at most: few deaths)
        Assert.True(driver.Entries > 5 && deaths > 1 && driver.Retries > 1 && kills > 3, "the run stayed away from the fight");
    }

    /// <summary>
    /// Each arrow lives at most its flight across the arena (about 9 s at 10 units a second) and
    /// 5 s stuck; this driver shoots about 3.6 times a second, so some 50 at worst. One that never
    /// went away would pass that soon.
    /// </summary>
    const int MaxArrows = 64;
}
