/*
 * Starts the headless game as its own process on a fresh data folder, with a script that opens
 * level 1 and then waits, and polls the save database from outside until the level counter reads
 * 1. It then kills the process and reopens the folder through StoreOpener, which must give the
 * value back from a persistent store with no notice.
 */
using System.Diagnostics;
using FestivalArcher.Engine;

namespace FestivalArcher.Hosts.Tests;

/// <summary>The real executable killed right after it stored something.</summary>
public class GameKillTests
{
    [Fact]
    public async Task A_value_written_just_before_the_game_is_killed_is_there_at_the_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("fa-crash-").FullName;
        var script = Path.Combine(dir, "play.script");
        File.WriteAllText(script, "press play\npress level-1\nwait 600\n");
        var dll = Path.Combine(AppContext.BaseDirectory, "FestivalArcher.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--headless", "--script", script, "--data-dir", dir }) psi.ArgumentList.Add(a);
        var db = Path.Combine(dir, StoreOpener.FileName);

        using (var p = Process.Start(psi)!)
        {
            // Both pipes are drained while the game runs, since a full pipe that nobody reads
            // would block the child.
            var stdout = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (SaveFiles.ReadCommitted(db, "increaseplaylevel") != 1)
            {
                if (p.HasExited) Assert.Fail("the game stopped before it stored the level: " + await stdout);
                await Task.Delay(20, timeout.Token);
            }
            p.Kill(entireProcessTree: true); // no shutdown, no dispose: as a crash would leave it
            await p.WaitForExitAsync(timeout.Token);
        }

        var log = new DebugLog();
        using var reopened = StoreOpener.Open(dir, "after-crash", log);
        Assert.Null(reopened.Notice);
        Assert.True(reopened.Persistent);
        // The default of -1 tells a missing key from a stored number.
        Assert.Equal(1, reopened.Store.GetInt("increaseplaylevel", -1));
    }
}
