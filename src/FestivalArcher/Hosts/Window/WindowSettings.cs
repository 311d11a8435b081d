using FestivalArcher.Engine;

namespace FestivalArcher.Hosts.Window;

/// <summary>What the window remembers between runs: size, fullscreen, volume, mute, text size and the game's options.</summary>
public sealed class WindowSettings
{
    public const string FileName = "window-settings.json";
    public const int MinWidth = 320, MinHeight = 200, MaxSide = 16384;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public float Volume { get; set; } = 0.8f;
    public bool Muted { get; set; }
    public float UiScale { get; set; } = 1f;
    /// <summary>The game's own options by name; the game reads each with its own guard.</summary>
    public Dictionary<string, int>? Options { get; set; }

    /// <summary>The remembered settings, or defaults when the file is missing, unreadable or nonsense.</summary>
    public static WindowSettings Load(string folder, DebugLog? log = null) =>
        SettingsFile.Load<WindowSettings>(Path.Combine(folder, FileName), log ?? new DebugLog()).Sanitised();

    /// <summary>Write the file; false when the folder is not writable (the game goes on regardless).</summary>
    public bool Save(string folder, DebugLog? log = null) => SettingsFile.Save(Path.Combine(folder, FileName), Sanitised(), log);

    /// <summary>
    /// A remembered size made to fit the monitor it opens on (the file may come from a larger
    /// screen, or be hand-edited) and no smaller than the minimum. A monitor size of 0 (unknown)
    /// leaves only the fixed bounds.
    /// </summary>
    public static (int Width, int Height) FitToMonitor(int width, int height, int monitorWidth, int monitorHeight)
    {
        static int Fit(int v, int min, int monitor, int fallback)
        {
            int max = monitor > 0 ? Math.Clamp(monitor, min, MaxSide) : MaxSide;
            return v <= 0 ? Math.Min(fallback, max) : Math.Clamp(v, min, max);
        }
        var d = new WindowSettings();
        return (Fit(width, MinWidth, monitorWidth, d.Width), Fit(height, MinHeight, monitorHeight, d.Height));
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
            UiScale = UiSystem.ClampUiScale(UiScale),
            Options = Options is { Count: > 0 } o ? new Dictionary<string, int>(o, StringComparer.Ordinal) : null,
        };
    }
}
