using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>Keys the game may ask about; hosts map their devices onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl,
    Left, Right, Up, Down, Comma, Period,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>Gamepad buttons by position (the face buttons as on most pads: south, east, west, north).</summary>
public enum PadButton
{
    None,
    FaceDown, FaceRight, FaceLeft, FaceUp,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Select, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

/// <summary>
/// Analog inputs. Pad sticks are -1..1 with y positive up; triggers as the pad reports them,
/// 1 fully pulled. The screen stick is the on-screen joystick. The mouse's buttons read 1 held,
/// but only while the mouse is captured for looking; otherwise the mouse is pointer 0.
/// </summary>
public enum InputAxis
{
    None,
    PadLeftX, PadLeftY, PadRightX, PadRightY, PadLeftTrigger, PadRightTrigger,
    ScreenStickX, ScreenStickY,
    CapturedMouseLeft, CapturedMouseRight,
    Count,
}

/// <summary>
/// On/off inputs with edges. A release that comes in the same frame as its press waits for the
/// next frame, so a tap shorter than a frame is still seen held for one frame.
/// </summary>
internal sealed class Switches
{
    readonly bool[] held, pressed, released, pendingUp;

    public Switches(int count)
    {
        held = new bool[count];
        pressed = new bool[count];
        released = new bool[count];
        pendingUp = new bool[count];
    }

    public int Count => held.Length;
    public bool Held(int i) => (uint)i < (uint)held.Length && held[i];
    public bool Pressed(int i) => (uint)i < (uint)held.Length && pressed[i];
    public bool Released(int i) => (uint)i < (uint)held.Length && released[i];

    public void Set(int i, bool isHeld, bool now = false)
    {
        if ((uint)i >= (uint)held.Length) return;
        if (isHeld)
        {
            pendingUp[i] = false;
            if (!held[i]) { held[i] = true; pressed[i] = true; }
        }
        else if (held[i])
        {
            if (pressed[i] && !now) { pendingUp[i] = true; return; }
            pendingUp[i] = false;
            held[i] = false;
            released[i] = true;
        }
    }

    public void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        for (int i = 0; i < pendingUp.Length; i++)
        {
            if (!pendingUp[i]) continue;
            pendingUp[i] = false;
            held[i] = false;
            released[i] = true;
        }
    }
}

/// <summary>
/// Input as the game sees it this frame. The host (window or script) reports raw device state
/// before the frame; edges are kept until the end of the frame. What keys and pad buttons mean
/// lives in <see cref="Actions"/>, which the game fills.
/// </summary>
public sealed class InputState
{
    /// <summary>Pointer ids run 0..MaxPointers-1: 0 is the mouse or the first touch.</summary>
    public const int MaxPointers = 10;

    readonly Switches keys = new((int)Key.Count);
    readonly Switches pad = new((int)PadButton.Count);
    readonly Switches pointerButtons = new(MaxPointers);
    readonly Vector2[] pointerAt = new Vector2[MaxPointers];
    readonly Vector2[] pointerDelta = new Vector2[MaxPointers];
    readonly float[] axes = new float[(int)InputAxis.Count];

    /// <summary>The game's action table; empty until the game installs its bindings.</summary>
    public ActionMap Actions { get; } = new();

    // ---- pointers ----

    public Vector2 GetPointerPosition(int pointer) => (uint)pointer < MaxPointers ? pointerAt[pointer] : Vector2.Zero;
    public Vector2 GetPointerDelta(int pointer) => (uint)pointer < MaxPointers ? pointerDelta[pointer] : Vector2.Zero;
    /// <summary>The pointer went down this frame.</summary>
    public bool GetPointerDown(int pointer) => pointerButtons.Pressed(pointer);
    public bool GetPointerUp(int pointer) => pointerButtons.Released(pointer);
    public bool GetPointerHeld(int pointer) => pointerButtons.Held(pointer);

    public void SetPointer(int pointer, Vector2 position, bool isHeld)
    {
        if ((uint)pointer >= MaxPointers) return;
        pointerDelta[pointer] += position - pointerAt[pointer];
        pointerAt[pointer] = position;
        pointerButtons.Set(pointer, isHeld);
    }

    // the primary pointer (the mouse or the first touch)
    public Vector2 PointerPosition => pointerAt[0];
    public Vector2 PointerDelta => pointerDelta[0];
    public bool PointerDown => pointerButtons.Pressed(0);
    public bool PointerUp => pointerButtons.Released(0);
    public bool PointerHeld => pointerButtons.Held(0);
    public void SetPointer(Vector2 position, bool isHeld) => SetPointer(0, position, isHeld);

