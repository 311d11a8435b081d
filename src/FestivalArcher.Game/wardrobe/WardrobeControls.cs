using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Wardrobe;

/// <summary>
/// The wardrobe's name line and buy controls follow the outfit on display: only outfit k's buy
/// control is reachable while outfit k is shown, since a purchase acts on the tag on display.
/// </summary>
public sealed class WardrobeControls : Component, IUpdate
{
    public ClothSelection? wardrobe;
    /// <summary>Entry k buys outfit k; entry 0, the free outfit, has none.</summary>
    [Optional("outfit 0 is free: it has no buy control")]
    public SceneObject?[] buy = [];
    public Label? outfitname;
    // the outfit the controls were last set for
    int setFor = -1;

    public void Update()
    {
        if (wardrobe == null) return;
        int shown = wardrobe.Index;
        if (shown == setFor) return;
        setFor = shown;
        for (int k = 0; k < buy.Length; k++) buy[k]?.SetActive(k == shown);
        if (outfitname != null) outfitname.Text = Outfits.At(shown)?.Name ?? "";
    }
}

/// <summary>
/// Dresses a figure in the outfit stored under "clothselected": when its object becomes active
/// (the in-level controls, so at every level start) and whenever the wardrobe confirms one.
/// </summary>
public sealed class WearOutfit : Component, IActivated
{
    public SceneObject?[] cloths = [];
    public SceneObject?[] uppers = [];
    public SceneObject?[] dhotis = [];
    public SceneObject? waist;

    public void OnActivated() => Wear();

    /// <summary>Dress the figure; returns the outfit it wears.</summary>
    public int Wear()
    {
        if (cloths.Length == 0) return 0;
        int worn = Outfits.Worn(Scene.Store, Log, cloths.Length);
        Outfits.Dress(worn, cloths, uppers, dhotis, waist);
        return worn;
    }
}
