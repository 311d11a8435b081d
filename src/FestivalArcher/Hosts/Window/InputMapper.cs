using System.Numerics;
using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Hosts.Window;

/// <summary>The keys the window keeps for itself; the game's action table leaves them alone.</summary>
internal static class HostKeys
{
    public const Key Fullscreen = Key.F11;
    public const Key Mute = Key.M;
    public const Key DebugOverlay = Key.F3;

    /// <summary>Each key with what it does, so the game can refuse to bind it.</summary>
    public static readonly IReadOnlyDictionary<Key, string> All = new Dictionary<Key, string>
    {
        [Fullscreen] = "full screen", [Mute] = "mute", [DebugOverlay] = "debug overlay",
    };
}

/// <summary>
/// Mouse, touches, keyboard and the first gamepad onto the engine's input state, once a frame:
/// raw device state only; what a key or a pad button means is the game's action table.
/// </summary>
internal sealed class InputMapper : IDisposable
{
    const int Pad = 0;

    readonly RawClicks? rawClicks = RawClicks.TryOpen();

    static readonly KeyboardKey[] Map = BuildMap();
    static readonly GamepadButton[] PadMap = BuildPadMap();
    static readonly Key[] FromRaylib = BuildReverseMap();

    /// <summary>The raylib key for each engine key (Null where there is none).</summary>
    internal static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < map.Length; i++)
        {
            var k = (Key)i;
            map[i] = k switch
            {
                >= Key.A and <= Key.Z => KeyboardKey.A + (k - Key.A),
                >= Key.D0 and <= Key.D9 => KeyboardKey.Zero + (k - Key.D0),
                >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (k - Key.F1),
                Key.Space => KeyboardKey.Space,
                Key.Enter => KeyboardKey.Enter,
                Key.Escape => KeyboardKey.Escape,
                Key.Backspace => KeyboardKey.Backspace,
                Key.Tab => KeyboardKey.Tab,
                Key.LeftShift => KeyboardKey.LeftShift,
                Key.RightShift => KeyboardKey.RightShift,
                Key.LeftControl => KeyboardKey.LeftControl,
                Key.Left => KeyboardKey.Left,
                Key.Right => KeyboardKey.Right,
                Key.Up => KeyboardKey.Up,
                Key.Down => KeyboardKey.Down,
                Key.Comma => KeyboardKey.Comma,
                Key.Period => KeyboardKey.Period,
                _ => KeyboardKey.Null,
            };
        }
        return map;
    }

    internal static GamepadButton[] BuildPadMap()
    {
        var map = new GamepadButton[(int)PadButton.Count];
        for (int i = 0; i < map.Length; i++)
        {
            map[i] = (PadButton)i switch
            {
                PadButton.FaceDown => GamepadButton.RightFaceDown,
                PadButton.FaceRight => GamepadButton.RightFaceRight,
                PadButton.FaceLeft => GamepadButton.RightFaceLeft,
                PadButton.FaceUp => GamepadButton.RightFaceUp,
                PadButton.LeftBumper => GamepadButton.LeftTrigger1,
                PadButton.RightBumper => GamepadButton.RightTrigger1,
                PadButton.LeftTrigger => GamepadButton.LeftTrigger2,
                PadButton.RightTrigger => GamepadButton.RightTrigger2,
                PadButton.Select => GamepadButton.MiddleLeft,
                PadButton.Start => GamepadButton.MiddleRight,
                PadButton.LeftStick => GamepadButton.LeftThumb,
                PadButton.RightStick => GamepadButton.RightThumb,
                PadButton.DpadUp => GamepadButton.LeftFaceUp,
                PadButton.DpadDown => GamepadButton.LeftFaceDown,
                PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
                PadButton.DpadRight => GamepadButton.LeftFaceRight,
                _ => GamepadButton.Unknown,
            };
        }
        return map;
    }

    static Key[] BuildReverseMap()
    {
        int size = 0;
        foreach (var k in Map) size = Math.Max(size, (int)k + 1);
        var back = new Key[size];
        for (int i = 1; i < Map.Length; i++) if (Map[i] != KeyboardKey.Null) back[(int)Map[i]] = (Key)i;
        return back;
    }

    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)Map.Length ? Map[(int)key] : KeyboardKey.Null;

    bool captured;

    public void Apply(InputState input, NoticeBoard notices)
    {
        int touches = Math.Min(GetTouchPointCount(), InputState.MaxPointers);
        if (Capture(input, touches == 0))
        {
            // no control under the hidden cursor is pressed: every pointer stays where it was, let go
            for (int i = 0; i < InputState.MaxPointers; i++) input.SetPointer(i, input.GetPointerPosition(i), false);
        }
        else if (touches > 0)
        {
            // each finger its own pointer; the first may be the notices'
            for (int i = 0; i < InputState.MaxPointers; i++)
            {
                if (i >= touches) { input.SetPointer(i, input.GetPointerPosition(i), false); continue; }
                var at = GetTouchPosition(i);
                input.SetPointer(i, at, !(i == 0 && notices.Claims(at, true)));
            }
        }
        else
        {
            var at = GetMousePosition();
            // raylib keeps no queue of mouse clicks; a press it reports counts even when the
            // button is already up, and the input state holds it down for that frame
            bool down = IsMouseButtonDown(MouseButton.Left);
            bool pressed = IsMouseButtonPressed(MouseButton.Left);
            bool sawButton = down || pressed || IsMouseButtonReleased(MouseButton.Left);
            // a click raylib lost inside one poll, if it landed on this window
            bool lost = rawClicks != null && rawClicks.TakeLostClick(sawButton) && IsWindowFocused() && Inside(at);
            bool tap = !down && (pressed || lost);
            bool claimed = notices.Claims(at, down || tap);
            if (tap && !claimed) input.SetPointer(0, at, true);
            input.SetPointer(0, at, down && !claimed);
            for (int i = 1; i < InputState.MaxPointers; i++) input.SetPointer(i, input.GetPointerPosition(i), false);
        }
        input.Wheel = GetMouseWheelMove();

        for (int i = 1; i < Map.Length; i++)
            if (Map[i] != KeyboardKey.Null) input.SetKey((Key)i, IsKeyDown(Map[i]));
        // keys pressed and let go between two frames are only in raylib's queue
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            var k = (uint)code < (uint)FromRaylib.Length ? FromRaylib[code] : Key.None;
            if (k == Key.None || input.GetKey(k)) continue;
            input.SetKey(k, true);
            input.SetKey(k, false);
        }

        bool pad = IsGamepadAvailable(Pad);
        for (int i = 1; i < PadMap.Length; i++)
            input.SetPadButton((PadButton)i, pad && IsGamepadButtonDown(Pad, PadMap[i]));
        input.SetAxis(InputAxis.PadLeftX, pad ? GetGamepadAxisMovement(Pad, GamepadAxis.LeftX) : 0);
        input.SetAxis(InputAxis.PadLeftY, pad ? -GetGamepadAxisMovement(Pad, GamepadAxis.LeftY) : 0);
        input.SetAxis(InputAxis.PadRightX, pad ? GetGamepadAxisMovement(Pad, GamepadAxis.RightX) : 0);
        input.SetAxis(InputAxis.PadRightY, pad ? -GetGamepadAxisMovement(Pad, GamepadAxis.RightY) : 0);
        input.SetAxis(InputAxis.PadLeftTrigger, pad ? GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) : 0);
        input.SetAxis(InputAxis.PadRightTrigger, pad ? GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) : 0);
    }

    /// <summary>
    /// Captures the mouse while the game wants it (and no finger is on the screen): the cursor
    /// hidden, its motion the look and its buttons the captured-mouse axes. True while captured.
    /// </summary>
    bool Capture(InputState input, bool mouse)
    {
        bool want = input.CaptureMouse && mouse;
        bool fresh = want && !captured;
        if (want != captured)
        {
            if (want) DisableCursor();
            else EnableCursor();
            captured = want;
        }
        input.MouseCaptured = captured;
        // the jump of the cursor to the window's middle is no look
        if (captured && !fresh) input.AddLookMotion(GetMouseDelta());
        input.SetAxis(InputAxis.CapturedMouseLeft, captured && IsMouseButtonDown(MouseButton.Left) ? 1 : 0);
        input.SetAxis(InputAxis.CapturedMouseRight, captured && IsMouseButtonDown(MouseButton.Right) ? 1 : 0);
        return captured;
    }

    /// <summary>The cursor back (the window lost the focus); the next frame that wants it captures again.</summary>
    public void ReleaseCapture(InputState input)
    {
        if (captured) EnableCursor();
        captured = false;
        input.MouseCaptured = false;
    }

    static bool Inside(Vector2 at) => at.X >= 0 && at.Y >= 0 && at.X < GetScreenWidth() && at.Y < GetScreenHeight();

    public void Dispose() => rawClicks?.Dispose();
}
