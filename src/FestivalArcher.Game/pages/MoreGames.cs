using FestivalArcher.Engine;

namespace FestivalArcher.Game.Pages;

/// <summary>
/// The more-games page: one game icon at a time, browsed in a ring, and a link per game. Which
/// link an icon's button calls is the scene's choice.
/// </summary>
public sealed class MoreGames : LinkPage, IStart
{
    public SceneObject?[] icons = [];
    int _index;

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

    public void Game1() => Open(Links.Game1);
    public void Game2() => Open(Links.Game2);
    public void Game3() => Open(Links.Game3);
    public void Game4() => Open(Links.Game4);
    public void Game5() => Open(Links.Game5);
    public void Game6() => Open(Links.Game6);
    public void Game7() => Open(Links.Game7);
    public void Game8() => Open(Links.Game8);
    public void Game9() => Open(Links.Game9);
}
