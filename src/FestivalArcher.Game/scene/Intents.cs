using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>
/// Every raw key the game listens to, by what it means. Buttons take their shortcuts from here,
/// and <see cref="BackIntent"/> reads the two keys that are not bound to one button.
/// M and F11 belong to the host (mute, full screen).
/// </summary>
public static class GameKeys
{
    public const Key Shoot = Key.Space;
    public const Key Laser = Key.L;
    /// <summary>Play, next level, replay, and closing a message.</summary>
    public const Key Confirm = Key.Enter;
    /// <summary>Closes the topmost panel, else one screen back; in a level it pauses.</summary>
    public const Key Back = Key.Escape;
    public const Key Pause = Key.P;
    /// <summary>Leave: from the level, a result or the pause to the title menu; from the level select or the shop, back.</summary>
    public const Key ToMenu = Key.Backspace;
    public const Key Quit = Key.Q;
    public const Key Buy = Key.B;
    public const Key WatchAd = Key.W;
    public const Key Dismiss = Key.X;
    /// <summary>Moving the focus on the level grid; Confirm starts the focused level.</summary>
    public const Key GridLeft = Key.Left, GridRight = Key.Right, GridUp = Key.Up, GridDown = Key.Down;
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
        if (input.GetKeyDown(GameKeys.GridLeft)) Move(focus - 1);
        if (input.GetKeyDown(GameKeys.GridRight)) Move(focus + 1);
        if (input.GetKeyDown(GameKeys.GridUp)) Move(focus - columns);
        if (input.GetKeyDown(GameKeys.GridDown)) Move(focus + columns);
        if (input.GetKeyDown(GameKeys.Confirm) && !Scene.Ui.KeyWasTaken(GameKeys.Confirm) && Scene.Ui.IsShown(buttons[focus]))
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
    public System.Action? toMenu;
    public System.Action? levelsBack;

    public bool Paused => pause != null && pause.ActiveSelf;

    public void Update()
    {
        var input = Scene.Input;
        bool back = input.GetKeyDown(GameKeys.Back) && !Scene.Ui.KeyWasTaken(GameKeys.Back);
        bool pauseKey = input.GetKeyDown(GameKeys.Pause) && !Scene.Ui.KeyWasTaken(GameKeys.Pause);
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
        if (result != null && result.ActiveInHierarchy)
        {
            if (back) toMenu?.Invoke();
            return;
        }
        if (inLevel != null && inLevel.ActiveInHierarchy)
        {
            Pause();
            return;
        }
        if (back && levelSelect != null && levelSelect.ActiveInHierarchy) levelsBack?.Invoke();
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
