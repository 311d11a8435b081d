using FestivalArcher.Engine;

namespace FestivalArcher.Game.Fairground;

/// <summary>Keeps the laser's aim point on the effigy's target wherever a level puts it.</summary>
public sealed class TargetFollower : Component, IUpdate, IStart
{
    public SceneObject? follow;

    public void Start() => Update();

    public void Update()
    {
        if (follow != null) Owner.Position = follow.Position;
    }
}
