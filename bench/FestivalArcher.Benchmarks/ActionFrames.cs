using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using FestivalArcher.Engine;
using FestivalArcher.Game;
using FestivalArcher.Game.ActionMode;

namespace FestivalArcher.Benchmarks;

/// <summary>
/// The action mode under load: more rowdies than the pool holds, walking at the archer from a
/// ring around him, each under his own bar, and arrows in flight high over the arena (where they
/// meet nothing, so they fly the whole run). The screens bench shows it in the window; here the
/// headless cost of logic and physics alone, and how it grows with the enemies.
/// </summary>
public static class ActionFrames
{
    const int Frames = 300, Warm = 60;
    const double LogicTarget = 0.8;
    static readonly int[] Sizes = [3, 10, 25, 50];

    /// <summary>In the running action mode: the pool's rowdies and copies of the first until <paramref name="enemies"/> walk, and that many arrows flying.</summary>
    public static bool Crowd(Scene scene, int enemies, int arrows)
    {
        var pool = scene.FindPath("ActionMode/Enemies/enemy0");
        var hud = scene.FindPath("ActionCanvas/ActionHud");
        var archer = scene.FindPath("ActionMode/ActionArcher");
        var bow = archer?.GetComponent<Actionemitarrow>();
        if (pool == null || hud == null || archer == null || bow?.arrow == null || !archer.ActiveInHierarchy) return false;
        // the pool's own all in play too, their first runs behind them, as a few seconds into a fight
        foreach (var e in pool.Parent!.Children) e.SetActive(true);
        var all = scene.FindAllWithTag(ActionNames.Enemy);
        // the archer in the middle of the arena, the crowd on a wide ring round him: they walk for some seconds
        var centre = new Vector3(15, archer.Position.Y, 22);
        archer.Position = centre;
        for (int i = all.Count; i < enemies; i++)
        {
            float a = i * 2.39996f; // golden angle: an even ring
            float r = 20 + 6 * (i % 5) / 4f;
            var copy = scene.Instantiate(pool, centre + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), Quaternion.Identity);
            copy.SetActive(true);
            var bar = scene.Create("stressbar" + i.ToString(CultureInfo.InvariantCulture), hud).AddComponent(new FillImage
            {
                Size = new Vector2(90, 12), Color = new Rgba(240, 70, 50), Background = new Rgba(20, 10, 20, 190), WorldAnchor = copy.Find("BarAnchor"),
            });
            copy.GetComponent<Enemydestroy>()!.healthbar = bar;
        }
        for (int i = 0; i < arrows; i++)
            scene.Instantiate(bow.arrow, new Vector3(44 - (i % 6) * 3, centre.Y + 9 + (i / 6) * 0.6f, centre.Z - 15 + (i % 10) * 3), Quaternion.Identity);
        return true;
    }

    /// <summary>Logic and physics a frame, headless, from the game's three to fifty rowdies, 30 arrows beside the crowds.</summary>
    public static void Report()
    {
        Console.WriteLine();
        Console.WriteLine("action mode, logic + physics (headless, 60 steps a second):");
        Console.WriteLine("| enemies | arrows | p50 ms | p99 ms | mean ms | B a frame | load |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        SettleJit();
        var means = new List<(int n, double mean)>();
        foreach (int n in Sizes)
        {
            int arrows = n == 3 ? 0 : 30;
            var (stats, bytes) = Measure(n, arrows, 0);
            means.Add((n, stats.Mean));
            Row(n + " walking", arrows, stats, bytes);
        }
        // and once they have all come up and stand round him swinging
        var (close, closeBytes) = Measure(50, 30, 14);
        Row("50 round the archer", 30, close, closeBytes);
        // the cost of an enemy between 10 and 25, and between 25 and 50: equal when the growth is linear
        double low = (means[2].mean - means[1].mean) / (means[2].n - means[1].n);
        double high = (means[3].mean - means[2].mean) / (means[3].n - means[2].n);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"an enemy costs {low * 1000:0.0} us from 10 to 25 and {high * 1000:0.0} us from 25 to 50 (ratio {high / low:0.00}; linear is 1)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"50 enemies and 30 arrows: {(means[3].mean <= LogicTarget ? "met" : "missed")} the {LogicTarget} ms goal ({means[3].mean:0.000} ms)"));
    }

    /// <summary>Only the packed crowd, for a profiler: <c>action packed [FRAMES]</c>.</summary>
    public static void Packed(string[] args)
    {
        int frames = args.Length > 2 && int.TryParse(args[2], CultureInfo.InvariantCulture, out int f) && f > 0 ? f : Frames;
        SettleJit();
        var (stats, bytes) = Measure(50, 30, 14, frames);
        Row("50 round the archer", 30, stats, bytes);
    }

    static void Row(string enemies, int arrows, Stats s, double bytes) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {enemies} | {arrows} | {s.P50:0.000} | {s.P99:0.000} | {s.Mean:0.000} | {bytes:0.#} | {File.ReadAllText("/proc/loadavg").Split(' ')[0]} |"));

    /// <summary>
    /// A throwaway crowd, walking in and then packed, stepped until the runtime has stopped
    /// compiling: its faster second copies of the hot methods are made in the background a while
    /// after their first calls, and a fresh process would otherwise time the first, slower ones.
    /// A player's fight runs on the second.
    /// </summary>
    static void SettleJit()
    {
        var scene = Start(50, 30);
        const float dt = 1f / 60;
        long last = JitInfo.GetCompiledMethodCount();
        for (int quiet = 0, chunk = 0; quiet < 3 && chunk < 60; chunk++)
        {
            for (int i = 0; i < 60; i++) scene.Frame(dt);
            Thread.Sleep(50); // the background compiler's turn
            long now = JitInfo.GetCompiledMethodCount();
            quiet = now == last ? quiet + 1 : 0;
            last = now;
        }
    }

    /// <summary>The game in the arena with this crowd and these arrows in flight.</summary>
    static Scene Start(int enemies, int arrows)
    {
        var scene = new Scene(1);
        scene.Log.KeepInMemory = false; // the strikes' lines would grow the list for ever
        GameScene.Build(scene, new GameSettings { AdNetwork = new AdNetworkSettings { FillRate = 0 } });
        const float dt = 1f / 60;
        scene.Frame(dt);
        if (!scene.Ui.Tap("action", () => scene.Frame(dt)) || !Crowd(scene, enemies, arrows))
            throw new InvalidOperationException("the action mode did not start");
        return scene;
    }

    static (Stats stats, double bytes) Measure(int enemies, int arrows, float later, int frames = Frames)
    {
        var scene = Start(enemies, arrows);
        const float dt = 1f / 60;
        // the archer stands and looks on
        for (int i = 0; i < Warm + (int)(later * 60); i++) scene.Frame(dt);
        var times = new double[frames];
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            scene.Frame(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        return (new Stats(times), (double)bytes / frames);
    }
}