    /// <summary>How far the mouse wheel turned this frame, in notches (positive away from the player); 0 after the frame.</summary>
    public float Wheel
    {
        get => wheel;
        set => wheel = float.IsFinite(value) ? value : 0;
    }
    float wheel;

    // ---- looking ----

    /// <summary>
    /// The game wants the mouse captured for looking (a first-person view in play). The window
    /// host hides the cursor and reports its motion as <see cref="LookMotion"/> and its buttons
    /// as the captured-mouse axes while its window has the focus; no other host captures.
    /// </summary>
    public bool CaptureMouse { get; set; }

    /// <summary>The host has the mouse captured now.</summary>
    public bool MouseCaptured { get; set; }

    /// <summary>Motion of the captured mouse this frame, in pixels (y down).</summary>
    public Vector2 LookMotion => lookMotion;

    /// <summary>An exact turn of the view asked for this frame, in degrees (yaw to the right, pitch up): scripts and tests.</summary>
    public Vector2 ViewTurn => viewTurn;

    public void AddLookMotion(Vector2 pixels)
    {
        if (float.IsFinite(pixels.X) && float.IsFinite(pixels.Y)) lookMotion += pixels;
    }

    public void TurnView(Vector2 degrees)
    {
        if (float.IsFinite(degrees.X) && float.IsFinite(degrees.Y)) viewTurn += degrees;
    }

    Vector2 lookMotion, viewTurn;

    // ---- keys and the pad ----

    public void SetKey(Key key, bool isHeld)
    {
        if (key != Key.None) keys.Set((int)key, isHeld);
    }

    public bool GetKey(Key key) => keys.Held((int)key);
    public bool GetKeyDown(Key key) => keys.Pressed((int)key);
    public bool GetKeyUp(Key key) => keys.Released((int)key);

    public void SetPadButton(PadButton button, bool isHeld)
    {
        if (button != PadButton.None) pad.Set((int)button, isHeld);
    }

    public bool GetPadButton(PadButton button) => pad.Held((int)button);
    public bool GetPadButtonDown(PadButton button) => pad.Pressed((int)button);
    public bool GetPadButtonUp(PadButton button) => pad.Released((int)button);

    /// <summary>An analog input; values that are not numbers count as 0.</summary>
    public void SetAxis(InputAxis axis, float value)
    {
        int a = (int)axis;
        if ((uint)a < (uint)axes.Length && axis != InputAxis.None) axes[a] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    public float GetRawAxis(InputAxis axis) => (uint)axis < (uint)axes.Length ? axes[(int)axis] : 0f;

    /// <summary>The on-screen joystick's axes, set by the UI while it is held.</summary>
    public Vector2 JoystickAxes
    {
        get => new(axes[(int)InputAxis.ScreenStickX], axes[(int)InputAxis.ScreenStickY]);
        set
        {
            SetAxis(InputAxis.ScreenStickX, value.X);
            SetAxis(InputAxis.ScreenStickY, value.Y);
        }
    }

    // ---- actions ----

    /// <summary>An axis action by name ("Horizontal", "Vertical"), within -1..1; 0 when the table has none.</summary>
    public float GetAxis(string name) => Actions.Find(name) is { } a ? Actions.Value(a) : 0f;

    public float GetAxis(InputAction action) => Actions.Value(action);
    public bool GetAction(InputAction action) => Actions.Held(action);
    public bool GetActionDown(InputAction action) => Actions.Pressed(action);
    public bool GetActionUp(InputAction action) => Actions.Released(action);

    internal Switches Keys => keys;
    internal Switches Pad => pad;

    /// <summary>Turn this frame's device state into actions; the scene calls it before the UI reads them.</summary>
    internal void BeginFrame() => Actions.Update(this);

    internal void EndFrame()
    {
        keys.EndFrame();
        pad.EndFrame();
        pointerButtons.EndFrame();
        Array.Clear(pointerDelta);
        wheel = 0;

        lookMotion = default;
        viewTurn = default;
    }

    /// <summary>Let go of everything at once (focus lost).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < keys.Count; i++) keys.Set(i, false, now: true);
        for (int i = 0; i < pad.Count; i++) pad.Set(i, false, now: true);
        for (int i = 0; i < MaxPointers; i++) pointerButtons.Set(i, false, now: true);
        Array.Clear(axes);
        lookMotion = default;
    }
}
