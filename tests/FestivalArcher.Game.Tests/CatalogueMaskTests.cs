/*
 * Compares the catalogue's obstacle masks with a separately written sheet, and checks how one mask
 * is read slot by slot. The sheet groups neighbouring levels with equal masks into runs, which
 * CatalogueSheet.ExpandRuns spreads out to one entry a level before the comparison. A mask change
 * in the catalogue therefore needs the same change in the sheet, where it may mean splitting a
 * run.
 */
namespace FestivalArcher.Game.Tests;

public class CatalogueMaskTests
{
    // Level design's mask sheet as it was handed over: "levels teleporters bottles pots balloons".
    private static readonly string[] Sheet =
    [
        "1-13 FFF FFF FFF FFF",
        "14-15 TTF FFF FFF FFF",
        "16-19 FTT FFF FFF FFF",
        "20-23 FFF FFF FFF FFF",
        "24-25 FTT FFF FFF FFF",
        "26 TFT FFF FFF FFF",
        "27-30 TTT FFF FFF FFF",
        "31 TTT TFF FFF FFF",
        "32 FFF TFT FFF FFF",
        "33 FFF TFF FFF FFF",
        "34 FFF FFT FFF FFF",
        "35 FFF FTT FFF FFF",
        "36 FFF TTF FFF FFF",
        "37 TFT TFF FFF FFF",
        "38 FTT TFT FFF FFF",
        "39 FTT FTT FFF FFF",
        "40 FTT FTF FFF FFF",
        "41 TTF TTT FFF FFF",
        "42-43 FTT TTT FFF FFF",
        "44-45 TTF TTT FFF FFF",
        "46-50 FTT TTT FFF FFF",
        "51-54 TTF TTT FFF FFF",
        "55-56 FTT TTT FFF FFF",
        "57 TFT TTT FFF FFF",
        "58 FTT TTT FFF FFF",
        "59 TFT TTT FFF FFF",
        "60-61 TTT TTT FFF FFF",
        "62 FFF TTT FFF FFF",
        "63-64 TTT TTT FFF FFF",
        "65 TTT TTF FFT FFF",
        "66 FTT FTT TFF FFF",
        "67 TTT FTF TFT FFF",
        "68 TTT FFF TTT FFF",
        "69 TTT FFF TTF FFF",
        "70-71 TTT FFF TFT TFT",
        "72 FTT FFF FTT FTT",
        "73 TTT FFF FTF FTF",
        "74 TTT FFF TTT FFT",
        "75 FTT FFF TTT FFF",
        "76-77 TTT FFF TFT TFF",
        "78-80 TTT FFF TTT FFF",
        "81 TTT FTF FFT FFT",
        "82 TTT FFF TTT FFF",
        "83 TTT FFT TFF TFF",
        "84 TTT FTT TFF FFF",
        "85 TTT FFF FFF TTT",
        "86 TTT FTT TFF FFF",
        "87 TTT FFF TTT FFF",
        "88 TTT TFT FTF FFF",
        "89-93 TTT FFF TTT FFF",
        "94 TTT TFT FTF FFF",
        "95-96 TTT TTF FFT FFF",
        "97 FTT FFF TFT TFT",
        "98-99 TTT FFF TFT TFT",
        "100 TTT FFF FTT FFT",
        "101 TTT TFT FTF FFF",
        "102 TTT FFF TFF TTF",
        "103 TTT FFT TFF TFF",
        "104 TTT FFF TFT TFT",
        "105 TTT FFF FTT FFT",
        "106 TTT TFF FTF FTF",
        "107 TTT FFF TTT TFF",
        "108 TTT TFF FTF FTF",
        "109 TTT FFF TTT FFT",
        "110 FTT FTF TFF FTT",
        "111 TTT FFF TTT TFF",
        "112 TTT FFF TTT TFT",
        "113 FTT FFF TTT TFT",
        "114 TTT FTF TFF TFT",
        "115 TTT FTT TFF TFF",
        "116 TTT TTF FFT FFT",
        "117 TTT FTT TFF TFF",
        "118 TTT FFF TTT TFF",
        "119 TTT FTF TFF FTT",
        "120 TTT FFT TTF TFF",
        "121 TTT TTF FFT FFF",
        "122 TTT FFF TTT FFT",
        "123 TTT FFF TTT TFF",
        "124-126 TTT FFF TTT FFF",
        "127 TTT FFF TTT TTT",
        "128 TTT FFF TTT TFT",
        "129 TTT FFF TTT FTF",
    ];

    [Fact]
    public void Every_level_1_to_129_has_the_four_masks_of_the_sheet()
    {
        // The 4 is the number of masks after the level range. The run "14-15 TTF FFF FFF FFF"
        // yields the same four masks for level 14 and for level 15.
        var expected = CatalogueSheet.ExpandRuns(Sheet, 4);
        // Proves the sheet itself has no gap and no level outside 1 to 129, so the lookups in the
        // loop below find their key.
        Assert.Equal(Enumerable.Range(1, 129), expected.Keys.Order());

        // The loop stops at 129 and would not notice a surplus row, so the lengths are checked
        // first.
        Assert.Equal(129, LevelCatalogue.TeleporterStatus.Length);
        Assert.Equal(129, LevelCatalogue.BottleStatus.Length);
        Assert.Equal(129, LevelCatalogue.EarthenpotStatus.Length);
        Assert.Equal(129, LevelCatalogue.BalloonStatus.Length);
        // Goes one level further than the playable range: 129 has masks but no full layout, and is
        // refused by TryGetLayout.
        for (var level = 1; level <= 129; level++)
        {
            var i = level - 1;
            // The order must follow the sheet's columns: teleporters, bottles, pots, balloons.
            // Level 65 reads TTT, TTF, FFT, FFF; with bottles and pots swapped it would fail,
            // though levels such as 1, where both are FFF, would still pass.
            string[] actual =
            [
                LevelCatalogue.TeleporterStatus[i],
                LevelCatalogue.BottleStatus[i],
                LevelCatalogue.EarthenpotStatus[i],
                LevelCatalogue.BalloonStatus[i],
            ];
            Assert.True(expected[level].SequenceEqual(actual),
                $"level {level}: expected {string.Join(' ', expected[level])}, got {string.Join(' ', actual)}");
        }
    }

    [Theory]
    [InlineData("TFX", 0, true, true)]
    [InlineData("TFX", 1, true, false)]
    [InlineData("TFX", 2, false, false)] // unknown character: leave the slot alone
    [InlineData("tft", 0, false, false)] // case matters
    [InlineData("TTT", 3, false, false)]
    [InlineData("TTT", -1, false, false)]
    [InlineData("", 0, false, false)]
    public void A_slot_is_switched_only_by_T_or_F(string mask, int slot, bool known, bool active)
    {
        // The return value says whether the slot holds a T or an F, and the out value which one.
        // Both a real F and an unreadable slot give false in the out value: in "TFX", slot 1 is
        // known and off, while slot 2 is unknown. A caller must look at the return value before
        // switching anything. Slot 3 of a three-letter mask and slot -1 count as unknown and do
        // not throw.
        Assert.Equal(known, ObstacleMask.TryGetSlot(mask, slot, out var on));
        Assert.Equal(active, on);
    }
}
