/*
 * Checks how LevelCatalogue turns a level number into a layout and an effigy model. Levels 1 to
 * 128 must give a layout that matches row level - 1 of the tables, while numbers outside that
 * range must be refused. The model tests cover ModelFor by itself and then
 * CatalogueModels.ModelShownAfter, which carries the shown model from one level to the next.
 */
using System.Numerics;

namespace FestivalArcher.Game.Tests;

public class CatalogueLookupTests
{
    private static readonly Vector3 FarCamera = new(5.208f, 1.76f, 2.008f);

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(129)] // archer and masks only: no target to place
    [InlineData(130)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_level_without_a_full_layout_is_refused_without_throwing(int level)
    {
        // Row numbers are level - 1, so 0 would index -1 and int.MinValue would wrap round; the
        // refusal has to come before a table is read.
        Assert.False(LevelCatalogue.IsPlayable(level));
        Assert.False(LevelCatalogue.TryGetLayout(level, out var layout));
        // A refused level also leaves the out value at its default, so no half-filled layout gets
        // out.
        Assert.Equal(default, layout);
    }

    [Fact]
    public void Every_playable_level_reads_its_own_row_of_each_table()
    {
        for (var level = 1; level <= 128; level++)
        {
            Assert.True(LevelCatalogue.IsPlayable(level), $"level {level}");
            Assert.True(LevelCatalogue.TryGetLayout(level, out var l), $"level {level}");
            // Levels count from 1 and rows from 0: level 14 is row 13.
            var i = level - 1;
            var expected = new LevelLayout(level,
                LevelCatalogue.TargetPos[i], LevelCatalogue.CameraPos[i], LevelCatalogue.CharacterPos[i],
                LevelCatalogue.ModelFor(level),
                LevelCatalogue.TeleporterStatus[i], LevelCatalogue.BottleStatus[i],
                LevelCatalogue.EarthenpotStatus[i], LevelCatalogue.BalloonStatus[i]);
            Assert.Equal(expected, l);
        }
    }

    [Fact]
    public void First_last_and_borrowed_camera_levels()
    {
        Assert.True(LevelCatalogue.TryGetLayout(1, out var first));
        Assert.Equal(new LevelLayout(1, new(0f, 2.524f, 6.71f), new(4.428f, 1.801f, 2.921f), new(0f, 0f, 2.8f),
            EffigyModel.ravan, "FFF", "FFF", "FFF", "FFF"), first);

        // In a mask the position is the slot: TTF switches on teleporters 0 and 1 and leaves 2
        // off.
        Assert.True(LevelCatalogue.TryGetLayout(14, out var teleportersAppear));
        Assert.Equal("TTF", teleportersAppear.TeleporterStatus);

        Assert.True(LevelCatalogue.TryGetLayout(127, out var lastFull));
        Assert.Equal(FarCamera, lastFull.CameraPos);
        Assert.Equal(("TTT", "FFF", "TTT", "TTT"),
            (lastFull.TeleporterStatus, lastFull.BottleStatus, lastFull.EarthenpotStatus, lastFull.BalloonStatus));

        Assert.True(LevelCatalogue.TryGetLayout(128, out var last));
        Assert.Equal(new LevelLayout(128, new(0f, 2.53f, 6.71f), FarCamera, new(0f, 0f, -0.5f),
            EffigyModel.Unchanged, "TTT", "FFF", "TTT", "TFT"), last);
    }

    /// <summary>
    /// From 1 to 120 these rows agree with (level - 1) / 10 % 3 as the model's place in the cycle:
    /// level 50 gives 49 / 10 = 4, and 4 % 3 = 1, which is ravan2. Numbers below 1 fall to the
    /// first model, and those above 120 name no model at all.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, EffigyModel.ravan)]
    [InlineData(-1, EffigyModel.ravan)]
    [InlineData(0, EffigyModel.ravan)]
    [InlineData(1, EffigyModel.ravan)]
    [InlineData(10, EffigyModel.ravan)]
    [InlineData(11, EffigyModel.ravan2)]
    [InlineData(20, EffigyModel.ravan2)]
    [InlineData(21, EffigyModel.ravan3)]
    [InlineData(30, EffigyModel.ravan3)]
    [InlineData(31, EffigyModel.ravan)]
    [InlineData(35, EffigyModel.ravan)]
    [InlineData(50, EffigyModel.ravan2)]
    [InlineData(51, EffigyModel.ravan3)]
    [InlineData(101, EffigyModel.ravan2)]
    [InlineData(120, EffigyModel.ravan3)]
    [InlineData(121, EffigyModel.Unchanged)]
    [InlineData(129, EffigyModel.Unchanged)]
    [InlineData(int.MaxValue, EffigyModel.Unchanged)]
    public void Model_band_by_level(int level, EffigyModel expected)
    {
        Assert.Equal(expected, LevelCatalogue.ModelFor(level));
    }

    [Theory]
    [InlineData(new[] { 120, 121 }, EffigyModel.ravan3)]
    [InlineData(new[] { 35, 121 }, EffigyModel.ravan)]
    [InlineData(new[] { 121 }, EffigyModel.Unchanged)] // as the scene placed them
    [InlineData(new[] { 11, 125, 128, 121 }, EffigyModel.ravan2)]
    [InlineData(new[] { 121, 35 }, EffigyModel.ravan)]
    public void Above_120_the_models_stay_as_the_previous_level_left_them(int[] levels, EffigyModel expected)
    {
        // Each result feeds the next call, so order matters only among levels that name a model.
        // For 11, 125, 128, 121 the first sets ravan2 and the other three, being Unchanged, keep
        // it.
        var shown = EffigyModel.Unchanged;
        foreach (var level in levels) shown = CatalogueModels.ModelShownAfter(shown, level);
        Assert.Equal(expected, shown);
    }
}
