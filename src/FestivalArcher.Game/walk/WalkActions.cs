using FestivalArcher.Engine;

namespace FestivalArcher.Game.Walk;

/// <summary>The colour walk's own moves, added to the scene's action table by the mode itself.</summary>
public static class WalkActions
{
    /// <summary>Where these work: the walk, with the menus' for the pause's options.</summary>
    public const string Context = "walk";

    /// <summary>The title's way in: C for colour. The menus' own context, so it does nothing in play.</summary>
    public static readonly InputAction Enter = InputAction.Button("colour-walk", Key.C).In(GameActions.Contexts.Menus).Titled("Colour walk");

    public static readonly InputAction Run = InputAction.Button("walk-run", Key.LeftShift, PadButton.LeftStick).In(Context).Titled("Walk: run");
    public static readonly InputAction Jump = InputAction.Button("walk-jump", Key.Space, PadButton.FaceUp).In(Context).Titled("Walk: jump");
    /// <summary>Ctrl or a trigger; while the mouse is captured its buttons spray too.</summary>
    public static readonly InputAction Spray = InputAction.Button("walk-spray", Key.LeftControl,
        PadButton.RightTrigger, PadButton.LeftTrigger, InputAxis.PadRightTrigger, InputAxis.PadLeftTrigger,
        InputAxis.CapturedMouseLeft, InputAxis.CapturedMouseRight).In(Context).Titled("Walk: spray colour");
    /// <summary>Looking by keys, for keyboard-only players; the mouse, the right stick and comma and period look too.</summary>
    public static readonly InputAction LookLeft = InputAction.Button("walk-look-left", Key.J).In(Context).Titled("Walk: look left");
    public static readonly InputAction LookRight = InputAction.Button("walk-look-right", Key.L).In(Context).Titled("Walk: look right");
    public static readonly InputAction LookUp = InputAction.Button("walk-look-up", Key.I).In(Context).Titled("Walk: look up");
    public static readonly InputAction LookDown = InputAction.Button("walk-look-down", Key.K).In(Context).Titled("Walk: look down");

    public static IReadOnlyList<InputAction> All { get; } = [Enter, Run, Jump, Spray, LookLeft, LookRight, LookUp, LookDown];
}
