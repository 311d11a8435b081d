using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>Keys the game may ask about; hosts map their devices onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>
/// Input as the game sees it this frame. The host (window or script) sets the raw state
/// before the frame; edges are kept until the end of the frame.
/// </summary>
public sealed class InputState
{
    readonly bool[] held = new bool[(int)Key.Count];
    readonly bool[] pressed = new bool[(int)Key.Count];
    readonly bool[] released = new bool[(int)Key.Count];
    bool pointerHeld;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    /// <summary>Pointer button 0 went down this frame.</summary>
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public bool PointerHeld => pointerHeld;

    /// <summary>Joystick axes set by the on-screen joystick; keys add to them.</summary>
    public Vector2 JoystickAxes { get; set; }

    public void SetPointer(Vector2 position, bool isHeld)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
        if (isHeld && !pointerHeld) PointerDown = true;
        if (!isHeld && pointerHeld) PointerUp = true;
        pointerHeld = isHeld;
    }

    public void SetKey(Key key, bool isHeld)
    {
        int k = (int)key;
        if ((uint)k >= (uint)held.Length || key == Key.None) return;
        if (isHeld && !held[k]) pressed[k] = true;
        if (!isHeld && held[k]) released[k] = true;
        held[k] = isHeld;
    }

    public bool GetKey(Key key) => Index(key) is var k && k >= 0 && held[k];
    public bool GetKeyDown(Key key) => Index(key) is var k && k >= 0 && pressed[k];
    public bool GetKeyUp(Key key) => Index(key) is var k && k >= 0 && released[k];

    /// <summary>"Horizontal" or "Vertical": the joystick plus arrow keys and WASD, within -1..1.</summary>
    public float GetAxis(string name)
    {
        float v;
        if (name == "Horizontal") v = JoystickAxes.X + (GetKey(Key.Right) || GetKey(Key.D) ? 1 : 0) - (GetKey(Key.Left) || GetKey(Key.A) ? 1 : 0);
        else if (name == "Vertical") v = JoystickAxes.Y + (GetKey(Key.Up) || GetKey(Key.W) ? 1 : 0) - (GetKey(Key.Down) || GetKey(Key.S) ? 1 : 0);
        else return 0;
        return Math.Clamp(v, -1f, 1f);
    }

    int Index(Key key) { int k = (int)key; return (uint)k < (uint)held.Length ? k : -1; }

    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        PointerDown = false;
        PointerUp = false;
        PointerDelta = Vector2.Zero;
    }

    /// <summary>Let go of everything (focus lost).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < held.Length; i++) SetKey((Key)i, false);
        SetPointer(PointerPosition, false);
    }
}
