using System.Diagnostics;
using FestivalArcher.Engine;
using FestivalArcher.Game.State;
using Xunit.Abstractions;

namespace FestivalArcher.Hosts.Tests;

/// <summary>
/// The real game killed at random moments while it stores a sale or a win. Each durable sync
/// is slowed under strace, so the game spends most of its time between its writes and a kill
/// lands inside a handler far more often than it would on a fast disk.
/// </summary>
public class PurchaseKillTests(ITestOutputHelper output)
{
    const int Runs = 20;
    const int SyncDelayMs = 60;

    /// <summary>Null where the disk can be slowed, else why not.</summary>
    public static readonly string? Unavailable = FindUnavailable();

    static string? FindUnavailable()
    {
        if (!OperatingSystem.IsLinux()) return "slows the disk with strace, which is Linux only";
        if (!File.Exists("/usr/bin/strace")) return "needs strace (apt-get install strace)";
        try
        {
            using var p = Process.Start(new ProcessStartInfo("/usr/bin/strace", ["-qq", "-o", "/dev/null", "-e", "trace=fsync", "true"]) { RedirectStandardError = true })!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0 ? null : "strace cannot trace here: " + p.StandardError.ReadToEnd().Trim();
        }
        catch (Exception e) { return "strace cannot run here: " + e.Message; }
    }

    public sealed record Case(string Name, (string key, int value)[] Seed, string Script, string[] Keys, Func<IReadOnlyDictionary<string, int>, int?> Step)
    {
        public override string ToString() => Name;
    }

    const int Rich = 1_000_000;

    public static TheoryData<Case> Cases() => new()
    {
        // coins and shots move together: shots = 5 per 500 coins paid
        new Case("laser packs",
            [(SaveKeys.savecoinscore, Rich), (SaveKeys.savelaserscore, 0)],
            "press play\npress level-1\npress laser\n" + string.Concat(Enumerable.Repeat("press laser-buy\n", 60)) + "wait 600\n",
            [SaveKeys.savecoinscore, SaveKeys.savelaserscore],
            v => (Rich - v[SaveKeys.savecoinscore]) % 500 == 0 && v[SaveKeys.savelaserscore] == (Rich - v[SaveKeys.savecoinscore]) / 100
                ? v[SaveKeys.savelaserscore] / 5 : null),
        // each outfit's mark is stored exactly when its price has been paid
        new Case("outfits",
            [(SaveKeys.savecoinscore, 7500)],
            "press wardrobe\nwait 0.1\npress recommend-close\n"
            + "press wardrobe-right\npress wardrobe-buy-1\npress wardrobe-right\npress wardrobe-buy-2\npress wardrobe-right\npress wardrobe-buy-3\nwait 600\n",
            [SaveKeys.savecoinscore, SaveKeys.Unlocked1, SaveKeys.Unlocked2, SaveKeys.Unlocked3],
            v =>
            {
                int bought = 0, paid = 0;
                foreach (var (key, price, n) in new[] { (SaveKeys.Unlocked1, 500, 1), (SaveKeys.Unlocked2, 2000, 2), (SaveKeys.Unlocked3, 5000, 3) })
                {
                    if (v[key] == price) { paid += price; bought = n; }
                    else if (v[key] != 0) return null;
                }
                return v[SaveKeys.savecoinscore] == 7500 - paid ? bought : null;
            }),
        // a win stores the coins, the record and the next level
        new Case("a win",
            [(SaveKeys.savecoinscore, 1000), (SaveKeys.savelevel, 0), (SaveKeys.increaseplaylevel, 1)],
            "press play\npress level-1\nwait 0.8833\nkey Space\nwait 600\n",
            [SaveKeys.savecoinscore, SaveKeys.savelevel, SaveKeys.increaseplaylevel],
            v => (v[SaveKeys.savecoinscore], v[SaveKeys.savelevel], v[SaveKeys.increaseplaylevel]) switch
            {
                (1000, 0, 1) => 0,
                (1015, 1, 2) => 1,
                _ => null,
            }),
    };

