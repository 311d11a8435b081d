using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>
/// What the player can do, with its keys and pad buttons: the one table that the buttons'
/// shortcuts, <see cref="BackIntent"/>, the level grid and the move axes read. An options screen
/// rebinds through the scene's action map; these are the defaults. M, F11 and F3 belong to the
/// host (mute, full screen, debug overlay) and are not in it.
/// </summary>
public static class GameActions
{
    /// <summary>The classic range and its screens; the scene starts in it.</summary>
    public const string RangeContext = "range";
    /// <summary>The action mode's arena, where Space jumps instead of shooting.</summary>
    public const string ActionContext = "action";

    public static readonly InputAction Shoot = new("shoot", ActionKind.Button, Key.Space,
        PadButton.LeftTrigger, PadButton.RightTrigger, InputAxis.PadLeftTrigger, InputAxis.PadRightTrigger) { Context = RangeContext };
    public static readonly InputAction Laser = InputAction.Button("laser", Key.L);
    /// <summary>Play, next level, replay, and closing a message.</summary>
    public static readonly InputAction Confirm = InputAction.Button("confirm", Key.Enter, PadButton.FaceDown);
    /// <summary>Closes the topmost panel, else one screen back; in a level it pauses.</summary>
    public static readonly InputAction Back = InputAction.Button("back", Key.Escape, PadButton.FaceRight);
    public static readonly InputAction Pause = InputAction.Button("pause", Key.P);
    /// <summary>Leave: from the level, a result or the pause to the title menu; from the level select or the shop, back.</summary>
    public static readonly InputAction ToMenu = InputAction.Button("to-menu", Key.Backspace);
    public static readonly InputAction Quit = InputAction.Button("quit", Key.Q);
    public static readonly InputAction Buy = InputAction.Button("buy", Key.B);
    public static readonly InputAction WatchAd = InputAction.Button("watch-ad", Key.W);
    public static readonly InputAction Dismiss = InputAction.Button("dismiss", Key.X);
    /// <summary>Moving the focus on the level grid; Confirm starts the focused level.</summary>
    public static readonly InputAction GridLeft = InputAction.Button("grid-left", Key.Left);
    public static readonly InputAction GridRight = InputAction.Button("grid-right", Key.Right);
    public static readonly InputAction GridUp = InputAction.Button("grid-up", Key.Up);
    public static readonly InputAction GridDown = InputAction.Button("grid-down", Key.Down);
    /// <summary>Walking: the on-screen stick, the left stick, the arrows and WASD.</summary>
    public static readonly InputAction Horizontal = InputAction.Axis("Horizontal",
        InputAxis.ScreenStickX, InputAxis.PadLeftX, InputBinding.Pair(Key.Left, Key.Right), InputBinding.Pair(Key.A, Key.D));
    public static readonly InputAction Vertical = InputAction.Axis("Vertical",
        InputAxis.ScreenStickY, InputAxis.PadLeftY, InputBinding.Pair(Key.Down, Key.Up), InputBinding.Pair(Key.S, Key.W));
    /// <summary>Turning the camera with the right stick (a drag on the screen does it too).</summary>
    public static readonly InputAction LookHorizontal = InputAction.Axis("look-horizontal", InputAxis.PadRightX);
    public static readonly InputAction LookVertical = InputAction.Axis("look-vertical", InputAxis.PadRightY);
    /// <summary>The arena's moves: jump, crouch, and a shot of the bow (F or a trigger, as Space jumps there).</summary>
    public static readonly InputAction Jump = new("jump", ActionKind.Button, Key.Space, PadButton.FaceUp) { Context = ActionContext };
    public static readonly InputAction Crouch = new("crouch", ActionKind.Button, Key.C, PadButton.FaceLeft) { Context = ActionContext };
    public static readonly InputAction Fire = new("fire", ActionKind.Button, Key.F,
        PadButton.RightTrigger, PadButton.LeftTrigger, InputAxis.PadRightTrigger, InputAxis.PadLeftTrigger) { Context = ActionContext };

    public static IReadOnlyList<InputAction> All { get; } =
    [
        Shoot, Laser, Confirm, Back, Pause, ToMenu, Quit, Buy, WatchAd, Dismiss,
        GridLeft, GridRight, GridUp, GridDown, Horizontal, Vertical, LookHorizontal, LookVertical, Jump, Crouch, Fire,
    ];
}

