using System.Runtime.InteropServices;

namespace FestivalArcher.Tests;

/// <summary>
/// What a hostile data folder may hold in place of a file: a named pipe, or a link to /dev/zero.
/// A read that still waits on a pipe is made to end, so a test fails rather than hangs the run.
/// </summary>
static partial class OddFiles
{
    /// <summary>Null where pipes and /dev/zero can be made and met, else why not.</summary>
    public static string? Unavailable { get; } =
        OperatingSystem.IsLinux() ? null : "makes named pipes and links to /dev/zero, as on Linux";

    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public static void MakePipe(string path)
    {
        if (mkfifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
    }

    public static void LinkToZero(string path) => File.CreateSymbolicLink(path, "/dev/zero");

    /// <summary>Whether a named pipe (still) stands at the path.</summary>
    public static bool IsPipe(string path)
    {
        if (new FileInfo(path).LinkTarget != null) return false;
        // a pipe opened without waiting reads as not seekable
        int fd = open(path, ORdOnly | ONonBlock);
        if (fd < 0) return false;
        try { return lseek(fd, 0, 1) < 0; }
        finally { close(fd); }
    }

    /// <summary>
    /// <paramref name="run"/> on another thread, which must be done within <see cref="Patience"/>. If it
    /// is not, each of <paramref name="pipes"/> is opened from the other end until it is, so the read or
    /// write it waits on ends, and the test fails with <paramref name="what"/>.
    /// </summary>
    public static T Within<T>(string what, Func<T> run, params string[] pipes)
    {
        var task = Task.Run(run);
        if (task.Wait(Patience)) return task.Result;
        for (int round = 0; round < 200 && !task.IsCompleted; round++)
        {
            foreach (var p in pipes) Release(p);
            task.Wait(TimeSpan.FromMilliseconds(50));
        }
        Assert.Fail($"{what} still waited on a named pipe after {Patience.TotalSeconds} s");
        return default!;
    }

    public static void Within(string what, Action run, params string[] pipes) =>
        Within(what, () => { run(); return 0; }, pipes);

    /// <summary>Open the pipe from both ends without waiting and close it: whoever waits on it goes on.</summary>
    static void Release(string pipe)
    {
        foreach (int flags in new[] { ORdOnly | ONonBlock, OWrOnly | ONonBlock })
        {
            int fd = open(pipe, flags);
            if (fd >= 0) close(fd);
        }
    }

    const int ORdOnly = 0, OWrOnly = 1, ONonBlock = 0x800;

    [LibraryImport("libc.so.6", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    [LibraryImport("libc.so.6", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc.so.6")]
    private static partial int close(int fd);

    [LibraryImport("libc.so.6")]
    private static partial long lseek(int fd, long offset, int whence);
}

/// <summary>A fact that needs <see cref="OddFiles"/>.</summary>
public sealed class OddFilesFactAttribute : FactAttribute
{
    public OddFilesFactAttribute()
    {
        if (OddFiles.Unavailable is { } why) Skip = why;
    }
}

/// <summary>A theory that needs <see cref="OddFiles"/>.</summary>
public sealed class OddFilesTheoryAttribute : TheoryAttribute
{
    public OddFilesTheoryAttribute()
    {
        if (OddFiles.Unavailable is { } why) Skip = why;
    }
}
