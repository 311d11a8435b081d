using System.Numerics;

namespace FestivalArcher.Engine;

public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Stretch }

public enum TextAlign { Left, Center, Right }

/// <summary>The root of a UI tree; higher sort orders draw above lower ones.</summary>
public sealed class Canvas : Component
{
    int sortOrder;

    public int SortOrder
    {
        get => sortOrder;
        set { if (sortOrder == value) return; sortOrder = value; Owner?.Scene?.Ui.Restructured(); }
    }

    /// <summary>Lays its widgets out over the whole window and not in the safe area: what fills the reserved bands (a banner).</summary>
    public bool OverWholeWindow;

    protected internal override void EngineAttached() => Owner.Scene?.Ui.Restructured();
    protected internal override void EngineDetached() => Owner.Scene?.Ui.Restructured();
}

/// <summary>
/// A rectangle laid out in reference pixels (1280×720) against its parent widget, or the
/// screen, and scaled to the window. Offset moves the widget's centre from its anchor point (y down).
/// </summary>
public abstract class Widget : Component
{
    Anchor anchor = Anchor.Center;
    Vector2 offset;
    Vector2 size = new(200, 60);
    Rgba color = Rgba.White;

    /// <summary>Stable id for scripts and tests; empty when none.</summary>
    public string Id = "";
    /// <summary>
    /// What the host draws over the game (its notices) keeps off this widget while it is shown: a
    /// line the player must read where he is looking, such as the options screen's status line.
    /// </summary>
    public bool KeepClear;
    public Anchor Anchor { get => anchor; set => Set(ref anchor, value); }
    public Vector2 Offset { get => offset; set => Set(ref offset, value); }
    public Vector2 Size { get => size; set => Set(ref size, value); }
    public Rgba Color { get => color; set => Set(ref color, value); }
    /// <summary>Has the keyboard and pad focus of a <see cref="UiFocus"/>; the host outlines it.</summary>
    public bool Focused { get => focused; internal set => Set(ref focused, value); }
    bool focused;

    /// <summary>
    /// Bumped when anything drawn in this widget's subtree changes: a look or place of its own or
    /// of a widget under it, a widget shown, hidden, added or removed there. Hosts keep a picture
    /// of a subtree and draw it again only when this moved.
    /// </summary>
    public int SubtreeVersion { get; internal set; }

    /// <summary>Where the UI's draw list holds this widget, or -1; checked against the list before use.</summary>
    internal int DrawIndex = -1;

    /// <summary>
    /// Changes all the time (a countdown, a running score): drawn afresh every frame on top of a
    /// kept picture instead of making the picture be drawn again.
    /// </summary>
    public bool Live
    {
        get => live;
        set { if (live == value) return; live = value; UiSystem.Touch(Owner); }
    }
    bool live;

    /// <summary>
    /// A point in the world this widget stands over (a bar above an enemy's head): each frame its
    /// centre is where the main camera sees <see cref="WorldAnchor"/> plus <see cref="WorldOffset"/>,
    /// moved by <see cref="Offset"/> in reference pixels. Hidden while that object is inactive,
    /// behind the camera, or there is no camera. Such a widget moves all the time, so it is live.
    /// </summary>
    public SceneObject? WorldAnchor
    {
        get => worldAnchor;
        set
        {
            if (worldAnchor == value) return;
            worldAnchor = value;
            if (value != null) Live = true;
            Owner?.Scene?.Ui.Restructured();
        }
    }
    SceneObject? worldAnchor;
    public Vector3 WorldOffset;

    /// <summary>Store a drawn value; a real change marks the subtrees above as changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    // a live widget is drawn afresh each frame anyway: its changes leave kept pictures alone
    protected void Changed()
    {
        if (!live) UiSystem.Touch(Owner);
    }

    protected internal override void EngineAttached()
    {
        Owner.Scene?.Ui.Register(this);
        UiSystem.CountWidget(Owner, 1);
        UiSystem.Reshaped(Owner);
    }

    protected internal override void EngineDetached()
    {
        Owner.Scene?.Ui.Unregister(this);
        // the objects above still count this widget, so they hear of it before the count drops
        UiSystem.Reshaped(Owner);
        UiSystem.CountWidget(Owner, -1);
    }
}

/// <summary>A filled rectangle; a blocking panel stops presses on what lies under it.</summary>
public sealed class Panel : Widget
{
    Rgba border = Rgba.Clear;
    float cornerRadius = 0.15f;
    public bool BlocksInput;
    /// <summary>Optional outline colour (alpha 0 for none).</summary>
    public Rgba Border { get => border; set => Set(ref border, value); }
    public float CornerRadius { get => cornerRadius; set => Set(ref cornerRadius, value); }
}

