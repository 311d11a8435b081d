using FestivalArcher.Engine;

namespace FestivalArcher.Game.Pages;

/// <summary>Hands an address to the engine's web opener and says on the page what became of it.</summary>
internal static class LinkButton
{
    public const string Opened = "Opened in your browser: ";
    public const string NotOpened = "No browser could open ";

    public static void Open(Component page, string address, Label? status)
    {
        bool opened = page.Scene.Web.Open(address);
        if (status != null) status.Text = (opened ? Opened : NotOpened) + address;
    }
}
