using FestivalArcher.Engine;

namespace FestivalArcher.Game.Archery;

/// <summary>
/// The aim moves again when the action buttons come back after a laser lock-on, and when the
/// laser shop closes (an empty laser press stops the aim and opens the shop).
/// </summary>
public sealed class ResumeSway : Component, IActivated, IDeactivated
{
    public SwayMemory? sway;
    public bool onShow;
    public bool onHide;

    public void OnActivated()
    {
        if (onShow) sway?.Resume();
    }

    public void OnDeactivated()
    {
        if (onHide) sway?.Resume();
    }
}