public sealed class Label : Widget
{
    string text = "";
    float fontSize = 28;
    TextAlign align = TextAlign.Center;
    bool wrap;
    public float FontSize { get => fontSize; set => Set(ref fontSize, value); }
    public TextAlign Align { get => align; set => Set(ref align, value); }
    /// <summary>
    /// Set, the text runs on several lines from the top of the rectangle, broken at its width by
    /// <see cref="TextWrap"/> at the font size; unset, one line shrunk to fit.
    /// </summary>
    public bool Wrap { get => wrap; set => Set(ref wrap, value); }
    /// <summary>Bumped when the text changes so hosts rebuild their cached copy only then.</summary>
    public int TextVersion { get; private set; }

    public string Text
    {
        get => text;
        set { value ??= ""; if (!string.Equals(text, value, StringComparison.Ordinal)) { text = value; TextVersion++; Changed(); } }
    }

    public Label() => Color = Rgba.White;
}

/// <summary>An image filled from the left by a fraction (health bars, progress).</summary>
public sealed class FillImage : Widget
{
    float fill = 1f;
    Rgba background = new(0, 0, 0, 120);
    public Rgba Background { get => background; set => Set(ref background, value); }
    public float FillAmount { get => fill; set => Set(ref fill, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f); }
}

/// <summary>
/// A widget the pointers can press. The UI routes each pointer that went down on it to it until
/// that pointer goes up, or until the widget is hidden, disabled or destroyed (cancelled).
/// </summary>
public interface IPointerTarget
{
    /// <summary>Whether a point in window pixels lies on the target.</summary>
    bool HitTest(Vector2 point);
    void PointerDown(int pointer, Vector2 at);
    /// <summary>Each frame the pointer stays down, from the frame it went down.</summary>
    void PointerDrag(int pointer, Vector2 at);
    void PointerUp(int pointer, Vector2 at, bool cancelled);
}

/// <summary>A button: press (a pointer or its shortcut) and release events bound to handlers.</summary>
public sealed class Button : Widget, IPointerTarget
{
    string text = "";
    int holds;
    Rgba textColor = Rgba.White;
    float fontSize = 28;
    /// <summary>The action that works the button from the keyboard or the pad; null for none.</summary>
    public InputAction? Shortcut;
    /// <summary>
    /// A hold button stays pressed while its shortcut is held (walk, crouch); a click button
    /// presses and releases at once when its shortcut goes down.
    /// </summary>
    public bool Hold;
    /// <summary>
    /// Works the moment the pointer goes down, as its key does, rather than on the release: a
    /// control whose timing matters (a shot) must not wait for the finger to lift.
    /// </summary>
    public bool ClickOnPress;
    public Rgba TextColor { get => textColor; set => Set(ref textColor, value); }
    public float FontSize { get => fontSize; set => Set(ref fontSize, value); }
    /// <summary>Pointer down on the button (or its shortcut went down).</summary>
    public event Action? Pressed;
    /// <summary>Released after a press: wherever the pointer is, or because the button was hidden while held.</summary>
    public event Action? Released;
    /// <summary>A whole click: down and up on the button, or its shortcut. Most handlers bind here.</summary>
    public event Action? Clicked;

    public int TextVersion { get; private set; }
    public string Text
    {
        get => text;
        set { value ??= ""; if (!string.Equals(text, value, StringComparison.Ordinal)) { text = value; TextVersion++; Changed(); } }
    }

    /// <summary>Held by a pointer or a shortcut; two fingers on it count as one press.</summary>
    public bool IsHeld => holds > 0;
    /// <summary>Frames since the last click, for a short flash of feedback.</summary>
    public float FlashTime { get; internal set; }

    public Button() => Color = new Rgba(200, 70, 40);

    internal void Grab()
    {
        if (holds++ > 0) return;
        FlashTime = 0.15f;
        Owner.Scene?.Audio.PlayClick();
        Raise(Pressed);
        if (ClickOnPress) Raise(Clicked);
    }

    internal void Let(bool clicked)
    {
        if (holds == 0 || --holds > 0) return;
        Raise(Released);
        if (clicked && !ClickOnPress) Raise(Clicked);
    }

