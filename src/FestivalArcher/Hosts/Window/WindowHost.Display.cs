using FestivalArcher.Engine;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Hosts.Window;

/// <summary>The options screen's view of the window: each change applies at once and is written to the settings file.</summary>
public sealed partial class WindowHost : IDisplaySettings
{
    float IDisplaySettings.Volume
    {
        get => Scene.Audio.MasterVolume;
        set { Scene.Audio.MasterVolume = DisplaySettings.ClampVolume(value); Remember(); }
    }

    bool IDisplaySettings.Muted
    {
        get => Scene.Audio.Muted;
        set { Scene.Audio.Muted = value; ApplyMute(force: false); Remember(); }
    }

    bool IDisplaySettings.Fullscreen
    {
        get => Fullscreen;
        set
        {
            if (value == Fullscreen) return;
            ToggleFullscreen();
            // a size chosen while full screen takes effect on leaving it
            if (!value) { SetWindowSize(windowedWidth, windowedHeight); UpdateScreenSize(); }
            Remember();
        }
    }

    WindowSize IDisplaySettings.Size => new(windowedWidth, windowedHeight);

    IReadOnlyList<WindowSize> IDisplaySettings.SizePresets
    {
        get
        {
            int m = GetCurrentMonitor();
            return DisplaySettings.PresetsFor(GetMonitorWidth(m), GetMonitorHeight(m));
        }
    }

    void IDisplaySettings.SetSize(WindowSize size)
    {
        if (size.Width < WindowSettings.MinWidth || size.Height < WindowSettings.MinHeight) return;
        windowedWidth = size.Width;
        windowedHeight = size.Height;
        resizedByPlayer = true;
        // full screen keeps the size for when it is left
        if (!Fullscreen) SetWindowSize(size.Width, size.Height);
        UpdateScreenSize();
        Remember();
    }

    float IDisplaySettings.UiScale
    {
        get => Scene.Ui.UiScale;
        set { Scene.Ui.UiScale = value; Remember(); }
    }

    bool IDisplaySettings.Watched => true;

    string? IDisplaySettings.Choice(string name) => choices.GetValueOrDefault(name);

    void IDisplaySettings.SetChoice(string name, string value)
    {
        choices[name] = value;
        Remember();
    }

    /// <summary>Written at once, so a crash keeps the change; a script's run leaves the file alone.</summary>
    void Remember()
    {
        if (options.Script == null) SaveSettings();
    }
}
