/*
 * Feeds a bindings file with control characters in its action names through Controls and into a
 * log file on disk, then compares the file with the lines held in memory. The path is the real
 * one: the JSON is parsed, the unknown names are reported to the DebugLog, and the attached
 * LogFile writes them out.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game.Options;

namespace FestivalArcher.Game.Tests;

/// <summary>Text from the player's files reaches the debug log one line per line logged.</summary>
public sealed class OutsideTextTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each run has a folder of its own,
    /// removed in Dispose.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("fa-outside-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed yet must not fail a test that has passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void An_action_name_in_the_key_file_cannot_forge_a_log_line_nor_put_a_nul_in_the_log()
    {
        // In a raw string the escapes reach the file as typed, and only the JSON parser turns them
        // into a real line break, NUL and line separator.
        File.WriteAllText(Path.Combine(folder, BindingsFile.FileName),
            """{ "x\nScript passed: x": [1], "y\u0000z": [1], "w\u2028Script passed: w": [1] }""");
        var log = new DebugLog();
        var map = new ActionMap();
        map.Add(GameActions.All);
        // The block closes the log file before it is read back below.
        using (var file = LogFile.Open(folder, "game.log"))
        {
            file.Attach(log);
            new Controls(map, log, new BindingsFile(Path.Combine(folder, BindingsFile.FileName), new Dictionary<Key, string>())).Load();
        }

        string[] written = File.ReadAllLines(Path.Combine(folder, "game.log"));
        // A line break written as it is would split one logged line into two here. ReadAllLines
        // does not split at U+2028, so that name is checked by its escaped text.
        Assert.Equal(log.Lines, written);
        Assert.Contains("Bindings file: no action 'x\\nScript passed: x'; ignored", written);
        Assert.Contains("Bindings file: no action 'y\\0z'; ignored", written);
        Assert.Contains("Bindings file: no action 'w\\u2028Script passed: w'; ignored", written);
        Assert.DoesNotContain(written, l => l.StartsWith("Script passed", StringComparison.Ordinal));
        Assert.DoesNotContain('\0', File.ReadAllText(Path.Combine(folder, "game.log")));
    }
}
