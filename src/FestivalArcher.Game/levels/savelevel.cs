using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Levels;

/// <summary>Stores the number a button gives it; nothing reads it back.</summary>
public sealed class savelevel : Component
{
    public void SaveLevel(int id) => Scene.Store.SetInt(SaveKeys.level, id);
}
