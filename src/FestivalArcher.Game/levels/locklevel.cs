using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Levels;

/// <summary>Hides its own set of lock overlays when it first runs.</summary>
public sealed class locklevel : Component, IStart
{
    public SceneObject?[] levelLocks = [];

    public void Start()
    {
        Scene.Store.SetInt(SaveKeys.Level, 2);
        for (int i = 0; i < levelLocks.Length; i++)
            levelLocks[i]?.SetActive(Scene.Store.GetInt(SaveKeys.Level, 0) > 2);
    }
}
