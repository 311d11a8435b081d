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
    /// <summary>
    /// Read only (a script's run): changes stay in memory, and a save only checks that it could be
    /// made, so the run says what the player would be told.
    /// </summary>
    public bool ReadOnly { get; init; }

    /// <summary>The codes by action name; null when there is no file, or (with a debug line) when it is not one.</summary>
    public Dictionary<string, List<int>>? Read(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            var content = DataFile.Read(Path, MaxBytes);
            if (content.Missing) return null;
            if (content.Refused is { } why)
            {
                log.Log($"Bindings file {Path} {why}; using the default keys");
                return null;
            }
            using var doc = JsonDocument.Parse(SettingsFile.Json(content.Bytes!), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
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

    /// <summary>
    /// Write the actions' bindings (temp file, then rename; see <see cref="SettingsFile.Save{T}(string, T, DebugLog?, out string?, bool)"/>):
    /// null when they are saved, else why not, for the player ("bindings.json is read-only"), with a
    /// debug line. A <see cref="ReadOnly"/> file checks what a save would meet and writes nothing.
    /// </summary>
    public string? Write(ActionMap map, IEnumerable<InputAction> actions, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(actions);
        var table = new Dictionary<string, int[]>(StringComparer.Ordinal);
        foreach (var a in actions) table[a.Name] = map.BindingsOf(a).Select(b => b.Code).ToArray();
        return SettingsFile.Save(Path, table, log, out string? problem, checkOnly: ReadOnly) ? null : problem;
    }

    /// <summary>What a <see cref="Write"/> now would meet, found without writing the file (and without a debug line): null when it would save.</summary>
    public string? Check() => SettingsFile.Save(Path, 0, null, out string? problem, checkOnly: true) ? null : problem;
}
