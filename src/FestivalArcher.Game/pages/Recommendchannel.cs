namespace FestivalArcher.Game.Pages;

/// <summary>Links to the channels and profiles of recommended creators.</summary>
public sealed class Recommendchannel : LinkPage
{
    public void Channel1() => Open(Links.Creator1Channel);
    public void Channel2() => Open(Links.Creator2Channel);
    public void Channel3() => Open(Links.Creator3Channel);
    public void Profile1() => Open(Links.Creator1Profile);
    public void Profile3() => Open(Links.Creator3Profile);
}
