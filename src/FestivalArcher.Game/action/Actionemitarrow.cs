using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.ActionMode;

/// <summary>The action-mode bow: each shot hides the nocked arrow, looses one, and nocks again.</summary>
[Registers(StartRank.ActionBow)]
public sealed class Actionemitarrow : Component, IStart
{
    const string DrawRoutine = "Draw";

    public SceneObject? arrow;
    public SceneObject? prearow;
    public SceneObject? spawnPoint;

    public static Actionemitarrow? instanceaea;

    internal static void ResetStatics() => instanceaea = null;

    public void Start() => instanceaea = this;

    /// <summary>Every press draws on its own, so quick presses overlap.</summary>
    public void Shootactionmode() => StartRoutine(Draw(), DrawRoutine);

    IEnumerator<Wait> Draw()
    {
        SetNocked(false);
        yield return Wait.Seconds(0.2f);
        if (arrow == null || spawnPoint == null) Log.Log("Actionemitarrow: no arrow template or spawn point set, nothing loosed");
        else Scene.Instantiate(arrow, spawnPoint.Position, spawnPoint.Rotation);
        yield return Wait.Seconds(0.9f);
        SetNocked(true);
    }

    /// <summary>Drops every draw still waiting (leaving the mode) and puts the nocked arrow back.</summary>
    public void CancelPending()
    {
        StopRoutine(DrawRoutine);
        SetNocked(true);
    }

    void SetNocked(bool shown)
    {
        if (prearow != null) prearow.SetActive(shown);
        else Log.Log("Actionemitarrow: no prearow set");
    }
}
