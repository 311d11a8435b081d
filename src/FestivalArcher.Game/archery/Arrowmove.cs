/*
 * Moves an arrow each frame and turns its contacts into changes of the static Raavanblast.score,
 * which serves as the arrow counter. OnTriggerBegan tests the tag or name of the struck object,
 * adjusts the counter, and only then checks whether it is used up. At zero or below, LoseLevel
 * sets it to 0 and opens the end-of-level panels through the registered effigy controller.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Ads;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Archery;

/// <summary>
/// A classic-mode arrow: flies 5 units a second along its own -x and settles the arrow
/// counter for whatever it meets. The struck object reacts on its own side of the contact.
/// </summary>
public sealed class Arrowmove : Component, IUpdate, ITriggerBegan
{
    public const float Speed = 5f;

    public bool shouldmove = true;

    public void Update()
    {
        if (shouldmove) Owner.Translate(new Vector3(-Speed * Time.DeltaTime, 0, 0));
    }

    public void OnTriggerBegan(in Contact contact)
    {
        Log.Log("Arrow shotttttt");
        Scene.Services.Get<Coach.ShotWords>()?.Tell(contact);
        var other = contact.Other;
        var effigy = Raavanblast.instance;

        if (other.Tag == ContactNames.EffigyBody)
        {
            Log.Log("hogya collision");
            Charge();
            effigy?.gameover?.SetActive(false);
            effigy?.ShowScore();
            shouldmove = false;
        }
        // the label catches up at its next refresh
        if (other.Name == ContactNames.Target && Raavanblast.score < int.MaxValue) Raavanblast.score++;
        if (other.Tag == ContactNames.Backstop)
        {
            Log.Log("hogya collision");
            shouldmove = false;
        }
        if (other.Tag == ContactNames.Teleporter)
        {
            Charge();
            effigy?.ShowScore();
            Log.Log("teleported");
            Scene.Destroy(Owner);
        }

        // Reached after every contact, whatever was struck, so the changes above must come first:
        // a body hit at 1 charges to 0 and loses the level, while a target hit at 0 rises to 1 and
        // returns here.
        if (Raavanblast.score > 0) return;
        LoseLevel(effigy);
    }

    static void Charge()
    {
        // Stops at int.MinValue, where one more decrement would wrap to a large positive count and
        // pass the loss check.
        if (Raavanblast.score > int.MinValue) Raavanblast.score--;
    }

    void LoseLevel(Raavanblast? effigy)
    {
        Raavanblast.score = 0;
        if (effigy == null)
        {
            Log.Log("Arrowmove: effigy controller not registered, no game-over panel");
            return;
        }
        effigy.ShowScore();
        if (Testcoding.instance != null) Testcoding.instance.ShowInterstitial();
        else Log.Log("Arrowmove: ad controller not registered, no interstitial");
        effigy.gameover?.SetActive(true);
        effigy.replay?.SetActive(true);
        ActionButtons.Of(effigy.Actionbtns)?.Hide();
        effigy.level?.SetActive(true);
    }
}
