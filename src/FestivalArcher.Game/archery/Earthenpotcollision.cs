/*
 * Breaks a pot on an arrow's contact and uses the object's own SphereCollider as the broken flag:
 * OnTriggerBegan ignores contacts while it is disabled, and disables it during the break.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Archery;

/// <summary>An earthen pot: the first arrow swaps the intact pot for its pieces.</summary>
[Registers(StartRank.Unread)]
public sealed class Earthenpotcollision : Component, IStart, ITriggerBegan
{
    /// <summary>
    /// Holds whichever pot ran Start last, since each one overwrites it; the break itself does not
    /// read it.
    /// </summary>
    public static Earthenpotcollision? instanceec;

    public SceneObject? matki;
    public SceneObject? potpieces;
    public Animator? earthenpot;

    internal static void ResetStatics() => instanceec = null;

    public void Start() => instanceec = this;

    public void OnTriggerBegan(in Contact contact)
    {
        if (contact.Other.Tag != ContactNames.Arrow || ObstacleVolume.IsDisarmed<SphereCollider>(Owner)) return;
        matki?.SetActive(false);
        potpieces?.SetActive(true);
        Log.Log("matka phoot gya");
        ObstacleVolume.Set<SphereCollider>(Owner, false);
        earthenpot?.Play("Brokenpot");
    }
}
