using System.Numerics;
using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Hosts.Window;

/// <summary>Mouse, touch, keyboard and the first gamepad onto the engine's input state, once a frame.</summary>
internal sealed class InputMapper
{
    const float StickDeadZone = 0.2f;
    const int Pad = 0;

    static readonly KeyboardKey[] Map = BuildMap();
    bool stickDriving;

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
                _ => KeyboardKey.Null,
            };
        }
        return map;
    }

    public void Apply(InputState input, NoticeBoard notices)
    {
        // pointer: the first touch when there is one, else the mouse
        bool touch = GetTouchPointCount() > 0;
        var at = touch ? GetTouchPosition(0) : GetMousePosition();
        bool pressed = touch || IsMouseButtonDown(MouseButton.Left);
        bool claimed = notices.Claims(at, pressed);
        input.SetPointer(at, pressed && !claimed);

        bool pad = IsGamepadAvailable(Pad);
        bool padA = pad && IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown);
        bool padB = pad && IsGamepadButtonDown(Pad, GamepadButton.RightFaceRight);
        bool padTrigger = pad && (IsGamepadButtonDown(Pad, GamepadButton.LeftTrigger2) || IsGamepadButtonDown(Pad, GamepadButton.RightTrigger2)
            || GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > 0.5f || GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > 0.5f);

        for (int i = 1; i < Map.Length; i++)
        {
            var k = (Key)i;
            bool down = Map[i] != KeyboardKey.Null && IsKeyDown(Map[i]);
            if (k == Key.Enter) down |= padA;
            else if (k == Key.Escape) down |= padB;
            else if (k == Key.Space) down |= padTrigger;
            input.SetKey(k, down);
        }

        // the left stick drives the axes while it is pushed; the on-screen stick owns them otherwise
        var stick = pad ? new Vector2(GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)) : Vector2.Zero;
        if (stick.LengthSquared() > StickDeadZone * StickDeadZone)
        {
            if (stick.LengthSquared() > 1) stick = Vector2.Normalize(stick);
            input.JoystickAxes = stick;
            stickDriving = true;
        }
        else if (stickDriving)
        {
            input.JoystickAxes = Vector2.Zero;
            stickDriving = false;
        }
    }
}
