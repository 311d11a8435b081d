using FestivalArcher.Engine;

namespace FestivalArcher.Game.Archery;

/// <summary>
/// Whether the player may shoot: the group of action buttons shown or hidden. It sits on the
/// group; whatever lets the player shoot again or stops him asks it, never the group itself.
/// </summary>
public sealed class ActionButtons : Component
{
    public bool Shown => Owner.ActiveSelf;

    public void Show() => Owner.SetActive(true);

    public void Hide() => Owner.SetActive(false);

    /// <summary>The owner on that group; null, and a debug line, when the group has none.</summary>
    public static ActionButtons? Of(SceneObject? group)
    {
        if (group == null) return null;
        var owner = group.GetComponent<ActionButtons>();
        if (owner == null) group.Scene?.Log.Log("ActionButtons missing on " + group.Name);
        return owner;
    }
}
