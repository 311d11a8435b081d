using FestivalArcher.Engine;

namespace FestivalArcher.Game.Options;

/// <summary>
/// The controls card: the keys and pad buttons of the screen on show, as they are bound now.
/// F1 (or the pad's Back) opens and closes it anywhere; Escape closes it.
/// </summary>
public sealed class ControlsCard : Component, IUpdate
{
    public const int MaxLines = 10;

    public Controls controls = null!;
    public SceneObject card = null!;
    public Label title = null!;
    public Label[] lines = [];
    /// <summary>The screen on show: its name and the actions that work on it.</summary>
    public Func<(string Screen, InputAction[] Actions)> screen = () => ("", []);

    public bool IsOpen => card.ActiveSelf;

    public void Update()
    {
        if (Scene.Input.GetActionDown(GameActions.Help) && !Scene.Ui.ActionWasTaken(GameActions.Help))
        {
            if (IsOpen) Close();
            else Open();
        }
    }

    /// <summary>Show the card for the screen under it.</summary>
    public void Open()
    {
        var (name, actions) = screen();
        title.Text = "Controls: " + name;
        for (int i = 0; i < lines.Length; i++)
        {
            bool used = i < actions.Length;
            lines[i].Owner.SetActive(used);
            if (used) lines[i].Text = actions[i].Title + ": " + controls.AllText(actions[i]);
        }
        card.SetActive(true);
    }

    public void Close() => card.SetActive(false);
}
