using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Archery;

/// <summary>The button reveal: where a shot ends, the action buttons come back for the next one.</summary>
public sealed class appearbtn : Component, ITriggerBegan
{
    public SceneObject? Actionbtns;
    public SceneObject? gameover;
    [Optional("read by nothing")]
    public SceneObject? back;

    public void OnTriggerBegan(in Contact contact)
    {
        if (contact.Other.Tag != ContactNames.Arrow) return;
        GetComponent<SoundSource>()?.Play();
        ActionButtons.Of(Actionbtns)?.Show();
        Log.Log("hogya collision");
    }
}
