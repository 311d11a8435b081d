using FestivalArcher.Engine;

namespace FestivalArcher.Game.Ads;

/// <summary>When its object shows, so do these (a panel's hint that a reward hid).</summary>
public sealed class ShowOnActivate : Component, IActivated
{
    public SceneObject?[] show = [];

    public void OnActivated()
    {
        for (int i = 0; i < show.Length; i++) show[i]?.SetActive(true);
    }
}
