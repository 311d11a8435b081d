using FestivalArcher.Engine;

namespace FestivalArcher.Game.Options;

public enum RebindOutcome { Bound, Swapped, Refused, Unchanged }

/// <summary>What a rebind did, and the line the options screen shows for it.</summary>
public readonly record struct RebindResult(RebindOutcome Outcome, string Line);

/// <summary>
/// The player's keys: each button action has a key slot and a pad slot that can be rebound. A key
/// already bound to another action is swapped (that action takes the old key), so no two actions
/// share one; the host's own keys are refused. Every change is saved at once; loading checks the
/// file and gives the defaults for whatever is wrong.
/// </summary>
public sealed class Controls
{
    /// <summary>More than this many bindings for one action is not a file the game wrote.</summary>
    public const int MaxBindings = 8;

    readonly ActionMap map;
    readonly DebugLog log;
    readonly BindingsFile? file;

    public Controls(ActionMap map, DebugLog log, BindingsFile? file)
    {
        this.map = map;
        this.log = log;
        this.file = file;
    }

    /// <summary>
    /// The actions the player can rebind: every button action of the table, the modes' own
    /// included (the walk and look axes stay as they are).
    /// </summary>
    public IReadOnlyList<InputAction> Rebindable
    {
        get
        {
            if (rebindable == null || rebindableFrom != map.Actions.Count)
            {
                rebindable = map.Actions.Where(a => a.Kind == ActionKind.Button).ToArray();
                rebindableFrom = map.Actions.Count;
            }
            return rebindable;
        }
    }
    InputAction[]? rebindable;
    int rebindableFrom;

    public IReadOnlyDictionary<Key, string> HostKeys => file?.HostKeys ?? NoKeys;
    static readonly Dictionary<Key, string> NoKeys = new();

    public ActionMap Map => map;

    // ---- names on screen ----


    public static string Name(Key k) => k is >= Key.D0 and <= Key.D9 ? ((char)('0' + (k - Key.D0))).ToString() : k.ToString();

    public static string Name(PadButton b) => b switch
    {
        PadButton.FaceDown => "pad A",
        PadButton.FaceRight => "pad B",
        PadButton.FaceLeft => "pad X",
        PadButton.FaceUp => "pad Y",
        PadButton.LeftBumper => "pad LB",
        PadButton.RightBumper => "pad RB",
        PadButton.LeftTrigger => "pad LT",
        PadButton.RightTrigger => "pad RT",
        PadButton.Select => "pad Back",
        PadButton.Start => "pad Start",
        PadButton.LeftStick => "pad L3",
        PadButton.RightStick => "pad R3",
        PadButton.DpadUp => "pad up",
        PadButton.DpadDown => "pad down",
        PadButton.DpadLeft => "pad left",
        PadButton.DpadRight => "pad right",
        _ => "none",
    };

    public static string Name(InputBinding b) => b.Kind switch
    {
        BindingKind.Key => Name(b.Key),
        BindingKind.PadButton => Name(b.Button),
        BindingKind.KeyPair => Name(b.Negative) + "/" + Name(b.Key),
        BindingKind.Axis => b.Axis switch
        {
            InputAxis.PadLeftX or InputAxis.PadLeftY => "left stick",
            InputAxis.PadRightX or InputAxis.PadRightY => "right stick",
            InputAxis.ScreenStickX or InputAxis.ScreenStickY => "screen stick",
            InputAxis.PadLeftTrigger => "pad LT",
            InputAxis.PadRightTrigger => "pad RT",
            _ => b.Axis.ToString(),
        },
        _ => "none",
    };

    /// <summary>The keys of an action's slot as shown on its row ("-" for none).</summary>
    public string SlotText(InputAction a, BindingKind kind)
    {
        var names = map.BindingsOf(a).Where(b => b.Kind == kind).Select(Name).ToArray();
        return names.Length == 0 ? "-" : string.Join(", ", names);
    }

