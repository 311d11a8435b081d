using System.Text.Json;

namespace FestivalArcher.Engine;

/// <summary>Reads and writes one settings object as JSON; a bad file never stops the game.</summary>
public static class SettingsFile
{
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
    /// missing, and defaults plus a debug line when it cannot be read or parsed. Members the
    /// file leaves out keep their defaults.
    /// </summary>
    public static T Load<T>(string path, DebugLog log) where T : new()
    {
        try
        {
            if (!File.Exists(path)) return new T();
            using var stream = File.OpenRead(path);
            var value = JsonSerializer.Deserialize<T>(stream, Options);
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

    /// <summary>
    /// Writes to a temporary file beside <paramref name="path"/> and moves it into place, so a
    /// crash leaves either the old file or the new one. False (and a debug line) on failure.
    /// </summary>
    public static bool Save<T>(string path, T value, DebugLog? log = null)
    {
        string temp = path + ".tmp-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, value, Options);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            try { File.Delete(temp); } catch (Exception) { /* nothing more to tidy */ }
            log?.Log($"Settings file {path} could not be saved: {e.Message}");
            return false;
        }
    }
}
