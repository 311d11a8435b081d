using FestivalArcher.Engine;

namespace FestivalArcher.Game.Pages;

/// <summary>
/// A page whose buttons open web addresses: each hands its address to the engine's web opener
/// and says on the page what became of it.
/// </summary>
public abstract class LinkPage : Component
{
    public const string Opened = "Opened in your browser: ";
    public const string NotOpened = "No browser could open ";

    /// <summary>The addresses; the scene passes the loaded settings.</summary>
    public PageLinks Links = PageLinks.Default;
    /// <summary>The line on the page that says whether the address reached a browser.</summary>
    public Label? status;

    protected void Open(string address)
    {
        bool opened = Scene.Web.Open(address);
        // the opener hands on the text unchanged, so this is exactly what the browser got
        if (status != null) status.Text = (opened ? Opened : NotOpened) + Printable.Escape(address);
    }
}
