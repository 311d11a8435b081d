using FestivalArcher.Engine;

namespace FestivalArcher.Game.Pages;

/// <summary>The credits page's links to the maker's accounts.</summary>
public sealed class CreditPage : Component
{
    /// <summary>The addresses; the scene passes the loaded settings.</summary>
    public PageLinks Links = PageLinks.Default;
    /// <summary>The line on the page that says whether the address reached a browser.</summary>
    public Label? status;

    public void Youtube() => LinkButton.Open(this, Links.MakerVideoChannel, status);
    public void Facebook() => LinkButton.Open(this, Links.MakerSocialPage, status);
    public void Instagram() => LinkButton.Open(this, Links.MakerPhotoProfile, status);
}
