using FestivalArcher.Engine;
using FestivalArcher.Game.Wardrobe.Art;

namespace FestivalArcher.Game.Wardrobe;

/// <summary>The wardrobe: its screen and panels, the booth with the model, and the classic archer's garments.</summary>
public sealed class WardrobeParts : IScenePart
{
    public SceneObject Screen { get; internal set; } = null!;
    public SceneObject Recommend { get; internal set; } = null!;
    public SceneObject Insufficient { get; internal set; } = null!;
    public SceneObject Lock { get; internal set; } = null!;
    public SceneObject Select { get; internal set; } = null!;
    public SceneObject WornMark { get; internal set; } = null!;
    public Label Coins { get; internal set; } = null!;
    public Label OutfitName { get; internal set; } = null!;
    public SceneObject[] Tags { get; } = new SceneObject[Outfits.Count];
    public SceneObject[] Buy { get; } = new SceneObject[Outfits.Count];

    public BoothParts Booth { get; internal set; } = null!;
    /// <summary>The dressed model; active only while the wardrobe is open.</summary>
    public SceneObject Model { get; internal set; } = null!;
    public OutfitParts ModelOutfits { get; internal set; } = null!;
    public ClothSelection Cs { get; internal set; } = null!;

    /// <summary>The classic archer's garments and what dresses him.</summary>
    public OutfitParts ClassicOutfits { get; internal set; } = null!;
    public WearOutfit ClassicWear { get; internal set; } = null!;

    void IScenePart.Wire(GameSceneParts scene) => WardrobeScene.Wire(this, scene);
}
