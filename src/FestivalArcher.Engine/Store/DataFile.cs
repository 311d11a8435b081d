using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace FestivalArcher.Engine;

/// <summary>What <see cref="DataFile.Read"/> found: the bytes, no file at all, or why the path was refused.</summary>
public readonly record struct DataFileContent(byte[]? Bytes, string? Refused)
{
    /// <summary>Nothing stands at the path (or only a link to nothing): a first start.</summary>
    public bool Missing => Bytes is null && Refused is null;
}

/// <summary>
/// The small files of the data folder (the settings, the keys): read only when they are regular
/// files, at most so many bytes, and written only over a regular file that may be written.
/// </summary>
/// <remarks>
/// What the player's folder may hold instead: a named pipe, on which a plain open waits for a
/// writer for good; a link to a device such as /dev/zero, which never ends; a folder. On Linux the
/// path is looked at before it is opened, so nothing but a regular file is opened at all; the open
/// itself does not wait (O_NONBLOCK), and what was opened is looked at again, so a file swapped for
/// a pipe in between is refused rather than waited on. Elsewhere the opened handle must be seekable
/// and read no longer than its length. A link to a regular file counts as that file.
/// </remarks>
public static partial class DataFile
{
    /// <summary>What stands at a path, links followed.</summary>
    internal enum Kind { Missing, File, Folder, Pipe, Device, Socket, Other, Unknown }

    /// <summary>
    /// The file's bytes, or why they were not read (<see cref="DataFileContent.Refused"/>, said after
    /// the path: "is a named pipe, not a file"). Never throws for what the path holds, and never waits
    /// on it.
    /// </summary>
    public static DataFileContent Read(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        try
        {
            var kind = KindOf(path, out string? error);
            if (error != null) return Refuse(error);
            if (kind == Kind.Missing) return default;
            if (kind is not (Kind.File or Kind.Unknown)) return Refuse(Describe(kind));

            using var handle = OpenForReading(path, out error);
            if (handle == null) return error == null ? default : Refuse(error);
            // the path may have been swapped between the look and the open
            var opened = KindOf(handle);
            if (opened is not (Kind.File or Kind.Unknown)) return Refuse(Describe(opened));

            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!stream.CanSeek) return Refuse(Describe(Kind.Other));
            long length = stream.Length;
            if (length > maxBytes) return Refuse(TooLarge(maxBytes));
            // one byte more than the length shows a file that reads longer than it is
            var bytes = new byte[(int)length + 1];
            int n = 0;
            while (true)
            {
                if (n == bytes.Length)
                {
                    if (n > maxBytes) break;
                    Array.Resize(ref bytes, (int)Math.Min(2L * bytes.Length, maxBytes + 1L));
                }
                int read = stream.Read(bytes, n, bytes.Length - n);
                if (read == 0) break;
                n += read;
            }
            if (n > maxBytes) return Refuse(TooLarge(maxBytes));
            // unchecked by type, a handle that reads longer than its length is a device
            if (n > length && opened == Kind.Unknown) return Refuse(Describe(Kind.Device));
            Array.Resize(ref bytes, n);
            return new DataFileContent(bytes, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return Refuse("could not be read: " + e.Message);
        }
    }

