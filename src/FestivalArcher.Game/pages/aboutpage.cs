/*
 * Shows or hides the object in page through one shared switch, and only logs when no page is set.
 */
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Pages;

/// <summary>Opens and closes the about page.</summary>
public sealed class aboutpage : Component
{
    public SceneObject? page;

    public void pageon() => Switch(true);

    public void pageoff() => Switch(false);

    void Switch(bool on)
    {
        if (page != null) page.SetActive(on);
        else Log.Log("aboutpage: page not set");
    }
}
