using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using FestivalArcher.Engine;
using FestivalArcher.Game;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.State;
using FestivalArcher.Hosts;
using FestivalArcher.Hosts.Window;
using FestivalArcher.Scripting;

namespace FestivalArcher.Benchmarks;

/// <summary>
/// Every screen of the game in the window, reached through its buttons as a player would, each
/// beside a raw raylib loop drawing the same frames' calls again, at 1280x720 and 1920x1080:
///   xvfb-run -a dotnet run -c Release --project bench/FestivalArcher.Benchmarks -- screens [FRAMES]
/// The process starts as the executable does (the allocator set first) and each size gets a
/// fresh game, so the heap's history is the player's. With --headless the same screens are
/// reached in the headless host and only the scene's frame is timed, after one whole uncounted
/// pass so the figures carry no JIT warm-up:
///   dotnet run -c Release --project bench/FestivalArcher.Benchmarks -- screens --headless [FRAMES]
/// With --upto NAME each size's run stops after that screen. A short screen (the flight), and
/// the one named by --trace NAME, also
/// prints its frames that were slow or compiled, collected, logged or uploaded anything; with
/// --methods also the methods each of those frames compiled, by name.
/// </summary>
public static class ScreenFrames
{
    const int Block = 50;
    const int Settle = 30;
    const float ReleaseDelay = 0.8833f; // from a level's start to the shot through the target, as scripts/level1.script
    const double FrameTarget = 16.7, RatioTarget = 1.10;

    /// <summary>The running game a screen is reached in.</summary>
    sealed class Game(IScriptHost host, int frames)
    {
        public readonly IScriptHost Host = host;
        public WindowHost? Window => Host as WindowHost;
        public readonly int Frames = frames;
        public Scene Scene => Host.Scene;
        public bool Press(string id) => Scene.Ui.Tap(id, Host.Step);
        public bool Wait(float seconds) { for (int i = 0; i < (int)MathF.Round(seconds * 60); i++) Host.Step(); return true; }
        public bool Key(Key k) { Scene.Input.SetKey(k, true); Host.Step(); Scene.Input.SetKey(k, false); Host.Step(); return true; }
        public bool HoldKey(Key k, float seconds) { Scene.Input.SetKey(k, true); Wait(seconds); Scene.Input.SetKey(k, false); Host.Step(); return true; }
        public bool Until(Func<bool> condition, float seconds)
        {
            for (int i = 0; i < seconds * 60; i++) { if (condition()) return true; Host.Step(); }
            return condition();
        }
        public bool Shown(string id) => Scene.Ui.IsShown(id);

        /// <summary>The level started this many frames ago: the shot leaves when the sway lines it up with the target.</summary>
        public int SinceLevelStart;
        public bool StartLevel(string button) { SinceLevelStart = 0; return Press(button); }
        public bool Shoot()
        {
            int period = (int)MathF.Round(RangeLayout.SwayPeriod * 60);
            int release = (int)MathF.Ceiling(ReleaseDelay * 60 - 1e-3f);
            int wait = ((release - SinceLevelStart) % period + period) % period;
            for (int i = 0; i < wait; i++) Host.Step();
            CoinsAtShot = Scene.Store.GetInt(SaveKeys.savecoinscore, 0);
            return Key(GameActions.Shoot.DefaultKey);
        }
        public FestivalArcher.Game.Fairground.WinShowParts Show = null!;
        /// <summary>An arrow is out and flying (the hit destroys every arrow).</summary>
        public bool Flying() => Scene.CountWithTag(ContactNames.Arrow) > 0;
        /// <summary>The arrow went through the target: the coins were paid.</summary>
        public bool Hit() => Scene.Store.GetInt(SaveKeys.savecoinscore, 0) > CoinsAtShot;
        int CoinsAtShot;
    }

    /// <summary>
    /// A screen: how to get there from the one before, and how many frames to measure (0: the
    /// bench's number; the flight lasts only as long as the arrow flies). Ads need a game whose ads fill.
    /// </summary>
    sealed record Screen(string Name, bool Ads, Func<Game, bool> Reach, Func<Game, int>? Frames = null, Func<Game, bool>? Lasts = null, bool WindowOnly = false);

    static int SwayFrames(Game r)
    {
        int period = (int)MathF.Round(RangeLayout.SwayPeriod * 60);
        return Math.Max(1, (int)MathF.Round((float)r.Frames / period)) * period;
    }

