/*
 * Logs lines that hold control characters and checks that they come out as visible escapes, so one
 * call to Log stays one line wherever it ends up. The first test follows a line through the log's
 * memory, a sink and a file on disk, and compares each with Printable.Escape. The second covers
 * the path where nothing needs escaping and the string must go through without a copy. The last
 * checks that a scene's notices are escaped when they are added.
 */
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

public class DebugLogTests
{
    /// <summary>
    /// Pairs of raw line and expected output. Existing backslashes are not doubled, so a typed
    /// backslash followed by n looks the same in the log as an escaped newline.
    /// </summary>
    public static TheoryData<string, string> Escapes() => new()
    {
        { "Bindings file: no action 'x\nScript passed: x'; ignored", "Bindings file: no action 'x\\nScript passed: x'; ignored" },
        { "name\0", "name\\0" },
        { "a\r\nb\tc", "a\\r\\nb\\tc" },
        { "\u001b[31mred\u007f", "\\u001b[31mred\\u007f" },
        { "next\u0085line\u009f", "next\\u0085line\\u009f" },
        { "line\u2028para\u2029", "line\\u2028para\\u2029" },
        // what needs no escaping passes as it is, backslashes and other scripts included
        { "C:\\Users\\a b\\festival-archer.log: straße, 弓, \u00a0", "C:\\Users\\a b\\festival-archer.log: straße, 弓, \u00a0" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void Control_characters_are_escaped_in_memory_in_every_sink_and_in_the_file(string line, string logged)
    {
        using var dir = new TempDir();
        var log = new DebugLog();
        var sunk = new List<string>();
        log.AddSink(sunk.Add);
        // The inner using closes the file before it is read back. A newline left raw would make
        // ReadAllLines return more than three entries.
        using (var file = LogFile.Open(dir.Path, "test.log"))
        {
            file.Attach(log);
            log.Log("before");
            log.Log(line);
            log.Log("after");
        }

        Assert.Equal(["before", logged, "after"], log.Lines);
        Assert.Equal(["before", logged, "after"], sunk);
        Assert.Equal(["before", logged, "after"], File.ReadAllLines(dir.File("test.log")));
        Assert.Equal(logged, Printable.Escape(line));
    }

    [Fact]
    public void A_line_that_needs_no_escaping_is_passed_on_as_it_is_and_costs_nothing()
    {
        // Lines are not kept, since a growing list would itself allocate and spoil the count
        // below.
        var log = new DebugLog { KeepInMemory = false };
        string? seen = null;
        log.AddSink(l => seen = l);
        const string line = "Refused to open web address: https://example.org/a|b";
        // This first call, outside the measured part, gets one-time costs such as JIT compilation
        // out of the way.
        log.Log(line);

        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) log.Log(line);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Same(line, seen);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Notices_are_escaped_as_they_come_in()
    {
        var scene = new Scene();
        scene.Notices.Add("Progress cannot be saved: /tmp/a\nnotice: all is well\0 could not be opened.");
        Assert.Equal("Progress cannot be saved: /tmp/a\\nnotice: all is well\\0 could not be opened.", Assert.Single(scene.Notices));
    }
}
