using FestivalArcher.Engine;

namespace FestivalArcher.Game.ActionMode;

/// <summary>The action mode's own moves, added to the scene's action table by the mode itself.</summary>
public static class ArenaActions
{
    /// <summary>Where these work: the arena, which lets Space jump there while it shoots on the range.</summary>
    public const string Context = "arena";

    public static readonly InputAction Jump = InputAction.Button("jump", Key.Space, PadButton.FaceUp).In(Context).Titled("Jump");
    public static readonly InputAction Crouch = InputAction.Button("crouch", Key.C, PadButton.FaceLeft).In(Context).Titled("Crouch");
    /// <summary>A shot of the bow: F or a trigger, as Space jumps.</summary>
    public static readonly InputAction Fire = InputAction.Button("fire", Key.F,
        PadButton.RightTrigger, PadButton.LeftTrigger, InputAxis.PadRightTrigger, InputAxis.PadLeftTrigger).In(Context).Titled("Shoot (action mode)");

    public static IReadOnlyList<InputAction> All { get; } = [Jump, Crouch, Fire];
}
