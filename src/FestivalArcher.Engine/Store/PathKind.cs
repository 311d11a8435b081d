using System.Runtime.InteropServices;

namespace FestivalArcher.Engine;

/// <summary>
/// What a path names, links followed, so that a pipe or a device in a file's place is never
/// opened: reading a pipe blocks, and a device such as /dev/zero never ends.
/// </summary>
internal static partial class PathKind
{
    public enum Kind { Absent, File, Folder, Pipe, Device, Socket, Unknown }

    /// <summary>
    /// Null when the path holds a plain file or nothing (or this system cannot tell), else the
    /// end of a sentence that starts with the path: "is a link to a device, not to a file".
    /// </summary>
    public static string? NotAFile(string path)
    {
        bool link;
        try
        {
            link = new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // what cannot be looked at cannot be opened either: the open says why
        }
        var kind = Of(path);
        if (kind == Kind.Absent) return link ? "is a link to a file that is not there" : null;
        string? what = kind switch
        {
            Kind.Folder => "a folder",
            Kind.Pipe => "a named pipe",
            Kind.Device => "a device",
            Kind.Socket => "a socket",
            _ => null,
        };
        if (what == null) return null;
        return link ? $"is a link to {what}, not to a file" : $"is {what}, not a file";
    }

    /// <summary>The kind of what the path leads to; Unknown where a plain file cannot be told from a pipe or a device.</summary>
    public static Kind Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (statx(AtFdCwd, path, 0, StatxType, out var sx) != 0)
                    return Marshal.GetLastPInvokeError() is ENoEnt or ELoop or ENotDir ? Kind.Absent : Kind.Unknown;
                return (sx.Mode & SIfMt) switch
                {
                    SIfReg => Kind.File,
                    SIfDir => Kind.Folder,
                    SIfIfo => Kind.Pipe,
                    SIfChr or SIfBlk => Kind.Device,
                    SIfSock => Kind.Socket,
                    _ => Kind.Unknown,
                };
            }
            catch (EntryPointNotFoundException)
            {
                // a C library older than statx: what .NET can tell below
            }
        }
        if (Directory.Exists(path)) return Kind.Folder;
        if (!File.Exists(path)) return Kind.Absent;
        try
        {
            if (File.ResolveLinkTarget(path, returnFinalTarget: true) is { Exists: false }) return Kind.Absent;
        }
        catch (IOException)
        {
            return Kind.Absent; // links in a loop
        }
        return OperatingSystem.IsWindows() ? Kind.File : Kind.Unknown;
    }

    const int AtFdCwd = -100;
    const uint StatxType = 1;
    const int ENoEnt = 2, ENotDir = 20, ELoop = 40;
    const ushort SIfMt = 0xF000, SIfSock = 0xC000, SIfReg = 0x8000, SIfBlk = 0x6000, SIfDir = 0x4000, SIfChr = 0x2000, SIfIfo = 0x1000;

    // struct statx is laid out the same on every Linux architecture
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct Statx
    {
        [FieldOffset(28)] public ushort Mode;
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirFd, string path, int flags, uint mask, out Statx buffer);
}