    // one line a screen, in the order a player meets them
    static readonly Screen[] Screens =
    [
        new("title", false, r => r.Wait(1)),
        new("level select", false, r => r.Press("play") && r.Shown("level-1")),
        new("aiming", false, r => r.StartLevel("level-1") && r.Shown("shoot"), SwayFrames),
        // from the arrow's second frame: the bow's wait and the arrow's making are not the flight
        new("flight", false, r => r.Shoot() && r.Until(r.Flying, 2) && r.Wait(1 / 60f), r => 120, r => r.Flying()),
        // in the window the flight's last metres are the arrow camera's; this is its hold on the burning effigy and the way back
        new("arrow camera", false, r => r.Until(() => r.Show.ArrowCamera.Playing, 2), r => 150, r => r.Show.ArrowCamera.Playing, WindowOnly: true),
        // rockets bursting over the fair and coins flying to the counter, back at the range's view
        new("fireworks", false, r => r.Until(r.Hit, 3) && r.Until(() => !r.Show.ArrowCamera.Playing, 3), r => 240, r => r.Show.Fireworks.Playing),
        new("celebration", false, r => r.Until(r.Hit, 3), r => 150),
        new("result", false, r => r.Until(() => r.Shown("next"), 5)),
        new("pause", false, r => r.StartLevel("next") && r.Key(GameActions.Pause.DefaultKey) && r.Shown("resume")),
        new("laser shop", false, r => r.Press("resume") && r.Press("laser") && r.Shown("laser-shop-close")),
        new("stall view", false, r => r.Press("laser-shop-close") && r.Press("visit-stall") && r.Shown("walk-forward")),
        new("snack menu", false, r => r.HoldKey(GameActions.WalkForward.DefaultKey, 4) && r.Shown("samosa-buy")),
        new("wardrobe", false, r => r.Press("snack-close") && r.Press("back-to-range") && r.Press("menu") && r.Until(() => r.Shown("wardrobe"), 3)
            && r.Press("wardrobe") && r.Press("recommend-close") && r.Shown("wardrobe-right")),
        new("info", false, r => r.Key(GameActions.Back.DefaultKey) && r.Press("info") && r.Shown("info-about")),
        new("about page", false, r => r.Press("info-about") && r.Shown("about-close")),
        new("credits", false, r => r.Press("about-close") && r.Press("info-credits") && r.Shown("credits-close")),
        new("more games", false, r => r.Press("credits-close") && r.Press("info-more-games") && r.Shown("more-games-right")),
        new("channels", false, r => r.Press("more-games-close") && r.Press("info-channels") && r.Shown("channels-close")),
        new("options", false, r => r.Press("channels-close") && r.Press("info-close") && r.Press("options") && r.Shown("options-back")),
        new("controls card", false, r => r.Press("options-back") && r.Press("controls") && r.Shown("controls-close")),
        new("action", false, r => r.Press("controls-close") && r.Press("action") && r.Until(() => r.Scene.CountWithTag("enemy") >= 3, 10)),
        new("action 50", false, r => ActionFrames.Crowd(r.Scene, 50, 30) && r.Wait(0.5f)),
        // the first tank in the sight, the powder streaming at it (held through the measure); it fills no further
        new("colour walk", false, r => r.Key(GameActions.ToMenu.DefaultKey) && r.Press("walk") && r.Wait(0.5f) && ColourWalk.Spraying(r.Scene) && r.Wait(2)),
        // a first frame lays the title out under the banner's band, where Play is pressed
        new("banner", true, r => r.Wait(1 / 60f) && r.StartLevel("play") && r.StartLevel("level-1") && r.Wait(1) && r.Scene.Ui.FindById<Button>("shoot") != null, SwayFrames),
        new("interstitial", true, r => r.Shoot() && r.Until(() => r.Shown(AdNetwork.CloseButtonId), 8)),
        new("rewarded", true, r => r.Press(AdNetwork.CloseButtonId) && r.StartLevel("next") && r.Wait(1) && r.Press("laser") && r.Press("watch-ad") && r.Until(() => r.Shown(AdNetwork.CountdownId), 3), r => 120),
    ];

    /// <summary>One screen measured; Raw is null headless. Bytes are over the steady frames, Events the frames that logged a line.</summary>
    sealed record Result(string Screen, int Width, int Height, Stats Game, Stats? Raw, double Bytes, int Events, int Triangles, int UiOps, string Load, bool Covered);