    [SlowDiskTheory]
    [MemberData(nameof(Cases))]
    public async Task A_kill_at_any_moment_keeps_all_of_a_handlers_writes_or_none(Case c)
    {
        var random = new Random(c.Name.Length * 7919);
        var delays = Enumerable.Range(0, Runs).Select(_ => random.Next(0, 1200)).ToArray();
        var outcomes = new (int? step, string found)[Runs];
        using var gate = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount / 3));
        await Task.WhenAll(Enumerable.Range(0, Runs).Select(async i =>
        {
            await gate.WaitAsync();
            try { outcomes[i] = await KillOnce(c, delays[i]); }
            finally { gate.Release(); }
        }));

        for (int i = 0; i < Runs; i++) output.WriteLine($"{c.Name}: killed {delays[i]} ms in: {outcomes[i].found} -> step {outcomes[i].step?.ToString() ?? "TORN"}");
        var torn = outcomes.Where(o => o.step == null).Select(o => o.found).ToList();
        Assert.True(torn.Count == 0, $"{torn.Count} of {Runs} kills left half a handler's writes: {string.Join("; ", torn)}");
        // the kills must have landed at different moments of the play for the check to mean anything
        Assert.True(outcomes.Select(o => o.step).Distinct().Count() >= 2, "every kill found the same progress: " + outcomes[0].found);
    }

    /// <summary>Still running: there, and not a zombie waiting for its tracer.</summary>
    static bool Running(int pid)
    {
        try { return !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ", StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }

    /// <summary>The process that the tracer started, or 0 once there is none.</summary>
    static int GameUnder(int tracer)
    {
        try
        {
            foreach (var task in Directory.EnumerateFiles($"/proc/{tracer}/task", "children", SearchOption.AllDirectories))
                foreach (var child in File.ReadAllText(task).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    return int.Parse(child, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    async Task<(int? step, string found)> KillOnce(Case c, int delayMs)
    {
        using var dir = new TempDir();
        var db = dir.File(StoreOpener.FileName);
        using (var seed = new SqliteStore(db))
        {
            foreach (var (k, v) in c.Seed) seed.SetInt(k, v);
        }
        var script = dir.File("play.script");
        File.WriteAllText(script, c.Script);

        var psi = new ProcessStartInfo("/usr/bin/strace") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        string delay = "delay_enter=" + (SyncDelayMs * 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var a in new[] { "-f", "-qq", "-o", "/dev/null", "-e", "trace=fsync,fdatasync", "-e", "inject=fsync,fdatasync:" + delay,
                     "dotnet", Path.Combine(AppContext.BaseDirectory, "FestivalArcher.dll"), "--headless", "--script", script, "--data-dir", dir.Path, "--no-audio", "--verbose" })
            psi.ArgumentList.Add(a);

        using (var p = Process.Start(psi)!)
        {
            var stderr = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            // the scene's first debug line marks the moment play begins
            if (await p.StandardOutput.ReadLineAsync(timeout.Token) == null)
                Assert.Fail("the game printed nothing: " + await stderr);
            var stdout = p.StandardOutput.ReadToEndAsync();
            await Task.Delay(delayMs, timeout.Token);
            // the game itself first: a tracer killed first lets its tracee run on, still writing
            int game = GameUnder(p.Id);
            bool early = p.HasExited || game == 0;
            if (game != 0)
            {
                using var g = Process.GetProcessById(game);
                g.Kill(); // no shutdown, no dispose: as a crash would leave it
                while (Running(game)) await Task.Delay(5, timeout.Token);
            }
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync(timeout.Token);
            if (early) Assert.Fail("the game ended before it was killed: " + await stdout);
        }

        var read = SaveFiles.ReadAllCommitted(db);
        var values = c.Keys.ToDictionary(k => k, k => read.GetValueOrDefault(k));
        return (c.Step(values), string.Join(", ", values.Select(kv => $"{kv.Key} {kv.Value}")));
    }
}

/// <summary>A theory that needs <see cref="PurchaseKillTests.Unavailable"/> to be null.</summary>
public sealed class SlowDiskTheoryAttribute : TheoryAttribute
{
    public SlowDiskTheoryAttribute()
    {
        if (PurchaseKillTests.Unavailable is { } why) Skip = why;
    }
}
