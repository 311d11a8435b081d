/*
 * Makes the game crash on purpose and checks what is left behind: one report file in the data
 * folder, a message for the player and a save that still opens. WinLevel1 first puts real progress
 * on disk, then a run is told to crash at a set frame, either from the command line or in the
 * window. OnlyReport finds the report and AssertProgressIntact reads the save back. Two further
 * tests call CrashReport.Write directly, for a long log and for a folder that cannot be written.
 */
using FestivalArcher.Game.State;
using FestivalArcher.Hosts.Window;
using Microsoft.Data.Sqlite;

namespace FestivalArcher.Hosts.Tests;

/// <summary>A forced crash on the real game: a report beside the save, the player told, the progress untouched.</summary>
public sealed class CrashReportTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>A player who has won level 1: 1015 coins and level 2 open, on disk.</summary>
    void WinLevel1()
    {
        // The level is played from its script, so the save that the crash must spare is one the
        // game wrote itself.
        var options = new HostOptions { Headless = true, Script = Path.Combine(SourceTree.Root(), "scripts", "level1.script"), DataDir = dir.Path };
        var output = new StringWriter();
        Assert.True(HeadlessHost.Run(options, output, output) == 0, output.ToString());
    }

    string OnlyReport()
    {
        // Fails on a second report as well as on none, so one crash must leave exactly one file.
        var reports = Directory.GetFiles(dir.Path, CrashReport.FilePrefix + "*.txt");
        return Assert.Single(reports);
    }

    void AssertProgressIntact()
    {
        string db = dir.File("progress.db");
        using (var c = SaveFiles.OpenReadOnly(db))
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", cmd.ExecuteScalar());
        }
        // Disposed connections stay in a pool with the database file open. Clearing the pool lets
        // go of the file before it is read and opened again below.
        SqliteConnection.ClearAllPools();
        Assert.Equal(1015, SaveFiles.ReadCommitted(db, SaveKeys.savecoinscore));
        Assert.Equal(1, SaveFiles.ReadCommitted(db, SaveKeys.savelevel));
        // the next start plays on it, nothing set aside
        using var opened = StoreOpener.Open(dir.Path, "test", new DebugLog());
        Assert.Null(opened.Notice);
        Assert.Equal(1015, opened.Store.GetInt(SaveKeys.savecoinscore, 0));
        Assert.Empty(Directory.GetFiles(dir.Path, "progress.db.damaged-*"));
    }

    [Fact]
    public void A_forced_crash_from_the_command_line_writes_the_report_and_keeps_the_progress()
    {
        WinLevel1();

        // Frame 90 comes long before the limit of 600, so the run can only end there through the
        // crash.
        int exit = CommandLine.Run(["--headless", "--data-dir", dir.Path, "--frames", "600", "--dev-crash-at", "90"]);

        Assert.Equal(CrashReport.ExitCrashed, exit);
        string report = File.ReadAllText(OnlyReport());
        Assert.StartsWith("Festival Archer " + SourceTree.Version() + Environment.NewLine, report);
        Assert.Contains("System: " + System.Runtime.InteropServices.RuntimeInformation.OSDescription, report);
        Assert.Contains(nameof(ForcedCrashException) + ": forced crash at frame 90", report);
        // the log's end, the run's own first line among it
        Assert.Contains("lines of the debug log:" + Environment.NewLine + AppIdentity.Banner, report);
        AssertProgressIntact();
    }

    [Fact]
    public void The_report_carries_only_the_end_of_a_long_log()
    {
        var lines = Enumerable.Range(0, 500).Select(i => "line " + i).ToArray();
        File.WriteAllLines(dir.File(AppIdentity.LogFileName), lines);

        CrashReport.Write(dir.Path, new InvalidOperationException("boom"), TextWriter.Null, out string? path);

        Assert.Equal(lines[^CrashReport.LogLines..], CrashReport.TailOfLog(dir.File(AppIdentity.LogFileName)));
        string report = File.ReadAllText(path!);
        Assert.Contains("line 499", report);
        Assert.DoesNotContain("line 459" + Environment.NewLine, report);
        Assert.Contains("System.InvalidOperationException: boom", report);
    }

    [Fact]
    public void A_data_folder_that_cannot_take_the_report_gets_it_on_the_console()
    {
        // A plain file stands where the folder should be, so no report can be created below it;
        // the path comes back null and the text goes to the console.
        string blocked = dir.File("not-a-folder");
        File.WriteAllText(blocked, "");
        var console = new StringWriter();

        string told = CrashReport.Write(blocked, new InvalidOperationException("boom"), console, out string? path);

        Assert.Null(path);
        Assert.Contains("could not be saved", told);
        Assert.Contains("System.InvalidOperationException: boom", console.ToString());
    }

    [WindowFact]
    public void A_crash_in_the_window_says_on_screen_where_the_report_is()
    {
        WinLevel1();
        var options = new HostOptions { NoAudio = true, DataDir = dir.Path, Width = 640, Height = 360, SizeGiven = true, Frames = 600, CrashAtFrame = 10 };
        var scene = HostRunner.CreateScene(options);
        int exit;
        IReadOnlyList<string>? shown;
        using (scene)
        using (var host = new WindowHost(scene, options))
        {
            exit = host.RunLoop();
            // Read while the host still exists. Both host and scene are disposed before the
            // checks, since AssertProgressIntact opens the same save again.
            shown = host.CrashLines;
        }

        Assert.Equal(CrashReport.ExitCrashed, exit);
        Assert.NotNull(shown);
        Assert.Contains(OnlyReport(), shown);
        Assert.Contains("Your saved progress is kept.", shown);
        AssertProgressIntact();
    }
}
