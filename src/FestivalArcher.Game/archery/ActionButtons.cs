using FestivalArcher.Engine;

namespace FestivalArcher.Game.Archery;

/// <summary>
/// Whether the player may shoot: the group of action buttons shown or hidden. It sits on the
/// group; whatever lets the player shoot again or stops him asks it, never the group itself.
/// While the player is away from the range (the stall view) the group stays hidden, and shows
/// on his return if the range let him shoot meanwhile.
/// </summary>
public sealed class ActionButtons : Component
{
    bool away;
    // what the range asked for while the player was away
    bool shownOnReturn;

    public bool Shown => Owner.ActiveSelf;

    public void Show() => Set(true);

    public void Hide() => Set(false);

    /// <summary>Away from the range, or back at it.</summary>
    public void SetAway(bool value)
    {
        if (value == away) return;
        if (value) shownOnReturn = Owner.ActiveSelf;
        away = value;
        Owner.SetActive(!value && shownOnReturn);
    }

    void Set(bool shown)
    {
        if (away) shownOnReturn = shown;
        else Owner.SetActive(shown);
    }

    /// <summary>The owner on that group; null, and a debug line, when the group has none.</summary>
    public static ActionButtons? Of(SceneObject? group)
    {
        if (group == null) return null;
        var owner = group.GetComponent<ActionButtons>();
        if (owner == null) group.Scene?.Log.Log("ActionButtons missing on " + group.Name);
        return owner;
    }
}
