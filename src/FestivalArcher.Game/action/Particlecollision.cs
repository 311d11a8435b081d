/*
 * Sorts trigger contacts by tag: an enemy or arena tag plays the impact state on this object's own
 * animator, while other tags are only logged.
 */
using FestivalArcher.Engine;

namespace FestivalArcher.Game.ActionMode;

/// <summary>Plays the impact effect where its object touches an enemy or the arena.</summary>
public sealed class Particlecollision : Component, ITriggerBegan
{
    public float erate = 50;

    /// <summary>
    /// Limits the missing-animator message to one per component, however many contacts follow.
    /// </summary>
    bool warned;

    public void OnTriggerBegan(in Contact contact)
    {
        Log.Log("Arrow shotttttt");
        var tag = contact.Other.Tag;
        if (tag == ActionNames.Enemy) Impact();
        if (tag == ActionNames.Envcolliders) Impact();
    }

    void Impact()
    {
        var a = GetComponent<Animator>();
        if (a != null) a.Play(ActionNames.Impact);
        else if (!warned)
        {
            Log.Log("Particlecollision: no animator on '" + Name + "', no impact shown");
            warned = true;
        }
    }
}
