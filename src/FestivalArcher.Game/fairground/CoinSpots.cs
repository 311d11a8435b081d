using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Fairground;

/// <summary>
/// The fair's coins: at each level start the coins left from an earlier start go and a fresh
/// coin stands on every spot, each living its 8 seconds from then. The group shows with the
/// level's coin display and hides with it.
/// </summary>
public sealed class CoinSpots : Component
{
    public SceneObject? template;
    public Vector3[] spots = [];
    SceneObject?[] placed = [];

    public void Refill()
    {
        if (template == null) return;
        if (placed.Length != spots.Length) Array.Resize(ref placed, spots.Length);
        Owner.SetActive(true);
        for (int i = 0; i < spots.Length; i++)
        {
            // a coin still counting down from an earlier start would leave this one short
            if (placed[i] is { Destroyed: false } old)
            {
                old.SetActive(false);
                Scene.Destroy(old);
            }
            placed[i] = Scene.Instantiate(template, spots[i], Quaternion.Identity, Owner);
        }
    }
}
