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
    /// <summary>From a result or the pause straight to the title menu.</summary>
    public const Key ToMenu = Key.Backspace;
    public const Key Quit = Key.Q;
    public const Key Buy = Key.B;
    public const Key WatchAd = Key.W;
    public const Key NextPage = Key.Right;
    public const Key PreviousPage = Key.Left;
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
    public Action? toMenu;
    public Action? levelsBack;

    public bool Paused => pause != null && pause.ActiveSelf;

    public void Update()
    {
        var input = Scene.Input;
        bool back = input.GetKeyDown(GameKeys.Back) && !Scene.Ui.KeyWasTaken(GameKeys.Back);
        bool pauseKey = input.GetKeyDown(GameKeys.Pause) && !Scene.Ui.KeyWasTaken(GameKeys.Pause);
        if (!back && !pauseKey) return;
        // a full-screen ad answers only its own close control
        if (AdNetwork.Of(Scene)?.Showing != null) return;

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
        if (Paused)
        {
            Resume();
            return;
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
