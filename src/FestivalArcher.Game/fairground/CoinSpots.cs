using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Fairground;

/// <summary>
/// The fair's coins: at each level start a fresh coin on every spot that has none, each living
/// its 8 seconds from then. The group shows with the level's coin display and hides with it.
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
            if (placed[i] is { Destroyed: false }) continue;
            placed[i] = Scene.Instantiate(template, spots[i], Quaternion.Identity, Owner);
        }
    }
}
