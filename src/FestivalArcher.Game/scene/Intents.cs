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
    /// <summary>
    /// Where actions work. Actions of different contexts may share a key (the arrows move the
    /// grid's highlight on the menus and walk the fair-goer in a level); the rest work everywhere.
    /// </summary>
    public static class Contexts
    {
        public const string Menus = "menus", Level = "level";
    }

    public static readonly InputAction Shoot = InputAction.Button("shoot", Key.Space,
        PadButton.LeftTrigger, PadButton.RightTrigger, InputAxis.PadLeftTrigger, InputAxis.PadRightTrigger).In(Contexts.Level).Titled("Shoot");
    public static readonly InputAction Laser = InputAction.Button("laser", Key.L).In(Contexts.Level).Titled("Laser shot");
    /// <summary>Play, next level, replay, and closing a message.</summary>
    public static readonly InputAction Confirm = InputAction.Button("confirm", Key.Enter, PadButton.FaceDown).Titled("Confirm");
    /// <summary>Closes the topmost panel, else one screen back; in a level it pauses.</summary>
    public static readonly InputAction Back = InputAction.Button("back", Key.Escape, PadButton.FaceRight).Titled("Back / pause");
    public static readonly InputAction Pause = InputAction.Button("pause", Key.P).Titled("Pause");
    /// <summary>Leave: from the level, a result or the pause to the title menu; from the level select or the shop, back.</summary>
    public static readonly InputAction ToMenu = InputAction.Button("to-menu", Key.Backspace).Titled("To the menu");
    public static readonly InputAction Quit = InputAction.Button("quit", Key.Q).In(Contexts.Menus).Titled("Quit");
    public static readonly InputAction Buy = InputAction.Button("buy", Key.B, PadButton.FaceLeft).In(Contexts.Level).Titled("Buy (shop)");
    public static readonly InputAction WatchAd = InputAction.Button("watch-ad", Key.W).In(Contexts.Level).Titled("Watch an ad");
    public static readonly InputAction Dismiss = InputAction.Button("dismiss", Key.X).In(Contexts.Level).Titled("Dismiss a hint");
    /// <summary>
    /// Moving the focus on the level grid, the options screen and the lists of the information
    /// pages (Confirm works what is focused); left and right also browse the wardrobe and the
    /// more-games carousel.
    /// </summary>
    public static readonly InputAction GridLeft = InputAction.Button("grid-left", Key.Left, PadButton.DpadLeft, PadButton.LeftBumper).In(Contexts.Menus).Titled("Menu left");
    public static readonly InputAction GridRight = InputAction.Button("grid-right", Key.Right, PadButton.DpadRight, PadButton.RightBumper).In(Contexts.Menus).Titled("Menu right");
    public static readonly InputAction GridUp = InputAction.Button("grid-up", Key.Up, PadButton.DpadUp).In(Contexts.Menus).Titled("Menu up");
    public static readonly InputAction GridDown = InputAction.Button("grid-down", Key.Down, PadButton.DpadDown).In(Contexts.Menus).Titled("Menu down");
    /// <summary>The controls card of the screen on show.</summary>
    public static readonly InputAction Help = InputAction.Button("help", Key.F1, PadButton.Select).Titled("Controls card");
    /// <summary>The options screen, from the title menu and the pause.</summary>
    public static readonly InputAction OpenOptions = InputAction.Button("options", Key.O, PadButton.Start).Titled("Options");
    /// <summary>The title menu's way to the wardrobe and to the information pages.</summary>
    public static readonly InputAction Wardrobe = InputAction.Button("wardrobe", Key.W, PadButton.FaceLeft).In(Contexts.Menus).Titled("Wardrobe");
    public static readonly InputAction Info = InputAction.Button("info", Key.I, PadButton.FaceUp).In(Contexts.Menus).Titled("Information pages");
    /// <summary>The title's way to the action mode; A walks only in the arena and the fair, other contexts.</summary>
    public static readonly InputAction ActionMode = InputAction.Button("action-mode", Key.A).In(Contexts.Menus).Titled("Action mode");
    /// <summary>Walking: the on-screen stick, the left stick, the arrows and WASD.</summary>
    public static readonly InputAction Horizontal = InputAction.Axis("Horizontal",
        InputAxis.ScreenStickX, InputAxis.PadLeftX, InputBinding.Pair(Key.Left, Key.Right), InputBinding.Pair(Key.A, Key.D)).Titled("Walk left / right");
    public static readonly InputAction Vertical = InputAction.Axis("Vertical",
        InputAxis.ScreenStickY, InputAxis.PadLeftY, InputBinding.Pair(Key.Down, Key.Up), InputBinding.Pair(Key.S, Key.W)).Titled("Walk back / forward");
    /// <summary>Turning the camera with the right stick or comma and period (a drag on the screen does it too).</summary>
    public static readonly InputAction LookHorizontal = InputAction.Axis("look-horizontal", InputAxis.PadRightX, InputBinding.Pair(Key.Comma, Key.Period)).Titled("Look left / right");
    public static readonly InputAction LookVertical = InputAction.Axis("look-vertical", InputAxis.PadRightY).Titled("Look down / up");
    /// <summary>
    /// The fair walk's hold buttons: the arrows, S, A and D, and the left stick pushed past half
    /// way. W is the laser shop's, so forward has only the up arrow.
    /// </summary>
    public static readonly InputAction WalkForward = InputAction.Button("walk-forward", Key.Up, InputAxis.PadLeftY).In(Contexts.Level).Titled("Fair: walk forward");
    public static readonly InputAction WalkBackward = InputAction.Button("walk-backward", Key.Down, Key.S, InputBinding.Of(InputAxis.PadLeftY, inverted: true)).In(Contexts.Level).Titled("Fair: walk back");
    public static readonly InputAction TurnRight = InputAction.Button("turn-right", Key.Right, Key.D, InputAxis.PadLeftX).In(Contexts.Level).Titled("Fair: turn right");
    public static readonly InputAction TurnLeft = InputAction.Button("turn-left", Key.Left, Key.A, InputBinding.Of(InputAxis.PadLeftX, inverted: true)).In(Contexts.Level).Titled("Fair: turn left");
    public static readonly InputAction VisitStall = InputAction.Button("visit-stall", Key.V, PadButton.DpadUp).In(Contexts.Level).Titled("Visit the stall");
    public static readonly InputAction BackToRange = InputAction.Button("back-to-range", Key.R, PadButton.DpadDown).In(Contexts.Level).Titled("Back to the range");
    public static readonly InputAction BuySamosa = InputAction.Button("buy-samosa", Key.D1).In(Contexts.Level).Titled("Buy a samosa");
    public static readonly InputAction BuyGhuziya = InputAction.Button("buy-ghuziya", Key.D2).In(Contexts.Level).Titled("Buy a ghuziya");
    public static readonly InputAction CollectCoins = InputAction.Button("collect-coins", Key.G).In(Contexts.Level).Titled("Collect the bonus");
    public static readonly InputAction SwipeOff = InputAction.Button("swipe-off", Key.Z).In(Contexts.Level).Titled("Swipe off");
    public static readonly InputAction SwipeOn = InputAction.Button("swipe-on", Key.N).In(Contexts.Level).Titled("Swipe on");
    /// <summary>The view straight ahead again after swipes and look keys.</summary>
    public static readonly InputAction RecentreView = InputAction.Button("recentre-view", Key.C).In(Contexts.Level).Titled("Recentre the view");
    /// <summary>The title's way into the stored level, as the next-level control starts it.</summary>
    public static readonly InputAction Continue = InputAction.Button("continue", Key.U).In(Contexts.Menus).Titled("Continue");

    public static IReadOnlyList<InputAction> All { get; } =
    [
        Shoot, Laser, Confirm, Back, Pause, ToMenu, Quit, Buy, WatchAd, Dismiss,
        GridLeft, GridRight, GridUp, GridDown, Help, OpenOptions, Wardrobe, Info, ActionMode, Horizontal, Vertical, LookHorizontal, LookVertical,
        WalkForward, WalkBackward, TurnRight, TurnLeft, VisitStall, BackToRange, BuySamosa, BuyGhuziya, CollectCoins, SwipeOff, SwipeOn, RecentreView, Continue,
    ];
}

