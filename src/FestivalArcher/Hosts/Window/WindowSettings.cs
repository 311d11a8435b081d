using System.Text.Json;

namespace FestivalArcher.Hosts.Window;

/// <summary>What the window remembers between runs: size, fullscreen, volume and mute.</summary>
public sealed class WindowSettings
{
    public const string FileName = "window-settings.json";
    public const int MinWidth = 320, MinHeight = 200, MaxSide = 16384;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public float Volume { get; set; } = 0.8f;
    public bool Muted { get; set; }

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>The remembered settings, or defaults when the file is missing, unreadable or nonsense.</summary>
    public static WindowSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path)) return new WindowSettings();
            var s = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path), Json);
            return s == null ? new WindowSettings() : s.Sanitised();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new WindowSettings();
        }
    }

    /// <summary>Write the file; false when the folder is not writable (the game goes on regardless).</summary>
    public bool Save(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName);
            // write then move, so a crash mid-write never leaves half a file
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(Sanitised(), Json));
            File.Move(tmp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Values a hand-edited or stale file may hold, brought back into range.</summary>
    public WindowSettings Sanitised()
    {
        var d = new WindowSettings();
        bool sizeOk = Width >= MinWidth && Height >= MinHeight && Width <= MaxSide && Height <= MaxSide;
        return new WindowSettings
        {
            Width = sizeOk ? Width : d.Width,
            Height = sizeOk ? Height : d.Height,
            Fullscreen = Fullscreen,
            Volume = float.IsFinite(Volume) ? Math.Clamp(Volume, 0f, 1f) : d.Volume,
            Muted = Muted,
        };
    }
}
