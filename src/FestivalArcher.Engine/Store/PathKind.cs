namespace FestivalArcher.Engine;

/// <summary>
/// Whether a path names a plain file, links followed, so that a pipe or a device in a file's
/// place is never opened: reading a pipe blocks, and a device such as /dev/zero never ends.
/// </summary>
internal static class PathKind
{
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
        var kind = DataFile.KindOf(path, out _);
        if (kind == DataFile.Kind.Missing) return link ? "is a link to a file that is not there" : null;
        string? what = kind switch
        {
            DataFile.Kind.Folder => "a folder",
            DataFile.Kind.Pipe => "a named pipe",
            DataFile.Kind.Device => "a device",
            DataFile.Kind.Socket => "a socket",
            _ => null,
        };
        if (what == null) return null;
        return link ? $"is a link to {what}, not to a file" : $"is {what}, not a file";
    }
}
