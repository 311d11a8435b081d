using System.Runtime.InteropServices;

namespace FestivalArcher.Tests;

/// <summary>
/// A folder the test thread cannot write into while this lives. The folder loses its write bits;
/// root writes through those, so as root on Linux the thread also checks files as "nobody"
/// (the file-system user id is per thread, so the rest of the test run keeps root).
/// </summary>
sealed partial class ReadOnlyFolder : IDisposable
{
    const uint Nobody = 65534;

    /// <summary>Null where this can be made, else why not.</summary>
    public static string? Unavailable { get; } =
        OperatingSystem.IsWindows() ? "needs Unix permission bits"
        : !Environment.IsPrivilegedProcess ? null
        : !OperatingSystem.IsLinux() ? "runs as root, which writes through permission bits"
        : CanCheckAsNobody() ? null
        : "runs as root without the right to check files as another user";

    static bool CanCheckAsNobody()
    {
        try
        {
            setfsuid(Nobody);
            bool took = CurrentFsuid() == Nobody;
            setfsuid(0);
            return took;
        }
        catch (DllNotFoundException) { return false; } // not glibc
    }

    // an invalid id changes nothing and returns the current one
    static uint CurrentFsuid() => setfsuid(uint.MaxValue);

    readonly string dir;
    readonly bool dropped;

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public ReadOnlyFolder(string dir, UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute)
    {
        this.dir = dir;
        File.SetUnixFileMode(dir, mode);
        if (!Environment.IsPrivilegedProcess) return;
        setfsuid(Nobody);
        dropped = true;
        if (CurrentFsuid() != Nobody)
        {
            Dispose();
            throw new InvalidOperationException("could not check files as nobody on this thread");
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Dispose()
    {
        if (dropped) setfsuid(0);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    [LibraryImport("libc.so.6")]
    private static partial uint setfsuid(uint fsuid);
}

/// <summary>
/// A file the test thread cannot write while this lives, in a folder it can. As root the thread
/// checks files as "nobody", as <see cref="ReadOnlyFolder"/> does.
/// </summary>
sealed class ReadOnlyFile : IDisposable
{
    readonly string file, dir;
    readonly ReadOnlyFolder asNobody;

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public ReadOnlyFile(string file)
    {
        this.file = file;
        dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // writable by all, so that as root the thread can check files as nobody in it
        asNobody = new ReadOnlyFolder(dir, (UnixFileMode)0x1FF);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Dispose()
    {
        asNobody.Dispose();
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}

/// <summary>A fact that needs <see cref="ReadOnlyFolder"/>.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (ReadOnlyFolder.Unavailable is { } why) Skip = why;
    }
}
