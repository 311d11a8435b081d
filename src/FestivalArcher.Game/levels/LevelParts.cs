using FestivalArcher.Engine;

namespace FestivalArcher.Game.Levels;

/// <summary>The two stage controllers and the camera they place.</summary>
public sealed class LevelParts : IScenePart
{
    /// <summary>On the archer; starts the level chosen on the grid.</summary>
    public Characterpositioning Cp { get; internal set; } = null!;
    /// <summary>Starts the next level after a win or a loss.</summary>
    public Playmanager Pm { get; internal set; } = null!;
    /// <summary>Placed by the level and aimed at the range; carries <see cref="View"/>.</summary>
    public SceneObject Cam { get; internal set; } = null!;
    /// <summary>The lens, turned by the swipe on top of the camera's aim.</summary>
    public SceneObject View { get; internal set; } = null!;

    void IScenePart.Wire(GameSceneParts scene) => LevelScene.Wire(this, scene);
}
