namespace FestivalArcher.Game.Pages;

/// <summary>The credits page's links to the maker's accounts.</summary>
public sealed class CreditPage : LinkPage
{
    public void Youtube() => Open(Links.MakerVideoChannel);
    public void Facebook() => Open(Links.MakerSocialPage);
    public void Instagram() => Open(Links.MakerPhotoProfile);
}
