using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>
/// Shows and hides another object as its own object shows and hides: the coins with the level's
/// display, or a panel's control that a press hid, back each time the panel opens.
/// </summary>
public sealed class ShownWith : Component, IActivated, IDeactivated
{
    public SceneObject? follower;

    public void OnActivated() => follower?.SetActive(true);

    public void OnDeactivated() => follower?.SetActive(false);
}