    public static int Run(string[] args)
    {
        HeapSettings.Apply(); // as the executable starts
        bool headless = args.Contains("--headless");
        int at = Array.IndexOf(args, "--upto");
        upto = at > 0 && at + 1 < args.Length ? args[at + 1] : null;
        int traceAt = Array.IndexOf(args, "--trace");
        traceName = traceAt > 0 && traceAt + 1 < args.Length ? args[traceAt + 1] : null;
        using var names = args.Contains("--methods") ? new JitNames() : null;
        jitNames = names;
        var rest = args.Skip(1).Where((a, i) => a != "--headless" && a != "--methods" && i + 1 != at && i + 1 != at + 1).ToArray();
        int frames = rest.Length > 0 && int.TryParse(rest[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 100 ? n : 300;
        if (headless) return RunHeadless(frames);
        if (!Display.IsAvailable())
        {
            Console.Error.WriteLine(Display.NoDisplayMessage);
            return WindowHost.ExitNoDisplay;
        }
        var results = new List<Result>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            foreach (bool ads in new[] { false, true })
                if ((upto == null || Screens.Any(s => s.Name == upto && s.Ads == ads)) && !Play(w, h, ads, frames, results)) return 1;
        Report(results);
        if (upto == null) ActionFrames.Report();
        return 0;
    }

    /// <summary>--upto NAME: the run ends at that screen (the ones before it are reached and measured as usual).</summary>
    static string? upto;
    /// <summary>--trace NAME: that screen's slow or busy frames are named, as a short screen's are.</summary>
    static string? traceName;
    static JitNames? jitNames;

    static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    static int RunHeadless(int frames)
    {
        Console.WriteLine("load before: " + File.ReadAllText("/proc/loadavg").Trim());
        var results = new List<Result>();
        // the first pass warms the JIT up and is not counted
        foreach (bool counted in new[] { false, true })
        {
            var into = counted ? results : [];
            foreach (bool ads in new[] { false, true })
                if (!Play(1280, 720, ads, frames, into, headless: true, print: counted)) return 1;
        }
        Console.WriteLine("load after: " + File.ReadAllText("/proc/loadavg").Trim());
        Report(results);
        return 0;
    }

    static bool Play(int width, int height, bool ads, int frames, List<Result> results, bool headless = false, bool print = true)
    {
        var data = Directory.CreateTempSubdirectory("fa-screens-").FullName;
        try
        {
            var options = new HostOptions { NoAudio = true, DataDir = data, AdFill = ads ? 1 : 0, Width = width, Height = height, SizeGiven = true, Seed = 1, Headless = headless };
            using var scene = HostRunner.CreateScene(options, out var parts);
            // no laser shots left, so the laser button opens the shop
            scene.Store.SetInt(SaveKeys.savelaserscore, 0);
            using var window = headless ? null : new WindowHost(scene, options) { PutModesAhead = true }; // as the executable's window
            if (window != null) window.TargetFps = 0; // measure the work, not the cap
            var recorder = window != null ? new FrameRecorder(Block) : null;
            var run = new Game(window ?? (IScriptHost)new HeadlessHost(scene), frames) { Show = parts.Get<FestivalArcher.Game.Fairground.WinShowParts>() };
            foreach (var screen in Screens)
            {
                if (screen.Ads != ads || (headless && screen.WindowOnly)) continue;
                if (!screen.Reach(run))
                {
                    Console.Error.WriteLine($"FAILED: could not reach the {screen.Name} at {width}x{height}");
                    return false;
                }
                int count = screen.Frames?.Invoke(run) ?? frames;
                var result = Measure(run, recorder, screen, count, width, height, print);
                results.Add(result);
                if (print) Console.WriteLine(Line(result));
                if (screen.Name == upto) break;
            }
            return true;
        }
        finally { Directory.Delete(data, true); }
    }

    static Result Measure(Game run, FrameRecorder? recorder, Screen screen, int frames, int width, int height, bool print)
    {
        var window = run.Window;
        bool bounded = screen.Lasts != null;
        bool traced = bounded || screen.Name == traceName;
        // the shot's own frames (the arrow made, its far batch set up) are not steady ones
        for (int i = 0; i < (bounded ? 5 : Settle); i++) Step(run);
        FrameCapture? capture = null;
        int uiOps = 0, triangles = 0;
        if (window != null)
        {
            capture = new FrameCapture();
            window.Capture = capture;
            Step(run);
            window.Capture = null;
            uiOps = capture.WindowUiOps;
            triangles = window.Renderer.TrianglesDrawn;
        }
        var since = recorder?.Counts ?? default;
        string load = Load();
        bool covered = UiPainter.CoversView(run.Scene.Ui, FrozenView.CoverAlpha);

        // the game and the raw loop take turns in blocks, so the shared machine's load weighs on both
        var game = new List<double>(frames);
        var raw = new double[frames];
        long bytes = 0;
        int events = 0, grown = 0;
        var log = run.Scene.Log;
        var trace = new List<FrameTrace>();
        int block = bounded ? 10 : Block;
        while (game.Count < frames && (!bounded || screen.Lasts!(run)))
        {
            int start = game.Count;
            for (int i = 0; i < block && game.Count < frames && (!bounded || screen.Lasts!(run)); i++)
            {
                if (window != null) recorder!.Begin(window);
                int lines = log.Lines.Count;
                int redraws = window?.Ui.CacheRedraws ?? 0;
                long jit = JitInfo.GetCompiledMethodCount(currentThread: true), jitTicks = JitInfo.GetCompilationTime(currentThread: true).Ticks, gcs = GC.CollectionCount(0);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                var began = DateTime.UtcNow;
                long t0 = Stopwatch.GetTimestamp();
                if (window != null) Step(run);
                else { run.Scene.Frame(HeadlessHost.FrameTime); run.SinceLevelStart++; } // the scene's frame alone
                game.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (window != null) recorder!.End(window);
                // a frame that logged a line is an event (a contact, an ad's answer), not a steady one
                if (log.Lines.Count != lines) events++;
                else if (recorder is { Grew: true }) grown++; // the bench's own recording made room
                else bytes += b;
                if (traced)
                    trace.Add(new FrameTrace(game[^1], window?.LastSceneMs ?? game[^1], b, (int)(JitInfo.GetCompiledMethodCount(currentThread: true) - jit), TimeSpan.FromTicks(JitInfo.GetCompilationTime(currentThread: true).Ticks - jitTicks).TotalMilliseconds, (int)(GC.CollectionCount(0) - gcs),
                        log.Lines.Count - lines, window?.Renderer.Uploads ?? 0, (window?.Ui.CacheRedraws ?? 0) - redraws, window?.Renderer.ParticlesDrawn ?? 0, window?.Renderer.TrianglesDrawn ?? 0, began, DateTime.UtcNow));
            }
            if (window != null && game.Count > start)
            {
                // the block's last picture is still being filled: a frame pays the wait for the one
                // before it, and the block's first had none to wait for, so the wait goes to that one
                game[start] += window.ShowPending();
            }
            if (window != null) recorder!.Replay(window, raw, start);
        }
        int n = Math.Max(1, game.Count);
        if (print) recorder?.Tell($"  {screen.Name}: ", since);
        if (traced && print) PrintTrace(screen.Name, trace, raw[..n]);
        if (bounded && print) Console.WriteLine($"  methods compiled ahead so far: {JitWarmer.Prepared}" + (JitWarmer.Done ? ", all" : ""));
        return new Result(screen.Name, width, height, new Stats([.. game]), capture != null ? new Stats(raw[..n]) : null,
            (double)bytes / Math.Max(1, n - events - grown), events, triangles, uiOps, load, covered);
    }

    /// <summary>What happened in one frame of a short screen: time, bytes, methods compiled on this thread, collections, log lines, meshes uploaded, panel pictures redrawn, particles, triangles.</summary>
    readonly record struct FrameTrace(double Ms, double SceneMs, long Bytes, int Jitted, double JitMs, int Collections, int Lines, int Uploads, int Redraws, int Particles, int Triangles, DateTime Began, DateTime Ended);

    /// <summary>A short screen's p99 is its slowest frame or two: name them and what they did.</summary>
    static void PrintTrace(string name, List<FrameTrace> trace, double[] raw)
    {
        if (trace.Count == 0) return;
        double median = new Stats([.. trace.Select(t => t.Ms)]).P50;
        var compiled = jitNames?.Drain() ?? [];
        for (int i = 0; i < trace.Count; i++)
        {
            var t = trace[i];
            if (t.Ms < 1.5 * median && t.Bytes == 0 && t.Jitted == 0 && t.Collections == 0 && t.Uploads == 0 && t.Redraws == 0 && t.Lines == 0) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name} frame {i}: {t.Ms:0.00} ms (median {median:0.00}, raw {raw[i]:0.00}; scene frame {t.SceneMs:0.00}), {t.Bytes} B, {t.Jitted} methods compiled here ({t.JitMs:0.0} ms), {t.Collections} collections, {t.Lines} log lines, {t.Uploads} meshes uploaded, {t.Redraws} panel pictures redrawn, {t.Particles} particles, {t.Triangles} triangles"));
            if (t.Jitted == 0) continue;
            foreach (var c in compiled)
                if (c.At >= t.Began && c.At <= t.Ended) Console.WriteLine($"    compiled ({JitNames.TierName(c.Tier)}): {c.Name}");
        }
    }

    static void Step(Game run)
    {
        run.Host.Step();
        run.SinceLevelStart++;
    }

    static string Line(Result r) => r.Raw is not { } raw
        ? string.Create(CultureInfo.InvariantCulture,
            $"{r.Screen,-14} headless  p50 {r.Game.P50,6:0.000} p99 {r.Game.P99,6:0.000} ms   {r.Bytes:0.#} B a steady frame{Events(r)}   ({r.Game.Count} frames, load {r.Load})")
        : string.Create(CultureInfo.InvariantCulture,
            $"{r.Screen,-14} {r.Width}x{r.Height}  game p50 {r.Game.P50,6:0.00} p99 {r.Game.P99,6:0.00}   raw p50 {raw.P50,6:0.00} p99 {raw.P99,6:0.00}   game/raw {r.Game.P50 / raw.P50:0.00} / {r.Game.P99 / raw.P99:0.00}   {r.Bytes:0.#} B a steady frame{Events(r)}   {r.Triangles} triangles, {r.UiOps} UI ops{(r.Covered ? ", 3D frozen" : "")}   ({r.Game.Count} frames, load {r.Load})");

    static string Events(Result r) => r.Events > 0 ? $" ({r.Events} event frames apart)" : "";

    static void Report(List<Result> results)
    {
        Console.WriteLine();
        if (results.Count > 0 && results[0].Raw == null)
        {
            Console.WriteLine("| screen | headless p50 / p99 ms | B a steady frame | load |");
            Console.WriteLine("|---|---|---|---|");
            foreach (var r in results)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {r.Screen} | {r.Game.P50:0.000} / {r.Game.P99:0.000} | {r.Bytes:0.#} | {r.Load} |"));
            return;
        }
        Console.WriteLine("| screen | size | game p50 / p99 ms | raw p50 / p99 ms | game / raw p50, p99 | B a steady frame | load |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var r in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Screen} | {r.Width}x{r.Height} | {r.Game.P50:0.0} / {r.Game.P99:0.0} | {r.Raw!.Value.P50:0.0} / {r.Raw.Value.P99:0.0} | {r.Game.P50 / r.Raw.Value.P50:0.00}, {r.Game.P99 / r.Raw.Value.P99:0.00} | {r.Bytes:0.#} | {r.Load} |"));
        Console.WriteLine();
        var small = results.Where(r => r.Width == 1280).ToList();
        // the busiest 3D view among the screens that draw the fair live; the others are 2D screens
        double busiest = small.Where(r => !r.Covered).Select(r => r.Game.P50).DefaultIfEmpty(0).Max();
        foreach (var r in small)
        {
            var missed = new List<string>();
            if (r.Game.P99 > FrameTarget) missed.Add(string.Create(CultureInfo.InvariantCulture, $"p99 over {FrameTarget} ms by {r.Game.P99 - FrameTarget:0.0}"));
            if (r.Game.P99 / r.Raw!.Value.P99 > RatioTarget || r.Game.P50 / r.Raw.Value.P50 > RatioTarget) missed.Add("game/raw over 1.10");
            if (r.Bytes > 0) missed.Add("allocates");
            if (r.Covered && r.Game.P50 > busiest / 2) missed.Add(string.Create(CultureInfo.InvariantCulture, $"over half the busiest 3D view ({busiest / 2:0.0} ms)"));
            Console.WriteLine($"{r.Screen,-14} {(missed.Count == 0 ? "met" : "missed: " + string.Join("; ", missed))}");
        }
    }
}

/// <summary>The colour walk's first tank in the sight and the sprayer on, its meter never filling, so every frame is alike.</summary>
static class ColourWalk
{
    public static bool Spraying(Scene scene)
    {
        var walkers = new List<FestivalArcher.Game.Walk.Walker>();
        var tanks = new List<FestivalArcher.Game.Walk.ColourTank>();
        scene.FindComponents(walkers);
        scene.FindComponents(tanks);
        var walker = walkers.FirstOrDefault(w => w.Owner.ActiveInHierarchy);
        var live = tanks.Where(t => t.Owner.ActiveInHierarchy).ToList();
        if (walker == null || live.Count == 0) return false;
        foreach (var t in live) t.hitsToFill = int.MaxValue;
        var d = live[0].Owner.Position - walker.Owner.Position;
        scene.Input.TurnView(new System.Numerics.Vector2(MathF.Atan2(d.X, d.Z) * 180 / MathF.PI - walker.Yaw, 0));
        scene.Input.SetKey(FestivalArcher.Game.Walk.WalkActions.Spray.DefaultKey, true);
        return true;
    }
}
