/*
 * Checks that OutfitArt.Build makes each outfit's garments with a mesh and under the expected
 * names, and that ClothSelection, given those parts, shows the stored outfit.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game.Art;
using FestivalArcher.Game.Wardrobe;
using FestivalArcher.Game.Wardrobe.Art;

namespace FestivalArcher.Game.Tests;

public class OutfitArtTests
{
    [Fact]
    public void The_outfits_are_built_as_named_garments_that_dress_the_wardrobe()
    {
        var scene = new Scene();
        var model = scene.Create("wardrobe");
        var parts = OutfitArt.Build(model);

        Assert.Equal(Outfits.Count, parts.Cloths.Length);
        for (int i = 0; i < Outfits.Count; i++)
        {
            // The array entry and the object found by its path must be one and the same, so code
            // may use either.
            Assert.Same(parts.Cloths[i], model.Find("Outfits/" + OutfitArt.ClothName(i)));
            Assert.Same(parts.Uppers[i], model.Find("Outfits/" + OutfitArt.UpperName(i)));
            Assert.Same(parts.Dhotis[i], model.Find("Outfits/" + OutfitArt.DhotiName(i)));
            foreach (var g in new[] { parts.Cloths[i], parts.Uppers[i], parts.Dhotis[i] })
                Assert.True(ArtStats.Triangles(g) > 0, g.Path + " has no mesh");
        }
        Assert.Same(parts.Waist, model.Find("Outfits/" + OutfitArt.WaistName));

        GameStatics.Reset();
        var cs = model.AddComponent(new ClothSelection
        {
            cloths = parts.Cloths, uppers = parts.Uppers, dhotis = parts.Dhotis, waist = parts.Waist,
            pricetag = [.. parts.Cloths.Select(_ => scene.Create("tag"))],
        });
        // Must be stored before the first frame, in which ClothSelection starts and reads it.
        scene.Store.SetInt(SaveKeys.clothselected, 3);
        scene.Frame(1f / 60);
        Assert.Equal(3, cs.Index);
        // Three garments in all are one cloth, one upper and one dhoti, so no other outfit is left
        // showing.
        Assert.Equal(3, parts.Cloths.Concat(parts.Uppers).Concat(parts.Dhotis).Count(g => g.ActiveInHierarchy));
        Assert.False(parts.Waist.ActiveSelf);
    }
}
