using FestivalArcher.Engine;
using FestivalArcher.Game.Ads;

namespace FestivalArcher.Game.ActionMode;

/// <summary>Sits on the object the archer's death shows: its first showing asks for an interstitial.</summary>
public sealed class Playerhealthcount : Component, IStart
{
    public void Start()
    {
        if (Testcoding.instance != null) Testcoding.instance.ShowInterstitial();
        else Log.Log("Playerhealthcount: no ad controller, no interstitial");
    }
}
