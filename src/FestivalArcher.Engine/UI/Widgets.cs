using System.Numerics;

namespace FestivalArcher.Engine;

public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Stretch }

public enum TextAlign { Left, Center, Right }

/// <summary>The root of a UI tree; higher sort orders draw above lower ones.</summary>
public sealed class Canvas : Component
{
    public int SortOrder;
}

/// <summary>
/// A rectangle laid out in reference pixels (1280×720) against its parent widget, or the
/// screen, and scaled to the window. Offset moves the widget's centre from its anchor point (y down).
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Stable id for scripts and tests; empty when none.</summary>
    public string Id = "";
    public Anchor Anchor = Anchor.Center;
    public Vector2 Offset;
    public Vector2 Size = new(200, 60);
    public Rgba Color = Rgba.White;

    protected internal override void EngineAttached() => Owner.Scene?.Ui.Register(this);
    protected internal override void EngineDetached() => Owner.Scene?.Ui.Unregister(this);
}

/// <summary>A filled rectangle; a blocking panel stops presses on what lies under it.</summary>
public sealed class Panel : Widget
{
    public bool BlocksInput;
    /// <summary>Optional outline colour (alpha 0 for none).</summary>
    public Rgba Border = Rgba.Clear;
    public float CornerRadius = 0.15f;
}

public sealed class Label : Widget
{
    string text = "";
    public float FontSize = 28;
    public TextAlign Align = TextAlign.Center;
    /// <summary>Bumped when the text changes so hosts rebuild their cached copy only then.</summary>
    public int TextVersion { get; private set; }

    public string Text
    {
        get => text;
        set { value ??= ""; if (!string.Equals(text, value, StringComparison.Ordinal)) { text = value; TextVersion++; } }
    }

    public Label() => Color = Rgba.White;
}

/// <summary>An image filled from the left by a fraction (health bars, progress).</summary>
public sealed class FillImage : Widget
{
    float fill = 1f;
    public Rgba Background = new(0, 0, 0, 120);
    public float FillAmount { get => fill; set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
}

/// <summary>A button: press (pointer or its key) and release events bound to handlers.</summary>
public sealed class Button : Widget
{
    string text = "";
    public Key Shortcut = Key.None;
    public Key AltShortcut = Key.None;
    public Rgba TextColor = Rgba.White;
    public float FontSize = 28;
    /// <summary>Pointer down on the button (or its key went down).</summary>
    public event Action? Pressed;
    /// <summary>Released after a press (wherever the pointer is).</summary>
    public event Action? Released;
    /// <summary>A whole click: down and up on the button, or its key. Most handlers bind here.</summary>
    public event Action? Clicked;

    public int TextVersion { get; private set; }
    public string Text
    {
        get => text;
        set { value ??= ""; if (!string.Equals(text, value, StringComparison.Ordinal)) { text = value; TextVersion++; } }
    }

    public bool IsHeld { get; internal set; }
    /// <summary>Frames since the last click, for a short flash of feedback.</summary>
    public float FlashTime { get; internal set; }

    public Button() => Color = new Rgba(200, 70, 40);

    internal void RaisePressed() { IsHeld = true; FlashTime = 0.15f; Scene.Audio.PlayClick(); Raise(Pressed); }
    internal void RaiseReleased(bool clicked)
    {
        IsHeld = false;
        Raise(Released);
        if (clicked) Raise(Clicked);
    }

    void Raise(Action? handlers)
    {
        if (handlers == null || Owner.Scene == null) return;
        // each handler on its own, so one that throws does not stop the rest; no list is copied
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
            Owner.Scene.Invoke(this, d);
    }
}

/// <summary>An on-screen stick: drag inside it to set the "Horizontal" and "Vertical" axes.</summary>
public sealed class Joystick : Widget
{
    public Vector2 Value { get; internal set; }
    public bool IsHeld { get; internal set; }
    public Joystick() { Size = new Vector2(220, 220); Color = new Rgba(255, 255, 255, 90); }
}
