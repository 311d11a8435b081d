using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Archery;

/// <summary>
/// A teleporter entrance: every arrow that enters releases a fresh arrow at the exit.
/// The entering arrow charges and removes itself on its own side of the contact.
/// </summary>
public abstract class Teleporter : Component, ITriggerBegan
{
    public SceneObject? arrow;
    public SceneObject? spawnPoint;

    public void OnTriggerBegan(in Contact contact)
    {
        if (contact.Other.Tag != ContactNames.Arrow) return;
        if (arrow == null || spawnPoint == null)
        {
            Log.Log("teleporter: no arrow template or exit set, nothing released");
            return;
        }
        Scene.Instantiate(arrow, spawnPoint.Position, spawnPoint.Rotation);
        GetComponent<SoundSource>()?.Play();
    }
}