/// <summary>
/// The level grid by keyboard: the arrows move a highlight over the level buttons, Enter starts
/// the highlighted level when it is open. The highlight starts on the newest open level.
/// </summary>
public sealed class LevelGridKeys : Component, IUpdate, IActivated
{
    public Button[] buttons = [];
    public int columns = 16;
    public Action<int>? start;
    public Rgba focusColour = new(255, 200, 90);
    /// <summary>Dark ink on the gold, where white would fade.</summary>
    public Rgba focusText = new(50, 24, 40);
    int focus;
    bool refocus;
    Rgba? normal, normalText;

    // the buttons become active after their panel, so the newest open level is found at the next frame
    public void OnActivated() => refocus = true;

    public void Update()
    {
        if (buttons.Length == 0) return;
        if (refocus)
        {
            refocus = false;
            int open = 0;
            for (int i = 0; i < buttons.Length; i++) if (Scene.Ui.IsShown(buttons[i])) open = i;
            Move(open);
        }
        var input = Scene.Input;
        if (input.GetActionDown(GameActions.GridLeft)) Move(focus - 1);
        if (input.GetActionDown(GameActions.GridRight)) Move(focus + 1);
        // up and down stay in the column at the top and bottom rows
        if (input.GetActionDown(GameActions.GridUp) && focus - columns >= 0) Move(focus - columns);
        if (input.GetActionDown(GameActions.GridDown) && focus + columns < buttons.Length) Move(focus + columns);
        if (input.GetActionDown(GameActions.Confirm) && !Scene.Ui.ActionWasTaken(GameActions.Confirm) && Scene.Ui.IsShown(buttons[focus]))
            start?.Invoke(focus + 1);
    }

    void Move(int to)
    {
        normal ??= buttons[0].Color;
        normalText ??= buttons[0].TextColor;
        buttons[focus].Color = normal.Value;
        buttons[focus].TextColor = normalText.Value;
        focus = Math.Clamp(to, 0, buttons.Length - 1);
        buttons[focus].Color = focusColour;
        buttons[focus].TextColor = focusText;
    }
}

/// <summary>
/// Back and pause: closes the topmost open message, else steps one screen back; in a level it
/// pauses. One place decides what "back" means on each screen.
/// </summary>
public sealed class BackIntent : Component, IUpdate
{
    /// <summary>Messages in the order they stack, lowest first; each is closed by hiding it.</summary>
    public SceneObject?[] messages = [];
    public SceneObject? levelSelect;
    public SceneObject? inLevel;
    public SceneObject? result;
    public SceneObject? pause;
    /// <summary>Other play screens where back pauses, and their result panels where it leaves (the action mode).</summary>
    public SceneObject?[] alsoInLevel = [];
    public SceneObject?[] alsoResult = [];
    public System.Action? toMenu;
    public System.Action? levelsBack;

    public bool Paused => pause != null && pause.ActiveSelf;

    public void Update()
    {
        var input = Scene.Input;
        bool back = input.GetActionDown(GameActions.Back) && !Scene.Ui.ActionWasTaken(GameActions.Back);
        bool pauseKey = input.GetActionDown(GameActions.Pause) && !Scene.Ui.ActionWasTaken(GameActions.Pause);
        if (!back && !pauseKey) return;
        // a full-screen ad answers only its own close control
        if (AdNetwork.Of(Scene)?.Showing != null) return;

        // the pause lies above every message
        if (Paused)
        {
            Resume();
            return;
        }
        if (back)
        {
            for (int i = messages.Length - 1; i >= 0; i--)
            {
                var m = messages[i];
                if (m != null && m.ActiveInHierarchy)
                {
                    m.SetActive(false);
                    return;
                }
            }
        }
        if ((result != null && result.ActiveInHierarchy) || AnyActive(alsoResult))
        {
            if (back) toMenu?.Invoke();
            return;
        }
        if ((inLevel != null && inLevel.ActiveInHierarchy) || AnyActive(alsoInLevel))
        {
            Pause();
            return;
        }
        if (back && levelSelect != null && levelSelect.ActiveInHierarchy) levelsBack?.Invoke();
    }

    static bool AnyActive(SceneObject?[] screens)
    {
        for (int i = 0; i < screens.Length; i++)
            if (screens[i] is { ActiveInHierarchy: true }) return true;
        return false;
    }

    public void Pause()
    {
        if (pause == null) return;
        pause.SetActive(true);
        Time.TimeScale = 0;
    }

    public void Resume()
    {
        pause?.SetActive(false);
        Time.TimeScale = 1;
    }
}
