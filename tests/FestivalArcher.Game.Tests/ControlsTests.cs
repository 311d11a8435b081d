using FestivalArcher.Game.ActionMode;
using FestivalArcher.Engine;
using FestivalArcher.Game.Options;

namespace FestivalArcher.Game.Tests;

/// <summary>Rebinding the keys, and loading them back from a file that may be anything.</summary>
public sealed class ControlsTests : IDisposable
{
    static readonly Dictionary<Key, string> HostKeys = new() { [Key.M] = "mute", [Key.F11] = "full screen", [Key.F3] = "debug overlay" };

    readonly string folder = Directory.CreateTempSubdirectory("fa-keys-").FullName;
    readonly DebugLog log = new();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    string FilePath => Path.Combine(folder, BindingsFile.FileName);

    /// <summary>The game's table and the action mode's own, as the scene holds them.</summary>
    static readonly InputAction[] Table = [.. GameActions.All, .. ArenaActions.All];
    static readonly InputAction[] Rebindable = [.. Table.Where(a => a.Kind == ActionKind.Button)];

    Controls Make()
    {
        var map = new ActionMap();
        map.Add(Table);
        return new Controls(map, log, new BindingsFile(FilePath, HostKeys));
    }

    /// <summary>No two rebindable actions share a key or button, and each keeps a key where its defaults have one.</summary>
    static void AssertSound(ActionMap map)
    {
        foreach (var a in Rebindable)
        {
            if (a.DefaultKey != Key.None) Assert.Contains(map.BindingsOf(a), b => b.Kind == BindingKind.Key);
            Assert.NotEmpty(map.BindingsOf(a));
            foreach (var b in map.BindingsOf(a))
                Assert.DoesNotContain(map.ConflictsWith(b, a), c => Rebindable.Contains(c.Action));
        }
    }

    static string Slot(Controls c, InputAction a, BindingKind kind) => c.SlotText(a, kind);