    /// <summary>Every key, button and stick of an action, for the controls card.</summary>
    public string AllText(InputAction a)
    {
        var names = map.BindingsOf(a).Where(b => b.Kind != BindingKind.Axis || a.Kind == ActionKind.Axis).Select(Name).Distinct().ToArray();
        return names.Length == 0 ? "-" : string.Join(", ", names);
    }

    // ---- rebinding ----

    /// <summary>
    /// Put <paramref name="to"/> (a key or a pad button) in the matching slot of <paramref name="action"/>.
    /// Another action holding it takes this action's old key or button in exchange.
    /// </summary>
    public RebindResult Rebind(InputAction action, InputBinding to)
    {
        if (to.Kind is not (BindingKind.Key or BindingKind.PadButton) || !Rebindable.Contains(action))
            return new(RebindOutcome.Refused, "Only a key or a pad button can be bound here");
        if (to.Kind == BindingKind.Key && HostKeys.TryGetValue(to.Key, out var use))
            return new(RebindOutcome.Refused, $"{Name(to)} is the window's own key ({use}); choose another");

        var mine = map.BindingsOf(action);
        var old = mine.FirstOrDefault(b => b.Kind == to.Kind);
        if (old == to && mine.Count(b => b.Kind == to.Kind) == 1)
            return new(RebindOutcome.Unchanged, $"{action.Title} already uses {Name(to)}");

        var taken = map.ConflictsWith(to, action).Where(c => Rebindable.Contains(c.Action)).ToList();
        if (taken.Count > 0 && old.Kind == BindingKind.None)
            return new(RebindOutcome.Refused, $"{Name(to)} is {taken[0].Action.Title}'s, and {action.Title} has no {(to.Kind == BindingKind.Key ? "key" : "pad button")} to give in exchange");

        // the old key goes to the other action only where nothing else that meets it holds it
        foreach (var (other, _) in taken)
            foreach (var (third, _) in map.ConflictsWith(old, other))
                if (third != action && Rebindable.Contains(third))
                    return new(RebindOutcome.Refused, $"{Name(to)} is {other.Title}'s, and {Name(old)} would clash with {third.Title} there; choose another");

        foreach (var (other, index) in taken)
        {
            map.SetBinding(other, index, old);
            DropTwin(other, to);
        }
        ReplaceSlot(action, to);
        Save();

        string walks = string.Join("", map.ConflictsWith(to, action).Where(c => !Rebindable.Contains(c.Action))
            .Select(c => c.Action).Distinct().Select(a => $" ({Name(to)} also means {a.Title.ToLowerInvariant()})"));
        if (taken.Count == 0) return new(RebindOutcome.Bound, Saved($"{action.Title}: {Name(to)}{walks}"));
        return new(RebindOutcome.Swapped, Saved($"{action.Title}: {Name(to)}; {taken[0].Action.Title} takes {Name(old)}{walks}"));
    }

    /// <summary>Every action back to its default keys, and saved: the line to show for it.</summary>
    public string Defaults()
    {
        map.ResetAll();
        Save();
        return Saved("Every key is back to its default");
    }

    /// <summary>
    /// Why the last change of the keys was not saved (the file is read-only, a named pipe, a folder;
    /// the folder is not writable), for the player; null when it was, or none was made.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>
    /// Whether a change could be saved now, found without saving one (a folder's write is tried, the
    /// key file is left alone): <see cref="SaveProblem"/> after it.
    /// </summary>
    public string? CheckSaving() => SaveProblem = file?.Check();

    /// <summary>A change's line, told when it holds only until the game is closed.</summary>
    string Saved(string line) => SaveProblem == null ? line : $"{line}. {Unsaved(SaveProblem)}";

    /// <summary>What the status line adds to a change that could not be saved.</summary>
    public static string Unsaved(string problem) => $"Not saved, {problem}: this holds only until the game is closed";

