using System.Globalization;
using System.Numerics;

namespace FestivalArcher.Engine;

public readonly record struct WindowSize(int Width, int Height)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width} x {Height}");
}

/// <summary>
/// What an options screen may change about the window: the host implements it and hands it to
/// the scene (<see cref="SceneServices"/>). Every change applies at once and is remembered by
/// the host as it sees fit.
/// </summary>
public interface IDisplaySettings
{
    /// <summary>Master volume, 0..1.</summary>
    float Volume { get; set; }
    bool Muted { get; set; }
    bool Fullscreen { get; set; }
    /// <summary>The windowed size (kept while full screen).</summary>
    WindowSize Size { get; }
    /// <summary>Sizes that fit the monitor, smallest first; never empty.</summary>
    IReadOnlyList<WindowSize> SizePresets { get; }
    void SetSize(WindowSize size);
    /// <summary>The text size, <see cref="UiSystem.MinUiScale"/>..<see cref="UiSystem.MaxUiScale"/>.</summary>
    float UiScale { get; set; }
    /// <summary>A named choice of the game's own options as stored, or null when none is.</summary>
    string? Choice(string name);
    /// <summary>Store a named choice with the rest of these settings.</summary>
    void SetChoice(string name, string value);
    /// <summary>Frames are drawn for someone to watch: moments that only change the picture play only then.</summary>
    bool Watched { get; }
}

public static class DisplaySettings
{
    /// <summary>The window sizes offered, where the monitor is large enough.</summary>
    public static readonly WindowSize[] StandardSizes =
        [new(960, 540), new(1280, 720), new(1600, 900), new(1920, 1080), new(2560, 1440)];

    public static float ClampVolume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>The standard sizes no larger than the monitor; the smallest when none fits.</summary>
    public static WindowSize[] PresetsFor(int monitorWidth, int monitorHeight)
    {
        var fit = StandardSizes.Where(s => s.Width <= monitorWidth && s.Height <= monitorHeight).ToArray();
        return fit.Length > 0 ? fit : [StandardSizes[0]];
    }

    /// <summary>The host's settings, or an in-memory set that the scene keeps from then on.</summary>
    public static IDisplaySettings Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Services.Get<IDisplaySettings>() is { } s) return s;
        var memory = new MemoryDisplaySettings(scene);
        scene.Services.TryAdd<IDisplaySettings>(memory);
        return memory;
    }
}

/// <summary>Display settings with no window: the scene's audio and UI take the values, nothing is saved.</summary>
public sealed class MemoryDisplaySettings(Scene scene) : IDisplaySettings
{
    WindowSize size = new((int)scene.Ui.ScreenSize.X, (int)scene.Ui.ScreenSize.Y);

    public float Volume { get => scene.Audio.MasterVolume; set => scene.Audio.MasterVolume = DisplaySettings.ClampVolume(value); }
    public bool Muted { get => scene.Audio.Muted; set => scene.Audio.Muted = value; }
    public bool Fullscreen { get; set; }
    public WindowSize Size => size;
    public IReadOnlyList<WindowSize> SizePresets { get; init; } = DisplaySettings.PresetsFor(1920, 1080);

    public void SetSize(WindowSize s)
    {
        if (s.Width < 1 || s.Height < 1) return;
        size = s;
        if (!Fullscreen) scene.Ui.ScreenSize = new Vector2(s.Width, s.Height);
    }

    public float UiScale { get => scene.Ui.UiScale; set => scene.Ui.UiScale = value; }

    readonly Dictionary<string, string> choices = new(StringComparer.Ordinal);

    public string? Choice(string name) => choices.GetValueOrDefault(name);

    public void SetChoice(string name, string value) => choices[name] = value;

    /// <summary>False, as for the headless host; a test that plays what a window shows sets it.</summary>
    public bool Watched { get; init; }
}