    /// <summary>
    /// Where a save of <paramref name="path"/> goes (<paramref name="target"/>: the path itself, or for a
    /// link the file it leads to, so that the player's link stays), or why nothing may be written there
    /// (said after the file's name: "is read-only"). Only a missing file or a regular one that is not
    /// read-only is written.
    /// </summary>
    public static string? CheckWritable(string path, out string target)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        target = path;
        try
        {
            if (new FileInfo(path).LinkTarget != null && File.ResolveLinkTarget(path, returnFinalTarget: true) is { } final)
                target = final.FullName;
            var kind = KindOf(target, out string? error);
            if (error != null) return error;
            if (kind == Kind.Missing) return null;
            if (kind is not (Kind.File or Kind.Unknown)) return Describe(kind);
            // the player's mark: on Unix no write bit for the user the game runs as (root included, who
            // could write through it), on Windows the read-only flag
            if ((File.GetAttributes(target) & FileAttributes.ReadOnly) != 0) return "is read-only";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return "could not be looked at: " + e.Message;
        }
    }

    static DataFileContent Refuse(string why) => new(null, why);

    static string TooLarge(int maxBytes) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"is too large to be one (over {maxBytes} bytes)");

    internal static string Describe(Kind kind) => kind switch
    {
        Kind.Folder => "is a folder, not a file",
        Kind.Pipe => "is a named pipe, not a file",
        Kind.Device => "is a device, not a file",
        Kind.Socket => "is a socket, not a file",
        _ => "is not a regular file",
    };

    // ---- looking at a path or a handle ----

    const int AtFdCwd = -100, AtEmptyPath = 0x1000, StatxType = 0x1, StatxModeOffset = 28, StatxSize = 256;
    const int ENOENT = 2, ENOTDIR = 20;

    /// <summary>statx is glibc's on Linux, with one layout on every processor; null until tried, false where it is missing.</summary>
    static bool? statxWorks;

    static bool CanStat => OperatingSystem.IsLinux() && statxWorks != false;

    /// <summary>What stands at the path, links followed; <see cref="Kind.Unknown"/> for a file where types cannot be told.</summary>
    internal static unsafe Kind KindOf(string path, out string? error)
    {
        error = null;
        if (CanStat)
        {
            byte* buf = stackalloc byte[StatxSize];
            if (TryStatx(AtFdCwd, path, 0, buf, out int errno))
            {
                if (errno == 0) return KindOfMode(*(ushort*)(buf + StatxModeOffset));
                if (errno is ENOENT or ENOTDIR) return Kind.Missing;
                error = "could not be looked at: " + Marshal.GetPInvokeErrorMessage(errno);
                return Kind.Unknown;
            }
        }
        if (Directory.Exists(path)) return Kind.Folder;
        return File.Exists(path) ? Kind.Unknown : Kind.Missing;
    }

    /// <summary>What the handle reads from; <see cref="Kind.Unknown"/> where types cannot be told.</summary>
    static unsafe Kind KindOf(SafeFileHandle handle)
    {
        if (!CanStat) return Kind.Unknown;
        byte* buf = stackalloc byte[StatxSize];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (TryStatx((int)handle.DangerousGetHandle(), "", AtEmptyPath, buf, out int errno) && errno == 0)
                return KindOfMode(*(ushort*)(buf + StatxModeOffset));
            return Kind.Unknown;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    static Kind KindOfMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => Kind.File,
        0x4000 => Kind.Folder,
        0x1000 => Kind.Pipe,
        0x2000 or 0x6000 => Kind.Device,
        0xC000 => Kind.Socket,
        _ => Kind.Other,
    };

    /// <summary>False when this system has no statx (it is not tried again).</summary>
    static unsafe bool TryStatx(int dirfd, string path, int flags, byte* buf, out int errno)
    {
        errno = 0;
        try
        {
            int r = Statx(dirfd, path, flags, StatxType, buf);
            statxWorks = true;
            if (r != 0) errno = Marshal.GetLastPInvokeError();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            statxWorks = false;
            return false;
        }
    }

    // ---- opening without waiting ----

    // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC
    const int LinuxOpenFlags = 0x800 | 0x100 | 0x80000, MacOpenFlags = 0x4 | 0x20000 | 0x1000000;

    /// <summary>The open handle, or null: with <paramref name="error"/> when it could not be opened, without when nothing is there.</summary>
    static SafeFileHandle? OpenForReading(string path, out string? error)
    {
        error = null;
        int fd = -1, errno = 0;
        bool native = false;
        try
        {
            if (OperatingSystem.IsLinux()) { fd = OpenLinux(path, LinuxOpenFlags); native = true; }
            else if (OperatingSystem.IsMacOS()) { fd = OpenMac(path, MacOpenFlags); native = true; }
            if (native && fd < 0) errno = Marshal.GetLastPInvokeError();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            native = false;
        }
        if (native)
        {
            if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
            if (errno is ENOENT or ENOTDIR) return null;
            error = "could not be opened: " + Marshal.GetPInvokeErrorMessage(errno);
            return null;
        }
        try
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    // open(2) is variadic; with no O_CREAT its third argument is never read, so none is passed
    [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenLinux(string path, int flags);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenMac(string path, int flags);
}