/// <summary>
/// Paints the focused button of a set gold, with dark ink (the level grid's highlight, under the
/// ring), and gives the last one its face back.
/// </summary>
public sealed class FocusFace : Component, IUpdate
{
    public UiFocus? focus;
    public Rgba focusColour = new(255, 200, 90);
    /// <summary>Dark ink on the gold, where white would fade.</summary>
    public Rgba focusText = new(50, 24, 40);
    Button? painted;
    Rgba normal, normalText;

    public void Update()
    {
        var now = focus?.Focused as Button;
        if (now == painted) return;
        if (painted != null)
        {
            painted.Color = normal;
            painted.TextColor = normalText;
        }
        painted = now;
        if (now == null) return;
        normal = now.Color;
        normalText = now.TextColor;
        now.Color = focusColour;
        now.TextColor = focusText;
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
    /// <summary>Screens above the pause (options, the controls card) that answer their own keys.</summary>
    public SceneObject?[] covers = [];
    /// <summary>Other play screens where back pauses, and their result panels where it leaves (the action mode).</summary>
    public SceneObject?[] alsoInLevel = [];
    public SceneObject?[] alsoResult = [];
    public Action? toMenu;
    public Action? levelsBack;
    /// <summary>
    /// Screens opened from the title menu and the panels on them, lowest first, each with what
    /// closes it: Escape and Backspace close the topmost one that is open.
    /// </summary>
    public readonly List<(SceneObject Screen, Action Close)> screens = new();

    public bool Paused => pause != null && pause.ActiveSelf;

    public void Update()
    {
        var input = Scene.Input;
        bool back = input.GetActionDown(GameActions.Back) && !Scene.Ui.ActionWasTaken(GameActions.Back);
        bool pauseKey = input.GetActionDown(GameActions.Pause) && !Scene.Ui.ActionWasTaken(GameActions.Pause);
        bool leave = input.GetActionDown(GameActions.ToMenu) && !Scene.Ui.ActionWasTaken(GameActions.ToMenu);
        if (!back && !pauseKey && !leave) return;
        // a full-screen ad answers only its own close control
        if (AdNetwork.Of(Scene)?.Showing != null) return;
        foreach (var c in covers) if (c != null && c.ActiveInHierarchy) return;

        // the pause lies above every message
        if (Paused)
        {
            if (back || pauseKey) Resume();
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
        if ((back || leave) && CloseScreen()) return;
        if (!back && !pauseKey) return;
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

    bool CloseScreen()
    {
        for (int i = screens.Count - 1; i >= 0; i--)
        {
            if (!screens[i].Screen.ActiveInHierarchy) continue;
            screens[i].Close();
            return true;
        }
        return false;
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
