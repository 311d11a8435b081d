using System.Text.Json;

namespace FestivalArcher.Engine;

/// <summary>
/// Where the player's rebound keys are kept: a JSON object from action name to a list of binding
/// codes (<see cref="InputBinding.Code"/>). Reading never throws; what the numbers mean is for
/// the game to check.
/// </summary>
public sealed class BindingsFile
{
    public const string FileName = "bindings.json";
    /// <summary>A file larger than this is no bindings file.</summary>
    public const int MaxBytes = 64 * 1024;

    public BindingsFile(string path, IReadOnlyDictionary<Key, string>? hostKeys = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        HostKeys = hostKeys ?? new Dictionary<Key, string>();
    }

    public string Path { get; }
    /// <summary>Keys the host keeps for itself, with what they do ("mute"); they cannot be bound.</summary>
    public IReadOnlyDictionary<Key, string> HostKeys { get; }
    /// <summary>Read only (a script's run): changes stay in memory.</summary>
    public bool ReadOnly { get; init; }

    /// <summary>The codes by action name; null when there is no file, or (with a debug line) when it is not one.</summary>
    public Dictionary<string, List<int>>? Read(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists) return null;
            if (info.Length > MaxBytes)
            {
                log.Log($"Bindings file {Path} is too large to be one; using the default keys");
                return null;
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Log($"Bindings file {Path} holds no bindings; using the default keys");
                return null;
            }
            var result = new Dictionary<string, List<int>>(StringComparer.Ordinal);
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var codes = new List<int>();
                bool ok = prop.Value.ValueKind == JsonValueKind.Array;
                if (ok)
                    foreach (var e in prop.Value.EnumerateArray())
                    {
                        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int c)) codes.Add(c);
                        else ok = false;
                    }
                // a broken entry still reaches the game, which gives that action its defaults
                if (!ok) log.Log($"Bindings file: '{prop.Name}' is not a list of binding codes");
                result[prop.Name] = ok ? codes : [];
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Log($"Bindings file {Path} could not be read; using the default keys: {e.Message}");
            return null;
        }
    }

    /// <summary>Write the actions' bindings (temp file, then rename); false and a debug line on failure.</summary>
    public bool Write(ActionMap map, IEnumerable<InputAction> actions, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(actions);
        if (ReadOnly) return true;
        var table = new Dictionary<string, int[]>(StringComparer.Ordinal);
        foreach (var a in actions) table[a.Name] = map.BindingsOf(a).Select(b => b.Code).ToArray();
        return SettingsFile.Save(Path, table, log);
    }
}
