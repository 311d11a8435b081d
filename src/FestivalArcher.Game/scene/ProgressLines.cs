using System.Globalization;
using FestivalArcher.Engine;
using FestivalArcher.Game.Levels;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game;

/// <summary>
/// The title's way back into the stored level: shown with the level once one is stored and
/// playable, hidden for a new player and past the last level. The title is the only place it
/// shows, and the stored level changes only in play, so each showing of the title reads it anew.
/// </summary>
public sealed class ContinueEntry : Component, IActivated
{
    public const string Prefix = "Continue: level ";

    public Button? entry;
    int shown = -1;

    public void OnActivated()
    {
        if (entry == null) return;
        var store = Scene.Store;
        int level = store.HasKey(SaveKeys.increaseplaylevel) ? store.GetInt(SaveKeys.increaseplaylevel) : 0;
        bool offer = LevelCatalogue.IsPlayable(level);
        entry.Owner.SetActive(offer);
        // the text only when the level changed, so showing the title again allocates nothing
        if (offer && level != shown)
        {
            shown = level;
            entry.Text = Prefix + level.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>
/// A badge on the newest open level of the grid (the last one no lock covers), apart from the
/// focus's gold face, which follows the keys and the mouse.
/// </summary>
public sealed class NewestLevelMark : Component, IActivated
{
    public SceneObject[] levels = [];
    /// <summary>The lock over each level from level 2 on.</summary>
    public SceneObject[] locks = [];
    public SceneObject? mark;

    public int Newest { get; private set; } = 1;

    /// <summary>Where the badge sits against its level's button: over its top right corner.</summary>
    public static readonly System.Numerics.Vector2 Corner = new(14, -26);

    public void OnActivated()
    {
        if (mark == null || levels.Length == 0) return;
        int newest = 1;
        for (int i = locks.Length - 1; i >= 0; i--)
        {
            if (locks[i].ActiveSelf) continue;
            newest = i + 2;
            break;
        }
        Newest = Math.Min(newest, levels.Length);
        // beside the grid, not inside a button, so it is drawn after every button and a hovered
        // one drawn live never covers it
        if (levels[Newest - 1].GetComponentInChildren<Button>(includeInactive: true) is { } button && mark.GetComponent<Widget>() is { } badge)
            badge.Offset = button.Offset + Corner;
    }
}

/// <summary>
/// The win card's line when the win opened a level: it compares the stored record with the one
/// it saw last, so a win that opens nothing says nothing.
/// </summary>
public sealed class UnlockNote : Component, IActivated
{
    public const string Suffix = " is open!";

    public Label? line;
    public int seen;

    public void OnActivated()
    {
        if (line == null) return;
        int record = Scene.Store.GetInt(SaveKeys.savelevel);
        line.Text = record > seen ? "Level " + (record + 1).ToString(CultureInfo.InvariantCulture) + Suffix : "";
        // its box shows only with something to say
        line.Owner.Parent?.SetActive(line.Text.Length > 0);
        seen = record;
    }
}

/// <summary>Lines that belong to one showing of a panel or page, emptied when it closes.</summary>
public sealed class ClearOnClose : Component, IDeactivated
{
    public Label?[] lines = [];

    public void OnDeactivated()
    {
        foreach (var l in lines)
            if (l != null && l.Text.Length > 0) l.Text = "";
    }
}

/// <summary>Runs an action each time its object is shown.</summary>
public sealed class WhenShown : Component, IActivated
{
    public Action? shown;

    public void OnActivated() => shown?.Invoke();
}

/// <summary>Paints the one of the two swipe switches that is in force.</summary>
public sealed class SwipeMark : Component, IUpdate
{
    public Fairground.Cameraswiperotate? swipe;
    public Button? off, on;
    public Rgba active = ScreensBuilder.Gold, activeText = new(50, 24, 40), idle = ScreensBuilder.Calm, idleText = Rgba.White;
    int painted = -1;

    public bool SwipeIsOn => swipe != null && swipe.turnSpeed != 0;

    public void Update()
    {
        if (swipe == null || off == null || on == null) return;
        int state = SwipeIsOn ? 1 : 0;
        if (state == painted) return;
        painted = state;
        Paint(on, state == 1);
        Paint(off, state == 0);
    }

    void Paint(Button b, bool inForce)
    {
        b.Color = inForce ? active : idle;
        b.TextColor = inForce ? activeText : idleText;
    }
}