    /// <summary>The slot's bindings (for the pad, with the trigger axes that read the same buttons) become the one given.</summary>
    void ReplaceSlot(InputAction action, InputBinding to)
    {
        var list = map.BindingsOf(action);
        int at = -1;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var b = list[i];
            if (b.Kind == to.Kind || (to.Kind == BindingKind.PadButton && IsTriggerAxis(b)))
            {
                map.RemoveBinding(action, i);
                at = i;
            }
        }
        if (at < 0 || at > list.Count) at = list.Count;
        InsertAt(action, at, to);
    }

    void InsertAt(InputAction action, int at, InputBinding b)
    {
        var list = map.BindingsOf(action);
        var tail = list.Skip(at).ToArray();
        map.SetBinding(action, list.Count, b); // appended, then the tail moves behind it
        for (int i = 0; i < tail.Length; i++) map.RemoveBinding(action, at);
        foreach (var t in tail) map.SetBinding(action, list.Count, t);
    }

    /// <summary>A trigger given away as a button no longer works the old action as an axis either.</summary>
    void DropTwin(InputAction other, InputBinding button)
    {
        if (button.Kind != BindingKind.PadButton) return;
        var twin = button.Button switch { PadButton.LeftTrigger => InputAxis.PadLeftTrigger, PadButton.RightTrigger => InputAxis.PadRightTrigger, _ => InputAxis.None };
        if (twin == InputAxis.None) return;
        var list = map.BindingsOf(other);
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Kind == BindingKind.Axis && list[i].Axis == twin) map.RemoveBinding(other, i);
    }

    static bool IsTriggerAxis(InputBinding b) => b.Kind == BindingKind.Axis && b.Axis is InputAxis.PadLeftTrigger or InputAxis.PadRightTrigger;

    void Save() => SaveProblem = file?.Write(map, Rebindable, log);

    // ---- loading ----

    /// <summary>
    /// The saved keys over the defaults. Whatever is wrong (not a file of ours, an unknown action,
    /// a code that is no key or button, the host's keys, no key left, two actions on one key)
    /// gives the defaults for what it touches and a debug line.
    /// </summary>
    public void Load()
    {
        map.ResetAll();
        var saved = file?.Read(log);
        if (saved == null) return;
        foreach (var (name, codes) in saved)
        {
            var action = Rebindable.FirstOrDefault(a => a.Name == name);
            if (action == null)
            {
                log.Log($"Bindings file: no action '{name}'; ignored");
                continue;
            }
            var list = new List<InputBinding>();
            bool bad = codes.Count is 0 or > MaxBindings;
            foreach (int code in codes)
            {
                if (InputBinding.TryFromCode(code, out var b) && Allowed(action, b)) list.Add(b);
                else bad = true;
            }
            if (!bad && action.DefaultKey != Key.None && !list.Any(b => b.Kind == BindingKind.Key)) bad = true;
            if (bad)
            {
                log.Log($"Bindings file: '{name}' holds a binding that is no key or button of it; its default keys are back");
                continue;
            }
            while (map.BindingsOf(action).Count > 0) map.RemoveBinding(action, 0);
            foreach (var b in list.Distinct()) map.SetBinding(action, map.BindingsOf(action).Count, b);
        }
        // the defaults share nothing, so each round settles at least one pair
        for (int round = 0; round <= Rebindable.Count; round++)
        {
            var clash = FirstClash();
            if (clash == null) break;
            var (a, b, key) = clash.Value;
            log.Log($"Bindings file: {a.Name} and {b.Name} share {Name(key)}; both have their default keys back");
            map.Reset(a);
            map.Reset(b);
        }
    }

    bool Allowed(InputAction action, InputBinding b) => b.Kind switch
    {
        BindingKind.Key => !HostKeys.ContainsKey(b.Key),
        BindingKind.PadButton => true,
        // a trigger pulled as an axis is only ever one of the action's own defaults
        BindingKind.Axis => action.Defaults.Contains(b),
        _ => false,
    };

    (InputAction, InputAction, InputBinding)? FirstClash()
    {
        foreach (var a in Rebindable)
            foreach (var b in map.BindingsOf(a))
                foreach (var (other, _) in map.ConflictsWith(b, a))
                    if (Rebindable.Contains(other)) return (a, other, b);
        return null;
    }
}