    void Raise(Action? handlers)
    {
        if (handlers == null || Owner.Scene == null) return;
        var scene = Owner.Scene;
        // what one press stores lands together, so a crash never keeps half of it
        using var batch = scene.Store.Batch();
        // each handler on its own, so one that throws does not stop the rest; no list is copied
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
            scene.Invoke(this, d);
    }

    bool IPointerTarget.HitTest(Vector2 point) => Owner.Scene != null && Owner.Scene.Ui.RectOf(this).Contains(point);
    void IPointerTarget.PointerDown(int pointer, Vector2 at) => Grab();
    void IPointerTarget.PointerDrag(int pointer, Vector2 at) { }
    void IPointerTarget.PointerUp(int pointer, Vector2 at, bool cancelled) =>
        Let(!cancelled && IsActiveAndEnabled && Owner.Scene!.Ui.RectOf(this).Contains(at));
}

/// <summary>
/// An on-screen stick: drag inside it to set the screen stick axes, which the game binds to
/// "Horizontal" and "Vertical". One pointer works it at a time.
/// </summary>
public sealed class Joystick : Widget, IPointerTarget
{
    int pointer = -1;

    public Vector2 Value { get; private set; }
    public bool IsHeld => pointer >= 0;
    public Joystick() { Size = new Vector2(220, 220); Color = new Rgba(255, 255, 255, 90); }

    bool IPointerTarget.HitTest(Vector2 point) => Owner.Scene != null && Owner.Scene.Ui.RectOf(this).Contains(point);

    void IPointerTarget.PointerDown(int p, Vector2 at)
    {
        if (pointer < 0) pointer = p;
    }

    void IPointerTarget.PointerDrag(int p, Vector2 at)
    {
        if (p != pointer || Owner.Scene is not { } scene) return;
        var r = scene.Ui.RectOf(this);
        var d = (at - r.Center) / Math.Max(1f, r.W / 2);
        if (d.LengthSquared() > 1) d = Vector2.Normalize(d);
        Value = new Vector2(d.X, -d.Y);
        scene.Input.JoystickAxes = Value;
    }

    void IPointerTarget.PointerUp(int p, Vector2 at, bool cancelled)
    {
        if (p != pointer) return;
        pointer = -1;
        Value = Vector2.Zero;
        if (Owner.Scene is { } scene) scene.Input.JoystickAxes = Vector2.Zero;
    }
}

/// <summary>
/// A value from 0 to 1 set by dragging along the bar, or in steps by a <see cref="UiFocus"/>'s
/// left and right. Values that are not numbers count as 0.
/// </summary>
public sealed class Slider : Widget, IPointerTarget
{
    float value;
    int pointer = -1;
    /// <summary>How far one step of the keys or the pad moves the value.</summary>
    public float Step = 0.05f;
    Rgba background = new(0, 0, 0, 120);
    public Rgba Background { get => background; set => Set(ref background, value); }
    /// <summary>The value changed, by a pointer or a step (not when set from code).</summary>
    public event Action<float>? ValueChanged;

    public Slider() { Size = new Vector2(300, 30); Color = new Rgba(255, 200, 90); }

    public float Value
    {
        get => value;
        set => Set(ref this.value, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    public bool IsHeld => pointer >= 0;

    /// <summary>Move by <paramref name="steps"/> steps and tell the listeners.</summary>
    public void StepBy(int steps) => MoveTo(value + steps * Step);

    void MoveTo(float v)
    {
        float old = value;
        Value = v;
        if (value != old && Owner.Scene is { } scene && ValueChanged is { } handlers)
            foreach (var d in Delegate.EnumerateInvocationList(handlers))
            {
                // each on its own under the callbacks' rule, with no closure made per step
                try { d(value); }
                catch (Exception e) when (scene.ReportException(e, this)) { }
            }
    }

    bool IPointerTarget.HitTest(Vector2 point) => Owner.Scene != null && Owner.Scene.Ui.RectOf(this).Contains(point);

    void IPointerTarget.PointerDown(int p, Vector2 at)
    {
        if (pointer >= 0) return;
        pointer = p;
        Follow(at);
    }

    void IPointerTarget.PointerDrag(int p, Vector2 at)
    {
        if (p == pointer) Follow(at);
    }

    void IPointerTarget.PointerUp(int p, Vector2 at, bool cancelled)
    {
        if (p == pointer) pointer = -1;
    }

    void Follow(Vector2 at)
    {
        if (Owner.Scene is not { } scene) return;
        var r = scene.Ui.RectOf(this);
        MoveTo((at.X - r.X) / Math.Max(1f, r.W));
    }
}
