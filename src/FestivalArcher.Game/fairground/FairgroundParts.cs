using FestivalArcher.Engine;
using FestivalArcher.Game.Archery;

namespace FestivalArcher.Game.Fairground;

/// <summary>The fair around the range: the effigies with their target and controller, the crowds and the celebration.</summary>
public sealed class FairgroundParts : IScenePart
{
    public SceneObject Ravan { get; internal set; } = null!;
    public SceneObject Ravan2 { get; internal set; } = null!;
    public SceneObject Ravan3 { get; internal set; } = null!;
    /// <summary>Carries the effigy controller and, below it, the target.</summary>
    public SceneObject EffigyStage { get; internal set; } = null!;
    public SceneObject Target { get; internal set; } = null!;
    /// <summary>What the laser's probe aims at; follows the target.</summary>
    public SceneObject TargetParent { get; internal set; } = null!;
    public SceneObject Crowd { get; internal set; } = null!;
    public SceneObject NewCrowd { get; internal set; } = null!;
    public SceneObject Wallflame { get; internal set; } = null!;
    public SceneObject BlastFx { get; internal set; } = null!;

    /// <summary>The fair-goer who walks to the snack stall, carrying the camera there.</summary>
    public SceneObject Figure { get; internal set; } = null!;
    public Footing Footing { get; internal set; } = null!;
    public SceneObject SnackStall { get; internal set; } = null!;
    /// <summary>The spinning coins about the stall, shown with the level.</summary>
    public CoinSpots Coins { get; internal set; } = null!;
    /// <summary>Turns the view on top of where the level points the camera.</summary>
    public Cameraswiperotate Swipe { get; internal set; } = null!;

    /// <summary>The effigy controller.</summary>
    public Raavanblast Blast { get; internal set; } = null!;

    /// <summary>The button reveals on the effigies' bodies.</summary>
    public List<appearbtn> Reveals { get; } = new();

    void IScenePart.Wire(GameSceneParts scene) => FairgroundScene.Wire(this, scene);
}
