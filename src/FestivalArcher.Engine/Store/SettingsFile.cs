using System.Text.Json;

namespace FestivalArcher.Engine;

/// <summary>Reads and writes one settings object as JSON; a bad file never stops the game.</summary>
public static class SettingsFile
{
    /// <summary>A file larger than this is no settings file.</summary>
    public const int MaxBytes = 64 * 1024;

    static readonly JsonSerializerOptions Options = new()
    {
        // The file is edited by hand: be forgiving about case, comments and trailing commas.
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        WriteIndented = true,
    };

    /// <summary>
    /// The settings in <paramref name="path"/>; defaults (<c>new T()</c>) when the file is
    /// missing, and defaults plus a debug line when it cannot be read or parsed, or is no regular
    /// file (<see cref="DataFile"/>). Members the file leaves out keep their defaults.
    /// </summary>
    public static T Load<T>(string path, DebugLog log) where T : new()
    {
        try
        {
            var content = DataFile.Read(path, MaxBytes);
            if (content.Missing) return new T();
            if (content.Refused is { } why)
            {
                log.Log($"Settings file {path} {why}; using defaults");
                return new T();
            }
            var value = JsonSerializer.Deserialize<T>(Json(content.Bytes!).Span, Options);
            if (value is null)
            {
                log.Log($"Settings file {path} holds no settings; using defaults");
                return new T();
            }
            return value;
        }
        catch (Exception e)
        {
            log.Log($"Settings file {path} could not be read; using defaults: {e.Message}");
            return new T();
        }
    }

    /// <summary>The JSON text of a file's bytes: an editor's byte-order mark is no part of it.</summary>
    public static ReadOnlyMemory<byte> Json(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return bytes.AsMemory(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0);
    }

    /// <summary>As <see cref="Save{T}(string, T, DebugLog?, out string?, bool)"/>, without the reason.</summary>
    public static bool Save<T>(string path, T value, DebugLog? log = null) => Save(path, value, log, out _);

    /// <summary>
    /// Writes to a temporary file beside the file and moves it into place, so a crash leaves either
    /// the old file or the new one; the new file keeps the old one's permissions. A link is written
    /// through (the file it leads to is replaced and the link stays). Nothing is written over a file
    /// that is read-only or is no regular file (a named pipe, a device, a folder). False, a debug line
    /// and <paramref name="problem"/> (for the player: "bindings.json is read-only") on failure.
    /// </summary>
    /// <param name="checkOnly">Check everything a save needs, the folder's write included, and write nothing.</param>
    public static bool Save<T>(string path, T value, DebugLog? log, out string? problem, bool checkOnly = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string name = Path.GetFileName(path);
        problem = null;
        string? temp = null;
        bool folderStep = false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // the player's own pipe, link or read-only file is left as it is
            if (DataFile.CheckWritable(path, out string target) is { } refused)
            {
                problem = $"{name} {refused}";
                log?.Log($"Settings file {path} {refused}; not saved");
                return false;
            }
            temp = target + ".tmp-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            folderStep = true;
            using (var stream = CreateTemp(temp))
            {
                folderStep = false;
                if (!checkOnly)
                {
                    JsonSerializer.Serialize(stream, value, Options);
                    stream.Flush(flushToDisk: true);
                }
            }
            if (checkOnly)
            {
                File.Delete(temp);
                return true;
            }
            KeepMode(target, temp);
            File.Move(temp, target, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            if (temp != null && !folderStep)
            {
                try { File.Delete(temp); } catch (Exception) { /* nothing more to tidy */ }
            }
            log?.Log($"Settings file {path} could not be saved: {e.Message}");
            problem = folderStep && e is UnauthorizedAccessException
                ? $"the folder of {name} is not writable"
                : $"{name} could not be written";
            return false;
        }
    }

    /// <summary>
    /// A new file that did not exist (so no pipe or link of that name is opened); one left by an
    /// earlier process of the same id is removed first.
    /// </summary>
    static FileStream CreateTemp(string temp)
    {
        try
        {
            return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (IOException) when (File.Exists(temp) || new FileInfo(temp).LinkTarget != null)
        {
            File.Delete(temp);
            return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
    }

    /// <summary>The new file has the permissions the old one had (a file kept private stays so).</summary>
    static void KeepMode(string target, string temp)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(target)) return;
        try { File.SetUnixFileMode(temp, File.GetUnixFileMode(target)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the default permissions then */ }
    }
}
