/*
 * Holds the scene's ad controller and passes its wiring on to AdScene.
 */
namespace FestivalArcher.Game.Ads;

/// <summary>The ad controller.</summary>
public sealed class AdParts : IScenePart
{
    public Testcoding Ads { get; internal set; } = null!;

    void IScenePart.Wire(GameSceneParts scene) => AdScene.Wire(this, scene);
}
