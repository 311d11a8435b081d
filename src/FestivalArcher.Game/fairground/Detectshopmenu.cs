using FestivalArcher.Engine;

namespace FestivalArcher.Game.Fairground;

/// <summary>On the walking figure: bumping into the snack stall opens its menu and stops the forward walk.</summary>
public sealed class Detectshopmenu : Component, ICollisionBegan
{
    /// <summary>Tag of the snack stall.</summary>
    public const string Stall = "samosamenu";

    public SceneObject? snackshopmenu;

    public void OnCollisionBegan(in Contact contact)
    {
        if (contact.Other.Tag != Stall) return;
        if (snackshopmenu != null) snackshopmenu.SetActive(true);
        else Log.Log("snackshopmenu not set, no snack menu");
        // only a new press walks on; the other walk flags are left as they are
        var effigy = Raavanblast.instance;
        if (effigy != null) effigy.furthermove = false;
        else Log.Log("Raavanblast not registered, walk not stopped");
    }
}
