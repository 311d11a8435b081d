using FestivalArcher.Engine;

namespace FestivalArcher.Game.Pages;

/// <summary>Links to the channels and profiles of recommended creators.</summary>
public sealed class Recommendchannel : Component
{
    /// <summary>The addresses; the scene passes the loaded settings.</summary>
    public PageLinks Links = PageLinks.Default;
    /// <summary>The line on the page that says whether the address reached a browser.</summary>
    public Label? status;

    public void Channel1() => LinkButton.Open(this, Links.Creator1Channel, status);
    public void Channel2() => LinkButton.Open(this, Links.Creator2Channel, status);
    public void Channel3() => LinkButton.Open(this, Links.Creator3Channel, status);
    public void Profile1() => LinkButton.Open(this, Links.Creator1Profile, status);
    public void Profile3() => LinkButton.Open(this, Links.Creator3Profile, status);
}