    public static TheoryData<string, InputBinding, RebindOutcome, string, string, string> Rebinds() => new()
    {
        // action, new key or button, outcome, status line, then the action's slot and another action's slot after it ("other=slot")
        { "shoot", Key.K, RebindOutcome.Bound, "Shoot: K", "K", "confirm=Enter" },
        { "laser", Key.B, RebindOutcome.Swapped, "Laser shot: B; Buy (shop) takes L", "B", "buy=L" },
        // confirm works everywhere, so Space would meet the arena's jump: refused
        { "shoot", Key.Enter, RebindOutcome.Refused, "Enter is Confirm's, and Space would clash with Jump there; choose another", "Space", "confirm=Enter" },
        { "shoot", Key.Space, RebindOutcome.Unchanged, "Shoot already uses Space", "Space", "confirm=Enter" },
        { "shoot", Key.M, RebindOutcome.Refused, "M is the window's own key (mute); choose another", "Space", "laser=L" },
        { "laser", Key.F11, RebindOutcome.Refused, "F11 is the window's own key (full screen); choose another", "L", "shoot=Space" },
        // the trigger goes to confirm as a button, and stops working shoot as an axis too
        { "confirm", PadButton.LeftTrigger, RebindOutcome.Swapped, "Confirm: pad LT; Shoot takes pad A", "pad LT", "shoot=pad A, pad RT" },
        // shoot works on the range and jump in the arena, so they may share a key or a button
        { "shoot", PadButton.FaceUp, RebindOutcome.Bound, "Shoot: pad Y", "pad Y", "jump=pad Y" },
        { "jump", Key.L, RebindOutcome.Bound, "Jump: L", "L", "laser=L" },
        // in the same arena crouch takes jump's Space
        { "jump", Key.C, RebindOutcome.Swapped, "Jump: C; Crouch takes Space", "C", "crouch=Space" },
        { "jump", Key.J, RebindOutcome.Bound, "Jump: J", "J", "shoot=Space" },
        // a key the walk axes also read, taken in a level by turning left: swapped, and said
        { "laser", Key.A, RebindOutcome.Swapped, "Laser shot: A; Fair: turn left takes L (A also means walk left / right)", "A", "turn-left=Left, L" },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void A_rebind_binds_a_free_key_swaps_a_taken_one_and_refuses_the_windows_keys(
        string name, InputBinding to, RebindOutcome outcome, string line, string slot, string other)
    {
        var c = Make();
        var action = c.Map.Find(name)!;
        var result = c.Rebind(action, to);

        Assert.Equal(outcome, result.Outcome);
        Assert.Equal(line, result.Line);
        Assert.Equal(slot, Slot(c, action, to.Kind == BindingKind.PadButton ? BindingKind.PadButton : BindingKind.Key));
        var (otherName, otherSlot) = (other.Split('=')[0], other.Split('=')[1]);
        var o = c.Map.Find(otherName)!;
        Assert.Equal(otherSlot, Slot(c, o, otherSlot.StartsWith("pad", StringComparison.Ordinal) ? BindingKind.PadButton : BindingKind.Key));
        AssertSound(c.Map);
        if (name == "confirm") Assert.DoesNotContain(c.Map.BindingsOf(GameActions.Shoot), b => b == InputBinding.Of(InputAxis.PadLeftTrigger));

        // what changed was saved at once; what was refused left no file
        var again = Make();
        again.Load();
        foreach (var a in Rebindable) Assert.Equal(c.Map.BindingsOf(a), again.Map.BindingsOf(a));
        Assert.Equal(outcome is RebindOutcome.Bound or RebindOutcome.Swapped, File.Exists(FilePath));
    }

    [Fact]
    public void Defaults_undo_every_rebind_and_are_saved()
    {
        var c = Make();
        c.Rebind(GameActions.Shoot, Key.Enter);
        c.Rebind(GameActions.Back, Key.Backspace);
        c.Rebind(ArenaActions.Crouch, PadButton.Start);
        c.Defaults();
        var again = Make();
        again.Load();
        foreach (var a in Rebindable)
        {
            Assert.Equal(a.Defaults, c.Map.BindingsOf(a));
            Assert.Equal(a.Defaults, again.Map.BindingsOf(a));
        }
    }

    [Fact]
    public void A_change_that_cannot_be_saved_says_it_holds_only_until_the_game_is_closed()
    {
        // a sound folder: a check finds nothing wrong and writes nothing
        Assert.Null(Make().CheckSaving());
        Assert.Empty(Directory.GetFileSystemEntries(folder));

        Directory.CreateDirectory(FilePath); // a folder where the key file goes
        var c = Make();
        c.Load();
        Assert.Null(c.SaveProblem);
        // known before any change is made
        Assert.Equal("bindings.json is a folder, not a file", c.CheckSaving());
        const string Unsaved = ". Not saved, bindings.json is a folder, not a file: this holds only until the game is closed";

        Assert.Equal("Shoot: K" + Unsaved, c.Rebind(GameActions.Shoot, Key.K).Line);
        Assert.Equal("Laser shot: B; Buy (shop) takes L" + Unsaved, c.Rebind(GameActions.Laser, Key.B).Line);
        Assert.Equal("bindings.json is a folder, not a file", c.SaveProblem);
        // what is refused was never going to be saved, and says nothing of it
        Assert.Equal("M is the window's own key (mute); choose another", c.Rebind(GameActions.Shoot, Key.M).Line);
        Assert.Equal("Every key is back to its default" + Unsaved, c.Defaults());

        // the change works for this run, and the folder is left as it was
        c.Rebind(GameActions.Shoot, Key.K);
        Assert.Equal("K", Slot(c, GameActions.Shoot, BindingKind.Key));
        Assert.True(Directory.Exists(FilePath));
        Assert.Equal([FilePath], Directory.GetFileSystemEntries(folder));
        var next = Make();
        next.Load();
        Assert.Equal("Space", Slot(next, GameActions.Shoot, BindingKind.Key));
    }

    static int Code(Key k) => InputBinding.Of(k).Code;

    public static TheoryData<string, string, string, string> Hostile() => new()
    {
        // what the file holds, the shoot key after loading, the start of a debug line it must leave
        { "garbage", "\u0001\u00ff not json at all {{{", "Space", "Bindings file " },
        { "a list, not an object", "[1, 2, 3]", "Space", "Bindings file " },
        { "an unknown action", $$"""{ "fly": [{{Code(Key.K)}}], "shoot": [{{Code(Key.K)}}] }""", "K", "Bindings file: no action 'fly'" },
        { "an unknown key", $$"""{ "shoot": [{{(1 << 24) | (200 << 16)}}] }""", "Space", "Bindings file: 'shoot' holds" },
        { "a code out of range", $$"""{ "shoot": [2147483647, -1] }""", "Space", "Bindings file: 'shoot' holds" },
        { "a number too large for a code", """{ "shoot": [99999999999] }""", "Space", "Bindings file: 'shoot' is not a list" },
        { "text for a code", """{ "shoot": ["Space"] }""", "Space", "Bindings file: 'shoot' is not a list" },
        { "no bindings", """{ "shoot": [] }""", "Space", "Bindings file: 'shoot' holds" },
        { "only a pad button where a key belongs", $$"""{ "shoot": [{{InputBinding.Of(PadButton.FaceUp).Code}}] }""", "Space", "Bindings file: 'shoot' holds" },
        { "the window's mute key", $$"""{ "shoot": [{{Code(Key.M)}}] }""", "Space", "Bindings file: 'shoot' holds" },
        { "two actions on one key", $$"""{ "laser": [{{Code(Key.K)}}], "shoot": [{{Code(Key.K)}}] }""", "Space", "Bindings file: shoot and laser share K" },
        { "every action on one key", "{" + string.Join(",", Rebindable.Select(a => $"\"{a.Name}\": [{Code(Key.K)}]")) + "}", "Space", "Bindings file: " },
        { "a thousand bindings", $$"""{ "shoot": [{{string.Join(",", Enumerable.Repeat(Code(Key.K), 1000))}}] }""", "Space", "Bindings file: 'shoot' holds" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_bindings_file_gives_the_defaults_for_what_is_wrong_and_a_debug_line(string what, string content, string shootKey, string line)
    {
        _ = what;
        File.WriteAllText(FilePath, content);
        var c = Make();
        c.Load();
        Assert.Equal(shootKey, Slot(c, GameActions.Shoot, BindingKind.Key));
        Assert.Contains(log.Lines, l => l.StartsWith(line, StringComparison.Ordinal));
        AssertSound(c.Map);
    }

    [Fact]
    public void A_file_too_large_to_be_ours_is_not_read()
    {
        File.WriteAllText(FilePath, "{ \"shoot\": [" + Code(Key.K) + "], \"pad\": \"" + new string('x', BindingsFile.MaxBytes) + "\" }");
        var c = Make();
        c.Load();
        Assert.Equal("Space", Slot(c, GameActions.Shoot, BindingKind.Key));
        Assert.Contains(log.Lines, l => l.Contains("too large", StringComparison.Ordinal));
    }
}
