/*
 * Checks the camera, archer and target tables of LevelCatalogue against sheets typed into the
 * test. The camera and archer sheets name a value for each level, so AssertRows expands them and
 * compares whole tables. The target sheet fixes some rows, and the rest are held by repeats and by
 * bounds. Tables count from 0 and levels from 1, so level n is read at n - 1.
 */
using System.Numerics;
using static FestivalArcher.Game.Tests.CatalogueSheet;

namespace FestivalArcher.Game.Tests;

public class CataloguePositionTests
{
    // "levels x y z"; level 128 has no view of its own and takes the far one.
    private static readonly string[] CameraSheet =
    [
        "1,11,21,22 4.428 1.801 2.921",
        "2,12 4.863 1.778 2.434",
        "3-10,13-20,23-127,128 5.208 1.76 2.008",
    ];

    // "levels z"; the archer always has x = 0, y = 0.
    private static readonly string[] ArcherSheet =
    [
        "1,11,21 2.8",
        "2,12,22 1.5",
        "3,13,23 0",
        "4,14,24 -0.5",
        "5,10,15,20,25 -1",
        "6,16,26 -1.02",
        "7,17,27 -1.04",
        "8,18,28 -1.06",
        "9,19 -1.09",
        "29 -0.8",
        "30-129 -0.5",
    ];

    // Target rows set by level design; the rest are tuning data.
    private static readonly string[] FixedTargets =
    [
        "1 0 2.524 6.71",
        "4 0 0.73 6.44",
        "5 0 3.225 6.87",
        "15 0.343 1.349 6.618",
        "16 0.29 1.43 6.65",
        "38 0 1.149 6.717",
        "60 0 0.32 6.34",
        "30,31,61,63,64,94,125,127,128 0 2.53 6.71",
    ];

    [Fact]
    public void Camera_rows_cover_levels_1_to_128_as_the_sheet_gives_them()
    {
        AssertRows(CameraSheet, LevelCatalogue.CameraPos, row => new Vector3(F(row[0]), F(row[1]), F(row[2])), 128);
    }

    [Fact]
    public void Archer_rows_cover_levels_1_to_129_on_the_centre_line()
    {
        AssertRows(ArcherSheet, LevelCatalogue.CharacterPos, row => new Vector3(0f, 0f, F(row[0])), 129);
    }

    [Fact]
    public void Fixed_target_rows_and_repeats_hold()
    {
        var target = LevelCatalogue.TargetPos;
        // The length comes first because the loops below index as far as level 128.
        Assert.Equal(128, target.Length);
        foreach (var (level, row) in ExpandRuns(FixedTargets, 3))
            Assert.True(new Vector3(F(row[0]), F(row[1]), F(row[2])) == target[level - 1], $"level {level}: got {target[level - 1]}");

        // Levels 1 to 6 come back 31 and 64 levels later: level 1 must equal levels 32 and 65,
        // level 6 levels 37 and 70.
        for (var level = 1; level <= 6; level++)
        {
            Assert.True(target[level - 1] == target[level + 31 - 1], $"level {level + 31} should repeat level {level}");
            Assert.True(target[level - 1] == target[level + 64 - 1], $"level {level + 64} should repeat level {level}");
        }
    }

    [Fact]
    public void Every_target_row_stays_on_the_effigy()
    {
        // Levels whose target sits off centre; 46, 79 and 110 are 15 plus 31, 64 and 95, and the
        // second list follows 16 in the same steps.
        int[] side343 = [15, 46, 79, 110];
        int[] side29 = [16, 47, 80, 111];
        var target = LevelCatalogue.TargetPos;
        for (var level = 1; level <= target.Length; level++)
        {
            var t = target[level - 1];
            var x = side343.Contains(level) ? 0.343f : side29.Contains(level) ? 0.29f : 0f;
            Assert.True(t.X == x, $"level {level}: x {t.X}, expected {x}");
            Assert.True(t.Y >= 0.32f && t.Y <= 3.225f, $"level {level}: y {t.Y} off the effigy");
            Assert.True(t.Z >= 6.34f && t.Z <= 6.88f, $"level {level}: z {t.Z} off the effigy");
        }
    }

    private static void AssertRows(string[] sheet, ReadOnlySpan<Vector3> table, Func<string[], Vector3> toRow, int rows)
    {
        // The first line sets the number of values: "1,11,21 2.8" gives 1, and a later line with
        // another count fails in ExpandRuns.
        var expected = ExpandRuns(sheet, sheet[0].Split(' ').Length - 1);
        // The sorted levels must be exactly 1 to rows, which catches a gap or an extra level in
        // the sheet itself and lets the loop look up each level without a missing key.
        Assert.Equal(Enumerable.Range(1, rows), expected.Keys.Order());
        Assert.Equal(rows, table.Length);
        for (var level = 1; level <= rows; level++)
        {
            var want = toRow(expected[level]);
            Assert.True(want == table[level - 1], $"level {level}: expected {want}, got {table[level - 1]}");
        }
    }
}
