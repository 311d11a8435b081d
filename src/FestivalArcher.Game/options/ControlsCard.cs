using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Options;

/// <summary>A screen as the controls card knows it: its name, whether it is on show, and the contexts whose actions work there.</summary>
public sealed record CardScreen(string Name, Func<bool> Shown, params string[] Contexts);

/// <summary>
/// The controls card: the keys and pad buttons of the screen on show, as they are bound now, read
/// from the action table. A screen lists the actions of no context, those of its contexts that
/// are live, and the shortcuts of the buttons shown on it, in the table's order, so an action
/// added to a context appears on every screen of that context without being written in.
/// F1 (or the pad's Back) opens and closes it anywhere; Escape, Backspace and the pad's B close it.
/// </summary>
public sealed class ControlsCard : Component, IUpdate
{
    public Controls controls = null!;
    public SceneObject card = null!;
    public Label title = null!;
    /// <summary>The scroll list the lines stand in, one label a line, made as they are needed.</summary>
    public ScrollList list = null!;
    public readonly List<Label> lines = new();
    /// <summary>Topmost first; the last one is taken when no other is on show.</summary>
    public readonly List<CardScreen> screens = new();

    public bool IsOpen => card.ActiveSelf;

    public void Update()
    {
        if (Scene.Input.GetActionDown(GameActions.Help) && !Scene.Ui.ActionWasTaken(GameActions.Help))
        {
            if (IsOpen) Close();
            else Open();
        }
        // Escape and pad B are Close's own keys; Backspace leaves the card as it leaves a screen
        else if (IsOpen && Scene.Input.GetActionDown(GameActions.ToMenu) && !Scene.Ui.ActionWasTaken(GameActions.ToMenu)) Close();
    }

    /// <summary>The screen on show: the first of <see cref="screens"/> shown, else the last.</summary>
    public CardScreen Current()
    {
        for (int i = 0; i < screens.Count; i++)
            if (screens[i].Shown()) return screens[i];
        return screens[^1];
    }

    /// <summary>The actions that work on <paramref name="screen"/>, in the table's order.</summary>
    public List<InputAction> ActionsOn(CardScreen screen)
    {
        var map = controls.Map;
        var shortcuts = new HashSet<InputAction>();
        foreach (var w in Scene.Ui.DrawList)
            if (w is Button { Shortcut: { } a } b && !b.Owner.IsDescendantOf(card) && Scene.Ui.IsShown(b)) shortcuts.Add(a);
        var list = new List<InputAction>();
        foreach (var a in map.Actions)
        {
            bool ofScreen = a.Context == null || (screen.Contexts.Contains(a.Context) && map.IsLive(a));
            if (ofScreen || shortcuts.Contains(a)) list.Add(a);
        }
        return list;
    }

    /// <summary>Show the card for the screen under it.</summary>
    public void Open()
    {
        var screen = Current();
        var actions = ActionsOn(screen);
        title.Text = "Controls: " + screen.Name;
        while (lines.Count < actions.Count)
        {
            var line = ScreensBuilder.Text(list.Owner, "controls-line-" + lines.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "", Vector2.Zero, new Vector2(list.Size.X - 30, 30), OptionsBuilder.BodyFont, Rgba.White);
            line.Align = TextAlign.Left;
            lines.Add(line);
        }
        for (int i = 0; i < lines.Count; i++)
        {
            bool used = i < actions.Count;
            lines[i].Owner.SetActive(used);
            if (used) lines[i].Text = actions[i].Title + ": " + controls.AllText(actions[i]);
        }
        list.Scroll = 0;
        card.SetActive(true);
    }

    public void Close() => card.SetActive(false);
}
