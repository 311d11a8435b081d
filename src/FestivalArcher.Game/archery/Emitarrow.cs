using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Archery;

/// <summary>The bow: each shot hides the action buttons, draws, and looses one arrow at the launch point.</summary>
[Registers(StartRank.Bow)]
public sealed class Emitarrow : Component, IStart, IPendingShots
{
    const string DrawRoutine = "Shootdelay";

    public SceneObject? arrow;
    public SceneObject? prearow;
    public SceneObject? spawnPoint;
    public SceneObject? Actionbtns;
    [Optional("read by nothing")]
    public SceneObject? idlebtn;

    public static Emitarrow? instanceea;

    internal static void ResetStatics() => instanceea = null;

    public void Start() => instanceea = this;

    public void shoot() => StartRoutine(Shootdelay(), DrawRoutine);

    public IEnumerator<Wait> Shootdelay()
    {
        ActionButtons.Of(Actionbtns)?.Hide();
        yield return Wait.Seconds(0.7f);

        // the launch point may be animated: take its placement now, not at the press
        if (arrow == null || spawnPoint == null) Log.Log("Emitarrow: no arrow template or spawn point set, nothing launched");
        else Scene.Instantiate(arrow, spawnPoint.Position, spawnPoint.Rotation);
        prearow?.SetActive(false);
        yield return Wait.Seconds(1.5f);

        prearow?.SetActive(true);
    }

    /// <summary>
    /// Drops every draw still waiting, so no arrow leaves after the player went back to the menu,
    /// and puts the nocked arrow back on the bow.
    /// </summary>
    public void CancelPending()
    {
        StopRoutine(DrawRoutine);
        prearow?.SetActive(true);
    }
}
