using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Archery;

/// <summary>A bottle on the range: the first arrow through it breaks it; the arrow flies on.</summary>
[Registers(StartRank.Unread)]
public sealed class Bottlecollision : Component, IStart, ITriggerBegan
{
    public static Bottlecollision? instancebc;

    public Animator? bottle;

    internal static void ResetStatics() => instancebc = null;

    public void Start() => instancebc = this;

    public void OnTriggerBegan(in Contact contact)
    {
        if (contact.Other.Tag != ContactNames.Arrow || ObstacleVolume.IsDisarmed<CapsuleCollider>(Owner)) return;
        Log.Log("bottle tut gyi");
        GetComponent<SoundSource>()?.Play();
        ObstacleVolume.Set<CapsuleCollider>(Owner, false);
        bottle?.Play("bottle break");
    }
}
