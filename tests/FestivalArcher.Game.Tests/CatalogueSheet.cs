/*
 * Expands compact sheet lines into one row of text values per level, which tests compare with the
 * game's tables; a malformed line or a repeated level fails the calling test.
 */
using System.Globalization;

namespace FestivalArcher.Game.Tests;

/// <summary>Reads the level-design sheets in the tests: "1-3,7,9-10 v1 v2 ...".</summary>
internal static class CatalogueSheet
{
    public static Dictionary<int, string[]> ExpandRuns(IEnumerable<string> lines, int values)
    {
        var rows = new Dictionary<int, string[]>();
        foreach (var line in lines)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(parts.Length == values + 1, $"malformed sheet line '{line}'");
            foreach (var run in parts[0].Split(','))
            {
                // A lone "7" splits into one piece, so first and last are both 7; "7,9-10" yields
                // levels 7, 9 and 10.
                var ends = run.Split('-');
                var first = int.Parse(ends[0], CultureInfo.InvariantCulture);
                var last = int.Parse(ends[^1], CultureInfo.InvariantCulture);
                for (var level = first; level <= last; level++)
                    Assert.True(rows.TryAdd(level, parts[1..]), $"level {level} appears twice in the sheet");
            }
        }
        return rows;
    }

    /// <summary>
    /// Invariant culture reads "2.524" the same on a machine whose decimal sign is a comma.
    /// </summary>
    public static float F(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}
