/*
 * Checks how DataFile, SettingsFile and BindingsFile treat a path that holds something other than
 * a plain writable file, along with size limits, links and check-only saves. A typical test puts
 * the odd entry in a TempDir, calls Read, Load or Save on it, then compares the returned value,
 * the reported text and what is left in the folder. A refused load falls back to defaults, 250 for
 * LatencyMs or null for key bindings, and logs one line; a refused save returns false with a
 * reason. Calls that might block on a pipe go through OddFiles.Within.
 */
using System.Text;
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

/// <summary>
/// The data folder's small files as a hostile machine leaves them: a named pipe, a link to
/// /dev/zero, a folder, a read-only file, a link to a file elsewhere. Nothing waits, nothing reads
/// without end, and nothing the player made is replaced.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DataFileTests
{
    /// <summary>
    /// The 40 differs from the default of 250, so a test can tell a file that was read from one
    /// that was passed over.
    /// </summary>
    static readonly string Json = """{ "LatencyMs": 40 }""";

    [OddFilesFact]
    public void A_named_pipe_is_refused_at_once_and_left_as_it_is()
    {
        using var dir = new TempDir();
        var pipe = dir.File("settings.json");
        OddFiles.MakePipe(pipe);

        // Opening a pipe that has no writer normally blocks, so a reader that simply opened the
        // path would hang here instead of returning a refusal.
        var content = OddFiles.Within("DataFile.Read", () => DataFile.Read(pipe, 1024), pipe);

        Assert.Equal(new DataFileContent(null, "is a named pipe, not a file"), content);
        Assert.True(OddFiles.IsPipe(pipe));
    }

    [OddFilesFact]
    public void Settings_in_a_named_pipe_give_the_defaults_and_a_debug_line_without_waiting()
    {
        using var dir = new TempDir();
        var pipe = dir.File("settings.json");
        OddFiles.MakePipe(pipe);
        var log = new DebugLog();

        var settings = OddFiles.Within("SettingsFile.Load", () => SettingsFile.Load<SampleSettings>(pipe, log), pipe);

        Assert.Equal(250, settings.LatencyMs);
        // Assert.Single checks that exactly one line was logged and hands it on for the
        // comparison, here and in the tests below.
        Assert.Equal($"Settings file {pipe} is a named pipe, not a file; using defaults", Assert.Single(log.Lines));
    }

    [OddFilesFact]
    public void Keys_in_a_named_pipe_give_the_defaults_and_a_debug_line_without_waiting()
    {
        using var dir = new TempDir();
        var pipe = dir.File(BindingsFile.FileName);
        OddFiles.MakePipe(pipe);
        var log = new DebugLog();

        var read = OddFiles.Within("BindingsFile.Read", () => new BindingsFile(pipe).Read(log), pipe);

        Assert.Null(read);
        Assert.Equal($"Bindings file {pipe} is a named pipe, not a file; using the default keys", Assert.Single(log.Lines));
    }

    [OddFilesFact]
    public void A_key_file_linked_to_dev_zero_is_refused_unread()
    {
        using var dir = new TempDir();
        var zero = dir.File(BindingsFile.FileName);
        OddFiles.LinkToZero(zero);
        var log = new DebugLog();
        long before = GC.GetAllocatedBytesForCurrentThread();

        // on the test thread, so the bytes it allocates are counted
        var read = new BindingsFile(zero).Read(log);

        Assert.Null(read);
        Assert.Equal($"Bindings file {zero} is a device, not a file; using the default keys", Assert.Single(log.Lines));
        // A device reports no useful length, so a size check alone would not stop a read. A reader
        // that filled a buffer up to the limit would allocate at least MaxBytes and fail this
        // check.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < BindingsFile.MaxBytes, "nothing of /dev/zero is read");
    }

    [OddFilesFact]
    public void Settings_linked_to_dev_zero_give_the_defaults_and_a_debug_line()
    {
        using var dir = new TempDir();
        var zero = dir.File("settings.json");
        OddFiles.LinkToZero(zero);
        var log = new DebugLog();

        Assert.Equal(250, SettingsFile.Load<SampleSettings>(zero, log).LatencyMs);
        Assert.Equal($"Settings file {zero} is a device, not a file; using defaults", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_refused_and_a_save_leaves_it()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        Directory.CreateDirectory(path);
        var log = new DebugLog();

        Assert.Equal("is a folder, not a file", DataFile.Read(path, 1024).Refused);
        Assert.Equal(250, SettingsFile.Load<SampleSettings>(path, log).LatencyMs);
        Assert.False(SettingsFile.Save(path, new SampleSettings(), log, out var problem));

        Assert.Equal("settings.json is a folder, not a file", problem);
        Assert.True(Directory.Exists(path));
        // GetFiles leaves folders out, so an empty result means the refused save left no temporary
        // file beside the folder.
        Assert.Empty(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void A_file_over_the_limit_is_refused_and_one_at_it_is_read()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        // One byte over the limit of 100 is refused and exactly 100 is read, so the limit itself
        // is allowed. An absent file is reported as Missing, which lets a caller tell it from a
        // refused one.
        File.WriteAllBytes(path, new byte[101]);
        Assert.Equal("is too large to be one (over 100 bytes)", DataFile.Read(path, 100).Refused);
        File.WriteAllBytes(path, new byte[100]);
        Assert.Equal(100, DataFile.Read(path, 100).Bytes!.Length);
        Assert.True(DataFile.Read(dir.File("none.json"), 100).Missing);
    }

    [Fact]
    public void An_editors_byte_order_mark_is_no_part_of_the_settings()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        // This encoding puts three bytes before the opening brace, which a strict JSON parser
        // rejects. If they were not skipped, the load would give 250 and a log line.
        File.WriteAllText(path, Json, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var log = new DebugLog();
        Assert.Equal(40, SettingsFile.Load<SampleSettings>(path, log).LatencyMs);
        Assert.Empty(log.Lines);
    }

    [OddFilesFact]
    public void A_save_over_a_named_pipe_leaves_the_pipe_and_says_why()
    {
        using var dir = new TempDir();
        var pipe = dir.File("settings.json");
        OddFiles.MakePipe(pipe);
        var log = new DebugLog();
        string? problem = null;

        bool saved = OddFiles.Within("SettingsFile.Save", () => SettingsFile.Save(pipe, new SampleSettings(), log, out problem), pipe);

        Assert.False(saved);
        // The problem text names only the file, while the log line carries the full path.
        Assert.Equal("settings.json is a named pipe, not a file", problem);
        Assert.Equal($"Settings file {pipe} is a named pipe, not a file; not saved", Assert.Single(log.Lines));
        Assert.True(OddFiles.IsPipe(pipe));
    }

    [OddFilesFact]
    public void A_pipe_left_where_the_temporary_file_goes_does_not_hold_up_a_save()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        // Must match the temporary name that Save builds from the path and process id. With any
        // other name the pipe would not be in the way, and it would still be listed at the end.
        var temp = path + ".tmp-" + Environment.ProcessId;
        OddFiles.MakePipe(temp);

        Assert.True(OddFiles.Within("SettingsFile.Save", () => SettingsFile.Save(path, new SampleSettings { LatencyMs = 7 }), temp));

        Assert.Equal(7, SettingsFile.Load<SampleSettings>(path, new DebugLog()).LatencyMs);
        // The settings file is the only entry left, so both the pipe and the temporary file are
        // gone.
        Assert.Equal([path], Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void A_read_only_file_is_read_but_never_replaced()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        File.WriteAllText(path, Json);
        const UnixFileMode readOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(path, readOnly);
        var log = new DebugLog();
        try
        {
            Assert.Equal(40, SettingsFile.Load<SampleSettings>(path, log).LatencyMs);
            // the player's mark holds even for root, who could write through it
            Assert.False(SettingsFile.Save(path, new SampleSettings { LatencyMs = 1 }, log, out var problem));

            Assert.Equal("settings.json is read-only", problem);
            // The single line comes from the save; loading a read-only file logs nothing.
            Assert.Equal($"Settings file {path} is read-only; not saved", Assert.Single(log.Lines));
            Assert.Equal(Json, File.ReadAllText(path));
            Assert.Equal(readOnly, File.GetUnixFileMode(path));
        }
        finally
        {
            // Restores write access even when an assertion fails, before the folder is disposed
            // of.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    [Fact]
    public void A_link_to_a_file_is_read_and_a_save_writes_the_file_and_keeps_the_link()
    {
        using var dir = new TempDir();
        var elsewhere = Directory.CreateDirectory(dir.File("dotfiles")).FullName;
        var real = Path.Combine(elsewhere, "settings.json");
        File.WriteAllText(real, Json);
        File.SetUnixFileMode(real, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var link = dir.File("settings.json");
        // The target is relative and resolves from the link's own folder. The LinkTarget check
        // below expects the same text back, which fails if a save puts a plain file in place of
        // the link.
        File.CreateSymbolicLink(link, Path.Combine("dotfiles", "settings.json"));
        var log = new DebugLog();

        Assert.Equal(40, SettingsFile.Load<SampleSettings>(link, log).LatencyMs);
        Assert.True(SettingsFile.Save(link, new SampleSettings { LatencyMs = 9 }, log));

        Assert.Empty(log.Lines);
        Assert.Equal(Path.Combine("dotfiles", "settings.json"), new FileInfo(link).LinkTarget);
        // Read through the real path, so the 9 shows that the save reached the target and not just
        // the link's place.
        Assert.Equal(9, SettingsFile.Load<SampleSettings>(real, log).LatencyMs);
        // a file kept private stays so
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(real));
        // No temporary file may stay behind in the target's folder either.
        Assert.Equal([real], Directory.GetFiles(elsewhere));
    }

    [Fact]
    public void A_check_only_save_writes_nothing_and_meets_what_a_save_would()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        var log = new DebugLog();

        // A check-only save succeeds and leaves the folder empty; once a folder blocks the path,
        // it gives the same reason as a real save.
        Assert.True(SettingsFile.Save(path, new SampleSettings(), log, out var problem, checkOnly: true));
        Assert.Null(problem);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));

        Directory.CreateDirectory(path);
        Assert.False(SettingsFile.Save(path, new SampleSettings(), log, out problem, checkOnly: true));
        Assert.Equal("settings.json is a folder, not a file", problem);
    }

    [ReadOnlyFolderFact]
    public void A_save_in_a_folder_that_cannot_be_written_says_so()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        var log = new DebugLog();
        // The inner scope ends before the folder is listed and cleaned up, so the write ban covers
        // only the save.
        using (new ReadOnlyFolder(dir.Path))
        {
            Assert.False(SettingsFile.Save(path, new SampleSettings(), log, out var problem));
            Assert.Equal("the folder of settings.json is not writable", problem);
        }
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }
}
