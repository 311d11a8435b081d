namespace FestivalArcher.Game.State;

/// <summary>
/// Something that can still put an arrow into the scene after a delay (the launcher's draw,
/// the armed auto-aim probe). The reset to the menu cancels every one of them, so no arrow
/// appears once the player is back at the menu.
/// </summary>
public interface IPendingShots
{
    /// <summary>Stop pending draws, show the nocked arrow again, disarm; harmless when nothing is pending.</summary>
    void CancelPending();
}
