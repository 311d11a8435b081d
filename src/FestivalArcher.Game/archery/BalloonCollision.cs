/*
 * The first contact tagged Arrow hides the balloon, shows the burst, plays the pop and disarms the
 * sphere collider.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Archery;

/// <summary>A balloon: the first arrow bursts it.</summary>
public sealed class BalloonCollision : Component, ITriggerBegan
{
    public SceneObject? balloon;
    public SceneObject? blastsound;
    public SceneObject? particle;

    public void OnTriggerBegan(in Contact contact)
    {
        if (contact.Other.Tag != ContactNames.Arrow || ObstacleVolume.IsDisarmed<SphereCollider>(Owner)) return;
        balloon?.SetActive(false);
        particle?.SetActive(true);
        Log.Log("balloon phoot gya");
        blastsound?.GetComponent<SoundSource>()?.Play();
        // The guard at the top reads this state, so a second arrow passes without another pop.
        ObstacleVolume.Set<SphereCollider>(Owner, false);
    }
}
