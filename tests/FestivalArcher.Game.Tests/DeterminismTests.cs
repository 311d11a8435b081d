using FestivalArcher.Engine;
using FestivalArcher.Hosts;
using Xunit.Abstractions;

namespace FestivalArcher.Game.Tests;

/// <summary>The tour script as the command line runs it, each time on a fresh data folder: one seed, one game.</summary>
public sealed class DeterminismTests(ITestOutputHelper output) : IDisposable
{
    readonly List<string> dirs = new();

    public void Dispose()
    {
        foreach (var d in dirs) Directory.Delete(d, true);
    }

    sealed record Played(int Exit, string Output, string[] Log, string[] Stored);

    Played Play(int seed, string script = "tour.script", float adFill = 0.5f)
    {
        string dir = Directory.CreateTempSubdirectory("fa-tour-").FullName;
        dirs.Add(dir);
        var said = new StringWriter();
        // half the ads fill and none is capped, so the seed decides which ones come
        var options = new HostOptions
        {
            Headless = true, Script = Path.Combine(SceneScriptTests.Repository(), "scripts", script),
            DataDir = dir, Seed = seed, AdFill = adFill, AdInterval = 0,
        };
        int exit = HeadlessHost.Run(options, said, said);
        var log = File.ReadAllLines(Path.Combine(dir, AppIdentity.LogFileName));
        using var opened = StoreOpener.Open(dir, "test", new DebugLog());
        var stored = SaveKeys.All.Select(k => opened.Store.HasKey(k) ? $"{k}={opened.Store.GetInt(k)}" : k + " unset").ToArray();
        return new Played(exit, said.ToString(), log, stored);
    }

    static int FirstDifference(string[] a, string[] b)
    {
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return i;
        return a.Length == b.Length ? -1 : Math.Min(a.Length, b.Length);
    }

    static string Line(string[] log, int i) => i < log.Length ? $"'{log[i]}'" : "the end";

    [Fact]
    public void The_tour_played_twice_with_one_seed_writes_the_same_debug_log_and_stores_the_same_values()
    {
        var first = Play(8);
        var second = Play(8);

        Assert.True(first.Exit == 0, first.Output);
        Assert.True(second.Exit == 0, second.Output);
        // nothing is stripped: the log carries no path, time or other per-run value
        int at = FirstDifference(first.Log, second.Log);
        if (at >= 0) Assert.Fail($"the logs part at line {at + 1}: {Line(first.Log, at)} against {Line(second.Log, at)}");
        Assert.Equal(first.Stored, second.Stored);
        output.WriteLine($"{first.Log.Length} debug lines; stored: {string.Join(", ", first.Stored)}");

        // the seed mattered: some ads filled and some did not
        Assert.Contains("HandleInterstitialOpened event received", first.Log);
        Assert.Contains(first.Log, l => l.EndsWith("No fill: the network had no ad for this request", StringComparison.Ordinal));
        Assert.Contains($"{SaveKeys.savecoinscore}=590", first.Stored);

        // so another seed plays otherwise: the same comparison can fail
        var other = Play(3);
        int parted = FirstDifference(first.Log, other.Log);
        if (parted < 0) Assert.Fail("seed 3 wrote the same log as seed 8");
        output.WriteLine($"seed 3 parts at line {parted + 1}: {Line(first.Log, parted)} against {Line(other.Log, parted)}");
    }

    [Fact]
    public void The_fight_played_twice_with_one_seed_writes_the_same_debug_log()
    {
        // every ad fills, so the death's interstitial comes as the script expects
        var first = Play(0, "fight.script", 1);
        var second = Play(0, "fight.script", 1);

        Assert.True(first.Exit == 0, first.Output);
        int at = FirstDifference(first.Log, second.Log);
        if (at >= 0) Assert.Fail($"the logs part at line {at + 1}: {Line(first.Log, at)} against {Line(second.Log, at)}");
        Assert.Equal(first.Stored, second.Stored);
        Assert.Contains("killnumber1", first.Log);
        Assert.Contains("enemyhit", first.Log);

        // the pool's picks follow the seed: another one plays otherwise
        var other = Play(5, "fight.script", 1);
        if (FirstDifference(first.Log, other.Log) < 0) Assert.Fail("seed 5 wrote the same log as seed 0");
        output.WriteLine($"{first.Log.Length} debug lines");
    }
}
