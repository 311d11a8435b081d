using System.Globalization;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Options;

/// <summary>
/// The options screen: volume, mute, full screen, window size, text size, the arrow camera and the keys. Every
/// change goes to the host's display settings (or the key file) at once. A key row listens for
/// the next key or pad button; Escape cancels. Backspace or Escape leaves.
/// </summary>
public sealed class OptionsScreen : Component, IUpdate
{
    public const float ScaleStep = 0.125f;

    public Controls controls = null!;
    /// <summary>The controls card, which may lie over the screen.</summary>
    public ControlsCard? card;
    public Slider volume = null!;
    public Label volumeText = null!, status = null!;
    public Button mute = null!, fullscreen = null!, size = null!, scale = null!, arrowCamera = null!;
    /// <summary>The keys' rows.</summary>
    public ScrollList keys = null!;
    public readonly Dictionary<InputAction, (Button Key, Button Pad)> rows = new();

    (InputAction Action, BindingKind Kind)? listening;
    int shownVersion = -1;
    float shownVolume = -1, shownScale = -1;
    int shownMute = -1, shownFullscreen = -1, shownArrowCamera = -1;
    WindowSize shownSize;

    public IDisplaySettings Display => DisplaySettings.Of(Scene);
    public bool Listening => listening != null;

    public void Open()
    {
        Owner.SetActive(true);
        // the player knows before he changes a key that it will not be kept
        status.Text = controls.CheckSaving() is { } problem ? NotSaving(problem) : "";
        Refresh();
    }

    public void Close()
    {
        Cancel(null);
        Owner.SetActive(false);
    }

    public void Update()
    {
        var map = Scene.Input.Actions;
        if (listening is { } l)
        {
            if (map.TryTakeCapture(out var got)) Caught(l.Action, l.Kind, got);
        }
        // the card over the screen takes the press that leaves it
        else if (Scene.Input.GetActionDown(GameActions.ToMenu) && !Scene.Ui.ActionWasTaken(GameActions.ToMenu) && card is not { IsOpen: true })
        {
            Close();
            return;
        }
        Refresh();
    }

    void Caught(InputAction action, BindingKind kind, InputBinding got)
    {
        var map = Scene.Input.Actions;
        if (got == InputBinding.Of(Key.Escape) || (kind == BindingKind.Key && got.Kind == BindingKind.PadButton))
        {
            Cancel("Rebinding cancelled; " + action.Title + " keeps " + controls.SlotText(action, kind));
            return;
        }
        if (got.Kind != kind)
        {
            // a key on a pad row: go on listening for a button
            status.Text = "Press a pad button for " + action.Title + "; Escape cancels";
            map.BeginCapture();
            return;
        }
        listening = null;
        var result = controls.Rebind(action, got);
        status.Text = result.Line;
        shownVersion = -1;
    }

    /// <summary>Listen for the new key (or pad button) of one row.</summary>
    public void Listen(InputAction action, BindingKind kind)
    {
        Cancel(null);
        listening = (action, kind);
        Scene.Input.Actions.BeginCapture();
        var (key, pad) = rows[action];
        (kind == BindingKind.Key ? key : pad).Text = "press...";
        status.Text = (kind == BindingKind.Key ? "Press the new key for " : "Press the new pad button for ") + action.Title + "; Escape cancels";
    }

    /// <summary>Stop listening, with <paramref name="line"/> on the status line when given.</summary>
    public void Cancel(string? line)
    {
        if (listening == null) return;
        listening = null;
        Scene.Input.Actions.CancelCapture();
        shownVersion = -1;
        if (line != null) status.Text = line;
    }

    public void ToggleMute() { Cancel(null); Display.Muted = !Display.Muted; }
    public void ToggleFullscreen() { Cancel(null); Display.Fullscreen = !Display.Fullscreen; }

    public void ToggleArrowCamera()
    {
        Cancel(null);
        var d = Display;
        Fairground.ArrowCamera.SetOption(d, !Fairground.ArrowCamera.OptionOn(d));
    }

    public void SetVolume(float v) { Cancel(null); Display.Volume = v; }

    /// <summary>The next (or previous) window size, round the list.</summary>
    public void StepSize(int dir)
    {
        Cancel(null);
        var d = Display;
        var list = d.SizePresets;
        if (list.Count == 0) return;
        int at = -1;
        for (int i = 0; i < list.Count; i++) if (list[i] == d.Size) at = i;
        int next = at < 0 ? (dir > 0 ? 0 : list.Count - 1) : ((at + dir) % list.Count + list.Count) % list.Count;
        d.SetSize(list[next]);
    }

    /// <summary>Text size by one step; a click goes round from the largest to the smallest.</summary>
    public void StepScale(int dir, bool wrap)
    {
        Cancel(null);
        var d = Display;
        float next = d.UiScale + dir * ScaleStep;
        if (wrap && next > UiSystem.MaxUiScale + 0.001f) next = UiSystem.MinUiScale;
        d.UiScale = next;
    }

    public void Defaults()
    {
        Cancel(null);
        status.Text = controls.Defaults();
        shownVersion = -1;
    }

    /// <summary>Texts follow the values; strings are made only when something changed.</summary>
    void Refresh()
    {
        var d = Display;
        if (d.Volume != shownVolume)
        {
            shownVolume = d.Volume;
            volume.Value = shownVolume;
            volumeText.Text = Percent(shownVolume);
        }
        if ((d.Muted ? 1 : 0) != shownMute)
        {
            shownMute = d.Muted ? 1 : 0;
            mute.Text = d.Muted ? "Sound: muted" : "Sound: on";
        }
        if ((d.Fullscreen ? 1 : 0) != shownFullscreen)
        {
            shownFullscreen = d.Fullscreen ? 1 : 0;
            fullscreen.Text = d.Fullscreen ? "Full screen: on" : "Full screen: off";
        }
        int cam = Fairground.ArrowCamera.OptionOn(d) ? 1 : 0;
        if (cam != shownArrowCamera)
        {
            shownArrowCamera = cam;
            arrowCamera.Text = cam == 1 ? "Arrow camera: on" : "Arrow camera: off";
        }
        if (d.Size != shownSize)
        {
            shownSize = d.Size;
            size.Text = "Window: " + shownSize;
        }
        if (d.UiScale != shownScale)
        {
            shownScale = d.UiScale;
            scale.Text = "Text size: " + Percent(shownScale);
        }
        var map = Scene.Input.Actions;
        if (map.Version == shownVersion) return;
        shownVersion = map.Version;
        foreach (var (action, (key, pad)) in rows)
        {
            if (listening is { } l && l.Action == action) continue;
            key.Text = controls.SlotText(action, BindingKind.Key);
            pad.Text = controls.SlotText(action, BindingKind.PadButton);
        }
    }

    /// <summary>The status line on opening the screen when the keys cannot be saved.</summary>
    public static string NotSaving(string problem) => "Keys changed here are not saved: " + problem + "; a change holds only until the game is closed";

    static string Percent(float v) => MathF.Round(v * 100).ToString(CultureInfo.InvariantCulture) + "%";
}
