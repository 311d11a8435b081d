/*
 * Checks that LogFile writes log lines through to disk as they arrive, keeps the previous run's
 * file under the .old name, and swallows I/O failures. A DebugLog attached to a LogFile passes its
 * lines on. The tests compare the file's text with what was logged, or collect failure messages
 * through the told callback.
 */
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

public class StoreLogFileTests
{
    const string LogName = "festival-archer.log";

    static string ReadShared(string path)
    {
        // The log still holds the file open for writing, so the reader must share write access or
        // Windows refuses the open.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void Lines_reach_the_file_at_once_and_the_previous_run_is_kept_as_old()
    {
        using var dir = new TempDir();
        var path = dir.File(LogName);
        var log = new DebugLog();
        using (var first = LogFile.Open(dir.Path, LogName))
        {
            first.Attach(log);
            log.Log("hogya collision");
            log.Log("killnumber", 3);
            Assert.Equal("hogya collision\nkillnumber3\n".ReplaceLineEndings(), ReadShared(path));
        }

        using var second = LogFile.Open(dir.Path, LogName);
        second.Write("next run");
        Assert.Equal("next run" + Environment.NewLine, ReadShared(path));
        Assert.Equal("hogya collision\nkillnumber3\n".ReplaceLineEndings(), File.ReadAllText(path + ".old"));
    }

    /// <summary>
    /// Both overloads throw, because an inherited one would quietly store the bytes in memory and
    /// the failure would go untested.
    /// </summary>
    sealed class FailingStream : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    [Fact]
    public void Failing_io_never_reaches_the_game()
    {
        using var dir = new TempDir();
        var blocker = dir.File("file");
        File.WriteAllText(blocker, "");
        var told = new List<string>();
        // The parent of the requested folder is a regular file, so the folder cannot be created.
        using var unopenable = LogFile.Open(Path.Combine(blocker, "data"), LogName, told.Add);
        Assert.False(unopenable.IsOpen);
        unopenable.Write("nowhere to go");
        // the player's console hears why, once
        Assert.Single(told);
        Assert.StartsWith("The debug log " + Path.Combine(blocker, "data", LogName) + " could not be opened", told[0]);

        var log = new DebugLog();
        using var full = new LogFile(dir.File("full.log"), new FailingStream(), told.Add);
        full.Attach(log);
        log.Log("first");
        log.Log("second");
        Assert.False(full.IsOpen);
        Assert.Equal(["first", "second"], log.Lines);
        // One message came from the failed open and one from the first failed write; the second
        // logged line adds none.
        Assert.Equal(2, told.Count);
        Assert.Contains("could not be written", told[1]);
    }
}
