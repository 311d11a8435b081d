using FestivalArcher.Engine;

namespace FestivalArcher.Game.Pages;

/// <summary>
/// The more-games page: one game icon at a time, browsed in a ring, and a link per game. Which
/// link an icon's button calls is the scene's choice.
/// </summary>
public sealed class MoreGames : Component, IStart
{
    public SceneObject?[] icons = [];
    int _index;

    /// <summary>The addresses; the scene passes the loaded settings.</summary>
    public PageLinks Links = PageLinks.Default;
    /// <summary>The line on the page that says whether the address reached a browser.</summary>
    public Label? status;

    /// <summary>The carousel position on display.</summary>
    public int Index => _index;

    public void Start()
    {
        if (icons.Length == 0) Log.Log("MoreGames: no icons");
        for (int i = 0; i < icons.Length; i++) icons[i]?.SetActive(false);
        if (_index < icons.Length) icons[_index]?.SetActive(true);
    }

    public void ToggleLeft() => Browse(-1);

    public void ToggleRight() => Browse(+1);

    void Browse(int step)
    {
        int n = icons.Length;
        if (n == 0)
        {
            Log.Log("MoreGames: no icons to browse");
            return;
        }
        if (_index < n) icons[_index]?.SetActive(false);
        _index += step;
        if (_index < 0) _index = n - 1;
        else if (_index > n - 1) _index = 0; // also after the scene shortened the list
        icons[_index]?.SetActive(true);
        Log.Log("index", _index);
    }

    public void Game1() => LinkButton.Open(this, Links.Game1, status);
    public void Game2() => LinkButton.Open(this, Links.Game2, status);
    public void Game3() => LinkButton.Open(this, Links.Game3, status);
    public void Game4() => LinkButton.Open(this, Links.Game4, status);
    public void Game5() => LinkButton.Open(this, Links.Game5, status);
    public void Game6() => LinkButton.Open(this, Links.Game6, status);
    public void Game7() => LinkButton.Open(this, Links.Game7, status);
    public void Game8() => LinkButton.Open(this, Links.Game8, status);
    public void Game9() => LinkButton.Open(this, Links.Game9, status);
}
