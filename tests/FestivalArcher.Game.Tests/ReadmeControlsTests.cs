/*
 * Reads the controls table out of the repository's README and compares it with the default key
 * bindings of a built scene, in both directions. Root finds the file, Rows cuts out the table and
 * KeysIn turns each key cell into a set of keys, while DefaultKeys gives the same kind of set for
 * an action. The parser has its own test below, since a cell read wrongly would make the
 * comparison mean little.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;

namespace FestivalArcher.Game.Tests;

/// <summary>README's controls table against the action table: every action's default keys stand together in one of its rows.</summary>
public class ReadmeControlsTests
{
    // the window's own keys, which the table lists beside the actions'
    static readonly Key[] HostKeys = [Key.F11, Key.M, Key.F3];

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest one holding a solution file, so it
    /// doesn't depend on the working directory.
    /// </summary>
    static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (dir.GetFiles("*.sln").Length > 0) return dir.FullName;
        throw new InvalidOperationException("no .sln above " + AppContext.BaseDirectory);
    }

    /// <summary>The key column of each row of the table under "| key (pad) | does |", as the set of keys it names.</summary>
    static List<(string Cell, HashSet<Key> Keys)> Rows(string readme)
    {
        var lines = readme.Split('\n');
        int at = Array.FindIndex(lines, l => l.Trim() == "| key (pad) | does |");
        // Must come before the loop: a missing table gives -1, and reading would start at the
        // second line of the file.
        Assert.True(at >= 0, "README has no controls table");
        var rows = new List<(string, HashSet<Key>)>();
        // Two lines on from the heading skips the heading and the dashes under it; the first line
        // without a leading bar ends the table.
        for (int i = at + 2; i < lines.Length && lines[i].StartsWith('|'); i++)
        {
            // The leading bar makes element 0 empty, so "| P | pause |" has its keys in element 1.
            var cell = lines[i].Split('|')[1].Trim();
            rows.Add((cell, KeysIn(cell)));
        }
        return rows;
    }

    static HashSet<Key> KeysIn(string cell)
    {
        // Two-word names are joined before the split at spaces, or "Left Shift" would be read as
        // the arrow key Left and an unknown word.
        var keys = new HashSet<Key>();
        // keys a player reads as two words
        foreach (var (words, name) in new[] { ("Left Shift", "LeftShift"), ("Right Shift", "RightShift"), ("Left Ctrl", "LeftControl"), ("Right Ctrl", "RightControl") })
            cell = cell.Replace(words, name, StringComparison.Ordinal);
        if (cell.Contains("arrow keys", StringComparison.Ordinal)) keys.UnionWith([Key.Left, Key.Right, Key.Up, Key.Down]);
        foreach (var raw in cell.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A lone comma or period is a key and is kept; elsewhere commas and brackets are
            // trimmed, so "Down," becomes "Down".
            var t = raw is "," or "." ? raw : raw.Trim(',', '(', ')');
            // A digit counts up from D0, so "2" gives D2. Words must start with a capital and
            // match a key's name exactly; "or", "/" and the pad notes give null and are dropped.
            Key? k = t switch
            {
                "," => Key.Comma,
                "." => Key.Period,
                [>= '0' and <= '9'] => Key.D0 + (t[0] - '0'),
                _ when t.Length > 0 && char.IsUpper(t[0]) && Enum.TryParse<Key>(t, ignoreCase: false, out var named) && !int.TryParse(t, out _) => named,
                _ => null,
            };
            if (k is { } key) keys.Add(key);
        }
        return keys;
    }

    /// <summary>
    /// A pair binding gives both its keys, and bindings of other kinds give none, so an action
    /// without keyboard defaults ends up with an empty set.
    /// </summary>
    static IEnumerable<Key> DefaultKeys(InputAction a) =>
        a.Defaults.Where(b => b.Kind is BindingKind.Key or BindingKind.KeyPair)
            .SelectMany(b => b.Kind == BindingKind.KeyPair ? new[] { b.Negative, b.Key } : [b.Key]);

    [Fact]
    public void Every_actions_default_keys_stand_in_one_row_and_the_table_names_no_key_that_none_has()
    {
        var rows = Rows(File.ReadAllText(Path.Combine(Root(), "README.md")));
        // the table the built scene holds: every mode's own actions come with it
        var actions = new SceneRig().Scene.Input.Actions.Actions.ToList();
        var wrong = new List<string>();
        foreach (var a in actions)
        {
            var keys = DefaultKeys(a).ToHashSet();
            if (keys.Count == 0) continue;
            // One row must hold the whole set, but may hold more, so several actions can share a
            // row.
            if (!rows.Any(r => keys.IsSubsetOf(r.Keys)))
                wrong.Add($"{a.Name}: no row holds {string.Join(", ", keys)}");
        }
        // The opposite direction: a key named in the table must belong to an action or to the
        // window itself.
        var known = actions.SelectMany(DefaultKeys).Concat(HostKeys).ToHashSet();
        foreach (var (cell, keys) in rows)
            foreach (var k in keys.Where(k => !known.Contains(k)))
                wrong.Add($"row '{cell}' names {k}, which no action has");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void The_cells_are_read_as_the_keys_they_name()
    {
        Assert.Equal([Key.D1, Key.D2, Key.X], KeysIn("1 / 2 / X"));
        Assert.Equal([Key.Comma, Key.Period], KeysIn(", / ."));
        Assert.Equal([Key.Up, Key.Down, Key.S, Key.Left, Key.A, Key.Right, Key.D], KeysIn("Up, Down (or S), Left (or A), Right (or D)"));
        Assert.Equal([Key.Left, Key.Right, Key.Up, Key.Down, Key.W, Key.A, Key.S, Key.D], KeysIn("W A S D or the arrow keys (left stick)"));
        Assert.Equal([Key.Space], KeysIn("Space (either trigger)"));
    }
}
