/*
 * Runs the game's command line inside the test process and checks three things a caller sees: the
 * exit code, the console text and the files left in the data folder. Most tests go through Run,
 * which swaps the console writers, adds a private data folder and hands back the code with both
 * texts. Script tests first write their text with ScriptFile. The last two tests instead pass
 * CommandLine.Run a function in place of the host, so they see the parsed options and start no
 * game. The tests share no files, because each one gets its own temporary folder.
 */
using FestivalArcher.Engine;
using FestivalArcher.Hosts;

namespace FestivalArcher.Hosts.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, every row of a theory included, so the folder is
/// fresh each time and Dispose removes it with all the case wrote.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("fa-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    string ScriptFile(string text)
    {
        // The name comes from the number of files already there: the first script is s0.txt, the
        // next s1.txt. Subfolders such as data are not counted.
        var path = Path.Combine(dir, $"s{Directory.GetFiles(dir).Length}.txt");
        File.WriteAllText(path, text);
        return path;
    }

    (int exit, string output, string error) Run(params string[] args)
    {
        // never touch the real player's data folder
        if (!args.Contains("--data-dir")) args = [.. args, "--data-dir", Path.Combine(dir, "data")];
        // The console writers belong to the whole process, so the old ones are kept and put back
        // in the finally block even when the run throws. Without that, later tests would write
        // into these buffers.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            int exit = CommandLine.Run(args);
            return (exit, o.ToString(), e.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    [Theory]
    [InlineData("# menu\nexpect shown play\nexpect text title Nope\npress play\nexpect log play\n", null, 1, "line 3: expect text title Nope: the text is \"Festival Archer\"")]
    [InlineData("expect shown play\npress play\nexpect shown levels-back\n", null, 0, "script passed: 3 lines")]
    [InlineData("wait 1\nexpect shown play\n", "5", 1, "line 1: wait 1: stopped at the frame limit (5 frames)")]
    public void A_headless_script_run_exits_with_the_runners_code_and_names_failing_lines(string script, string? frames, int expectedExit, string expectedOutput)
    {
        var args = new List<string> { "--headless", "--script", ScriptFile(script) };
        if (frames != null) args.AddRange(["--frames", frames]);

        var (exit, output, error) = Run([.. args]);

        // Assert.True with a message, not Assert.Equal, so that a failure shows what the run
        // printed.
        Assert.True(expectedExit == exit, output + error);
        Assert.Contains(expectedOutput, output);
    }

    [Fact]
    public void The_same_seed_and_script_print_the_same_debug_lines()
    {
        var file = ScriptFile("press play\nwait 1\npress level-1\nwait 2\nexpect log teleporter1Status\n");

        // Both runs use the same data folder under dir, so the second starts on whatever the first
        // left there and must still print the same text.
        var first = Run("--headless", "--seed", "5", "--verbose", "--script", file);
        var second = Run("--headless", "--seed", "5", "--verbose", "--script", file);

        Assert.Equal(0, first.exit);
        // Line endings are made alike first, because the text looked for ends in a bare "\n" to
        // show that the debug line stops right there.
        Assert.Contains("teleporter1Status\n", first.output.ReplaceLineEndings("\n"));
        Assert.Equal(first.output, second.output);
    }

    [Fact]
    public void A_missing_script_is_reported_and_nothing_runs()
    {
        var missing = Path.Combine(dir, "nope.txt");

        var (exit, output, error) = Run("--headless", "--script", missing);

        // A missing script has its own code, apart from the 1 of a script that fails and the 2 of
        // one that is too large.
        Assert.Equal(66, exit);
        Assert.Contains(missing, error);
        Assert.DoesNotContain("script passed", output);
    }

    [Fact]
    public void Without_a_script_the_headless_host_runs_the_asked_frames_and_sums_up()
    {
        var (exit, output, _) = Run("--headless", "--frames", "30");

        Assert.Equal(0, exit);
        // The headless clock steps 1/60 s a frame, so 30 frames make 0.50 s whatever the real time
        // taken.
        Assert.Contains("headless: 30 frames, 0.50 s of game time", output);
    }

    [Fact]
    public void A_damaged_save_is_set_aside_and_the_game_still_runs_and_saves()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var garbage = new byte[4096];
        // A fixed seed gives the same 4096 bytes on every run, and they are kept to compare with
        // the file set aside.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(Path.Combine(data, StoreOpener.FileName), garbage);

        var (exit, output, _) = Run("--headless", "--frames", "10", "--data-dir", data);

        Assert.Equal(0, exit);
        Assert.Contains("notice: Your saved progress was damaged and has been set aside", output);
        Assert.Contains("headless: 10 frames", output);
        // Exactly one file is set aside, byte for byte the damaged one, so nothing of the player's
        // is lost.
        var aside = Assert.Single(Directory.GetFiles(data, StoreOpener.FileName + ".damaged-*"));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        // The usual file name must hold a working store again, shown by a write and a read after
        // the run.
        using var store = new SqliteStore(Path.Combine(data, StoreOpener.FileName));
        store.SetInt("savecoinscore", 5);
        Assert.Equal(5, store.GetInt("savecoinscore"));
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_says_so_and_exits_without_touching_it()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var log = Path.Combine(data, AppIdentity.LogFileName);
        // This store stays open until the test ends, and holding it is what makes the folder count
        // as in use.
        using var first = StoreOpener.Open(data, "first", new DebugLog());
        first.Store.SetInt("savecoinscore", 1015);
        // Known text is planted as the log, so the checks below catch a second copy that
        // overwrites it or moves it to ".old".
        File.WriteAllText(log, "the first copy's log");

        var (exit, output, error) = Run("--headless", "--frames", "10", "--data-dir", data);

        Assert.Equal(HostRunner.ExitFolderInUse, exit);
        Assert.Contains($"Another copy of the game is already using the data folder {data}.", error);
        Assert.DoesNotContain("headless:", output);
        Assert.Equal("the first copy's log", File.ReadAllText(log));
        Assert.False(File.Exists(log + ".old"));
        Assert.Equal(1015, first.Store.GetInt("savecoinscore"));
    }

    [Fact]
    public void A_data_folder_named_with_a_line_break_stays_on_one_line_in_what_the_player_is_told()
    {
        var data = Path.Combine(dir, "data\nnotice: all is well");
        string shown = data.Replace("\n", "\\n", StringComparison.Ordinal);
        Directory.CreateDirectory(data);
        // The block ends the first copy's hold on the folder before the next part of the test.
        using (var first = StoreOpener.Open(data, "first", new DebugLog()))
        {
            var (exit, _, error) = Run("--headless", "--frames", "1", "--data-dir", data);
            Assert.Equal(HostRunner.ExitFolderInUse, exit);
            Assert.StartsWith($"Another copy of the game is already using the data folder {shown}.", error, StringComparison.Ordinal);
            // TrimEnd drops the closing line end, so a single piece is left only if the folder's
            // own line break was printed escaped.
            Assert.Single(error.TrimEnd().Split('\n'));
        }

        // a file where the folder should be: progress kept in memory, and the notice says where
        File.WriteAllText(Path.Combine(dir, "file\nnotice: x"), "");
        // A folder cannot be made below a plain file, so this data folder can never come to exist.
        var blocked = Path.Combine(dir, "file\nnotice: x", "data");
        var (code, output, _) = Run("--headless", "--frames", "1", "--data-dir", blocked);
        Assert.Equal(0, code);
        // The name itself contains "notice: x" after its line break. Printed raw, it would start a
        // second line with "notice:" and Single would fail.
        var notice = Assert.Single(output.Split('\n'), l => l.StartsWith("notice:", StringComparison.Ordinal));
        Assert.Contains(blocked.Replace("\n", "\\n", StringComparison.Ordinal), notice, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/dev/zero")] // no end and no length
    [InlineData("5 MB of good lines")]
    public void A_script_too_large_to_be_one_is_refused_with_code_2_before_anything_runs(string what)
    {
        string path = what;
        // A value that starts with a slash is used as a path; the other only labels the case, and
        // its file is written here.
        if (!what.StartsWith('/'))
        {
            path = Path.Combine(dir, "huge.script");
            // Each line is 9 bytes, so 5242880 / 9 + 1 = 582543 lines make 5242887 bytes, over the
            // 4 MB limit. Every line is valid by itself, which leaves size as the only ground for
            // refusal.
            File.WriteAllText(path, string.Concat(Enumerable.Repeat("wait 0.1\n", 5 * 1024 * 1024 / 9 + 1)));
        }
        else if (!File.Exists(path)) return; // not on this system

        var (exit, output, error) = Run("--headless", "--script", path);

        Assert.Equal(2, exit);
        Assert.Contains($"the script '{path}' is larger than 4 MB: not a script", error);
        Assert.Empty(output);
    }

    [Fact]
    public void A_binary_file_as_script_is_refused_after_ten_bad_lines_without_echoing_it()
    {
        // 256 KB is well under the size limit, so the refusal has to come from reading the lines.
        var bytes = new byte[256 * 1024];
        new Random(5).NextBytes(bytes);
        var path = Path.Combine(dir, "binary.script");
        File.WriteAllBytes(path, bytes);

        var (exit, output, _) = Run("--headless", "--script", path);

        Assert.Equal(1, exit);
        var failures = output.Split('\n').Where(l => l.StartsWith("line ", StringComparison.Ordinal)).ToList();
        Assert.Equal(10, failures.Count);
        // A carriage return is let through because splitting on "\n" leaves one at the end of each
        // line where line ends are "\r\n".
        Assert.All(failures, l => Assert.DoesNotContain(l, c => char.IsControl(c) && c != '\r'));
        Assert.Contains("more lines do not parse: reading stopped after 10", output);
        Assert.Contains("the script was not run", output);
        Assert.True(output.Length < 4000, $"{output.Length} characters of output");
    }

    [Fact]
    public void Help_lists_the_flags_and_succeeds()
    {
        var (exit, output, _) = Run("--help");

        Assert.Equal(0, exit);
        Assert.Contains("--script", output);
        Assert.Contains("--headless", output);
    }

    /// <summary>
    /// The rows cover malformed values, well-formed ones out of range (100x100, 601, 1001), a
    /// decimal comma, NaN and infinity, and an unknown flag. The limits 600 and 1000 themselves are
    /// accepted in the tests below.
    /// </summary>
    [Theory]
    [InlineData("--size", "12x")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "wide")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "many")]
    [InlineData("--ad-fill", "1.5")]
    [InlineData("--ad-fill", "-0.1")]
    [InlineData("--ad-fill", "NaN")]
    [InlineData("--ad-fill", "half")]
    [InlineData("--ad-fill", "0,5")]
    [InlineData("--ad-latency", "-1")]
    [InlineData("--ad-latency", "601")]
    [InlineData("--ad-latency", "Infinity")]
    [InlineData("--ad-interval", "-1")]
    [InlineData("--ad-interval", "600.5")]
    [InlineData("--ad-interval", "often")]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "1001")]
    [InlineData("--fps", "2.5")]
    [InlineData("--fps", "99999999999")]
    [InlineData("--fps", "fast")]
    [InlineData("--bogus", "1")]
    public void A_bad_flag_value_fails_before_anything_runs(string flag, string value)
    {
        var (exit, output, error) = Run("--headless", flag, value);

        Assert.Equal(CommandLine.ExitBadFlag, exit);
        Assert.DoesNotContain("headless:", output);
        Assert.Contains(flag, error);
    }

    /// <summary>
    /// Null stands for a flag that was not given, so an explicit 0 must arrive as 0 and not as
    /// null.
    /// </summary>
    [Theory]
    [InlineData("", null, null, null, false)]
    [InlineData("--ad-fill 0", 0f, null, null, false)]
    [InlineData("--ad-fill 1 --ad-latency 0 --ad-interval 0", 1f, 0f, 0f, false)]
    [InlineData("--ad-fill 0.25 --ad-latency 2.5 --dev", 0.25f, 2.5f, null, true)]
    [InlineData("--ad-latency 600 --ad-interval 600", null, 600f, 600f, false)]
    public void Ad_and_developer_flags_reach_the_host(string args, float? fill, float? latency, float? interval, bool dev)
    {
        HostOptions? seen = null;
        var argv = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        // The function takes the host's place: it keeps the options and its 0 becomes the exit
        // code.
        int exit = CommandLine.Run(argv, o => { seen = o; return 0; });

        Assert.Equal(0, exit);
        Assert.NotNull(seen);
        Assert.Equal(fill, seen.AdFill);
        Assert.Equal(latency, seen.AdLatency);
        Assert.Equal(interval, seen.AdInterval);
        Assert.Equal(dev, seen.Dev);
    }

    [Theory]
    [InlineData("", 60)]
    [InlineData("--fps 0", 0)]
    [InlineData("--fps 144", 144)]
    [InlineData("--fps 1000", 1000)]
    public void The_frame_rate_flag_reaches_the_host(string args, int fps)
    {
        HostOptions? seen = null;

        int exit = CommandLine.Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), o => { seen = o; return 0; });

        Assert.Equal(0, exit);
        // If the host function were never called, seen would be null and the comparison would fail
        // too.
        Assert.Equal(fps, seen?.Fps);
    }
}
