using System.Globalization;

namespace FestivalArcher.Engine;

public enum BindingKind : byte { None, Key, PadButton, KeyPair, Axis }

/// <summary>
/// One source of an action: a key, a pad button, a pair of keys (negative, positive) or an analog
/// axis in one direction. Keys and buttons give 1 while held; a pair gives -1, 0 or 1; an axis
/// gives its value times <see cref="Scale"/>, and counts as held past
/// <see cref="ActionMap.PressThreshold"/> (a trigger as a button).
/// </summary>
public readonly record struct InputBinding
{
    InputBinding(BindingKind kind, Key key, Key negative, PadButton button, InputAxis axis, sbyte scale)
    {
        Kind = kind; Key = key; Negative = negative; Button = button; Axis = axis; Scale = scale;
    }

    public BindingKind Kind { get; }
    /// <summary>The key; for a pair, the positive one.</summary>
    public Key Key { get; }
    public Key Negative { get; }
    public PadButton Button { get; }
    public InputAxis Axis { get; }
    /// <summary>1, or -1 to read an axis the other way round.</summary>
    public sbyte Scale { get; }

    public static InputBinding Of(Key key) => new(BindingKind.Key, key, Key.None, PadButton.None, InputAxis.None, 1);
    public static InputBinding Of(PadButton button) => new(BindingKind.PadButton, Key.None, Key.None, button, InputAxis.None, 1);
    public static InputBinding Pair(Key negative, Key positive) => new(BindingKind.KeyPair, positive, negative, PadButton.None, InputAxis.None, 1);
    public static InputBinding Of(InputAxis axis, bool inverted = false) => new(BindingKind.Axis, Key.None, Key.None, PadButton.None, axis, (sbyte)(inverted ? -1 : 1));

    public static implicit operator InputBinding(Key key) => Of(key);
    public static implicit operator InputBinding(PadButton button) => Of(button);
    public static implicit operator InputBinding(InputAxis axis) => Of(axis);

    /// <summary>Both read the same key, button or axis, so pressing one sets off the other.</summary>
    public bool Overlaps(InputBinding other)
    {
        switch (Kind)
        {
            case BindingKind.Key:
            case BindingKind.KeyPair:
                return other.Kind is BindingKind.Key or BindingKind.KeyPair
                    && (UsesKey(other.Key) || (other.Kind == BindingKind.KeyPair && UsesKey(other.Negative)));
            case BindingKind.PadButton:
                return other.Kind == BindingKind.PadButton && other.Button == Button;
            case BindingKind.Axis:
                // the two halves of one stick (walk forward, walk back) are two different pushes
                return other.Kind == BindingKind.Axis && other.Axis == Axis && other.Scale == Scale;
            default:
                return false;
        }
    }

    internal bool IsSet() => Kind != BindingKind.None;

    bool UsesKey(Key k) => k != Key.None && (k == Key || (Kind == BindingKind.KeyPair && k == Negative));

    /// <summary>The binding as one integer, for the store.</summary>
    public int Code => (int)Kind << 24 | (byte)Key << 16 | (byte)Negative << 8 | (Kind == BindingKind.PadButton ? (int)Button : (int)Axis) << 1 | (Scale < 0 ? 1 : 0);

    /// <summary>Reads <see cref="Code"/> back; false for any number that is not a valid binding.</summary>
    public static bool TryFromCode(int code, out InputBinding binding)
    {
        binding = default;
        int kind = code >> 24 & 0xFF, key = code >> 16 & 0xFF, neg = code >> 8 & 0xFF, low = (code & 0xFF) >> 1;
        bool inverted = (code & 1) != 0;
        bool KeyOk(int k) => k > 0 && k < (int)Key.Count;
        switch ((BindingKind)kind)
        {
            case BindingKind.Key when KeyOk(key) && neg == 0 && low == 0 && !inverted: binding = Of((Key)key); break;
            case BindingKind.KeyPair when KeyOk(key) && KeyOk(neg) && low == 0 && !inverted: binding = Pair((Key)neg, (Key)key); break;
            case BindingKind.PadButton when key == 0 && neg == 0 && low > 0 && low < (int)PadButton.Count && !inverted: binding = Of((PadButton)low); break;
            case BindingKind.Axis when key == 0 && neg == 0 && low > 0 && low < (int)InputAxis.Count: binding = Of((InputAxis)low, inverted); break;
            default: return false;
        }
        return true;
    }

    public override string ToString() => Kind switch
    {
        BindingKind.Key => Key.ToString(),
        BindingKind.KeyPair => Negative.ToString() + "/" + Key.ToString(),
        BindingKind.PadButton => "pad " + Button.ToString(),
        BindingKind.Axis => (Scale < 0 ? "-" : "") + Axis.ToString(),
        _ => "none",
    };
}

public enum ActionKind { Button, Axis }

/// <summary>
/// A named thing the player does (shoot, back, move), with the bindings it starts with. The same
/// action object can sit in many maps; each map keeps its own bindings and state for it.
/// </summary>
public sealed class InputAction
{
    static int nextId;

    public InputAction(string name, ActionKind kind, params InputBinding[] defaults)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = kind;
        Defaults = defaults.ToArray();
        Id = Interlocked.Increment(ref nextId) - 1;
    }

    public static InputAction Button(string name, params InputBinding[] defaults) => new(name, ActionKind.Button, defaults);
    public static InputAction Axis(string name, params InputBinding[] defaults) => new(name, ActionKind.Axis, defaults);

    public string Name { get; }
    public ActionKind Kind { get; }
    /// <summary>
    /// Where the action works (a mode or a group of screens); null for everywhere. Actions of two
    /// different contexts are never wanted at once, so they may share a key; while a map names its
    /// <see cref="ActionMap.LiveContexts"/>, actions of the others read as not held.
    /// </summary>
    public string? Context { get => context; init => context = value; }
    string? context;

    /// <summary>This action, working only in <paramref name="context"/>.</summary>
    public InputAction In(string context)
    {
        ArgumentNullException.ThrowIfNull(context);
        this.context = context;
        return this;
    }

    /// <summary>What the player is shown the action as (the options screen, the controls card); the name until one is given.</summary>
    public string Title => title ?? Name;
    string? title;

    /// <summary>This action, shown to the player as <paramref name="title"/>.</summary>
    public InputAction Titled(string title)
    {
        ArgumentException.ThrowIfNullOrEmpty(title);
        this.title = title;
        return this;
    }
    public IReadOnlyList<InputBinding> Defaults { get; }
    /// <summary>A process-wide number, so a map finds its state for this action without hashing.</summary>
    internal int Id { get; }

    /// <summary>The first key among the defaults (the one to show or to press in a test), or None.</summary>
    public Key DefaultKey
    {
        get
        {
            foreach (var b in Defaults) if (b.Kind == BindingKind.Key) return b.Key;
            return Key.None;
        }
    }

    public override string ToString() => Name;
}

/// <summary>
/// One table of actions and their current bindings: pressed, held and released per action each
/// frame, a value per axis. Bindings can be replaced, checked for conflicts and reset, so an
/// options screen can rebind. The engine puts nothing in it; the game installs its table.
/// </summary>
public sealed class ActionMap
{
    /// <summary>Pad sticks closer to the centre than this read as 0.</summary>
    public const float DeadZone = 0.2f;
    /// <summary>An axis bound to a button action holds it past this (a trigger pulled).</summary>
    public const float PressThreshold = 0.5f;

    sealed class Slot(InputAction action)
    {
        public readonly InputAction Action = action;
        public readonly List<InputBinding> Bindings = new(action.Defaults);
        public bool Held, Pressed, Released, Taken;
        public float Value;
        // whether the action works under the live contexts; worked out when they or its context change, not per frame
        public bool Live = true;
        public string? LiveFor;
    }

    readonly List<Slot> slots = new();
    readonly List<InputAction> actions = new();
    readonly Dictionary<string, InputAction> byName = new(StringComparer.Ordinal);
    int[] slotOf = [];

    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Bumped whenever a binding changes, so a screen listing them knows to redraw.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The contexts that work now (a mode and the screens it keeps); actions of any other context
    /// read as released. Null (the start) lets every action work. Set when the mode changes, not per frame.
    /// </summary>
    public string[]? LiveContexts
    {
        get => liveContexts;
        set
        {
            liveContexts = value;
            for (int i = 0; i < slots.Count; i++) Relive(slots[i]);
        }
    }
    string[]? liveContexts;

    void Relive(Slot s)
    {
        s.LiveFor = s.Action.Context;
        s.Live = IsLive(s.Action);
    }

    /// <summary>Whether the action can work now: no context of its own, or one of <see cref="LiveContexts"/>.</summary>
    public bool IsLive(InputAction action)
    {
        var live = liveContexts;
        if (live == null || action.Context == null) return true;
        for (int i = 0; i < live.Length; i++)
            if (string.Equals(live[i], action.Context, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Whether two actions can ever work at once: one of them global, or both of one context.</summary>
    public static bool CanMeet(InputAction a, InputAction b) =>
        a.Context == null || b.Context == null || string.Equals(a.Context, b.Context, StringComparison.Ordinal);

    public void Add(InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (SlotOf(action) != null) return;
        if (byName.ContainsKey(action.Name)) throw new ArgumentException($"an action named '{action.Name}' is already in the table", nameof(action));
        if (action.Id >= slotOf.Length)
        {
            int old = slotOf.Length;
            Array.Resize(ref slotOf, Math.Max(action.Id + 1, old * 2));
            Array.Fill(slotOf, -1, old, slotOf.Length - old);
        }
        slotOf[action.Id] = slots.Count;
        var slot = new Slot(action);
        Relive(slot);
        slots.Add(slot);
        actions.Add(action);
        byName.Add(action.Name, action);
        Version++;
    }

    public void Add(IEnumerable<InputAction> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (var a in table) Add(a);
    }

    public bool Contains(InputAction action) => SlotOf(action) != null;

    public InputAction? Find(string name) => byName.GetValueOrDefault(name);

    Slot? SlotOf(InputAction? action)
    {
        if (action == null || action.Id >= slotOf.Length) return null;
        int s = slotOf[action.Id];
        return s >= 0 ? slots[s] : null;
    }

    Slot Need(InputAction action) => SlotOf(action) ?? throw new ArgumentException($"'{action?.Name}' is not in this table", nameof(action));

    // ---- state this frame; an action not in the table is never held ----

    public bool Held(InputAction action) => SlotOf(action) is { Held: true };
    public bool Pressed(InputAction action) => SlotOf(action) is { Pressed: true };
    public bool Released(InputAction action) => SlotOf(action) is { Released: true };
    /// <summary>The sum of the bindings' values, within -1..1.</summary>
    public float Value(InputAction action) => SlotOf(action)?.Value ?? 0f;

    internal void Take(InputAction action)
    {
        if (SlotOf(action) is { } s) s.Taken = true;
    }

    internal bool WasTaken(InputAction action) => SlotOf(action) is { Taken: true };

    // ---- rebinding ----

    public IReadOnlyList<InputBinding> BindingsOf(InputAction action) => Need(action).Bindings;

    /// <summary>Replace the binding at <paramref name="index"/>; the index one past the last adds a binding.</summary>
    public void SetBinding(InputAction action, int index, InputBinding binding)
    {
        var list = Need(action).Bindings;
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, list.Count);
        if (binding.Kind == BindingKind.None) throw new ArgumentException("an empty binding reads nothing", nameof(binding));
        if (index == list.Count) list.Add(binding);
        else list[index] = binding;
        Version++;
    }

    public void RemoveBinding(InputAction action, int index)
    {
        var list = Need(action).Bindings;
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, list.Count);
        list.RemoveAt(index);
        Version++;
    }

    public void Reset(InputAction action)
    {
        var list = Need(action).Bindings;
        list.Clear();
        list.AddRange(action.Defaults);
        Version++;
    }

    public void ResetAll()
    {
        foreach (var a in actions) Reset(a);
    }

    /// <summary>
    /// Every binding of another action that reads the same key, button or axis and can work at the
    /// same time as <paramref name="except"/> (when given): actions of two different contexts never meet.
    /// </summary>
    public List<(InputAction Action, int Index)> ConflictsWith(InputBinding binding, InputAction? except = null)
    {
        var found = new List<(InputAction, int)>();
        foreach (var s in slots)
        {
            if (s.Action == except) continue;
            if (except != null && !CanMeet(s.Action, except)) continue;
            for (int i = 0; i < s.Bindings.Count; i++)
                if (s.Bindings[i].Overlaps(binding)) found.Add((s.Action, i));
        }
        return found;
    }

    // ---- listening for a new binding ----

    bool capturing;
    InputBinding captured, holdOff;

    /// <summary>Waiting for the next key or pad button; meanwhile no action is held or pressed.</summary>
    public bool Capturing => capturing;

    /// <summary>
    /// Listen for the next key or pad button that goes down (from the next frame on). Until it
    /// comes, and until it is let go, every action is quiet, so the press that is being bound
    /// does not also work whatever it was bound to.
    /// </summary>
    public void BeginCapture()
    {
        capturing = true;
        captured = default;
    }

    public void CancelCapture()
    {
        capturing = false;
        captured = default;
    }

    /// <summary>The key or button caught since <see cref="BeginCapture"/>, once.</summary>
    public bool TryTakeCapture(out InputBinding binding)
    {
        binding = captured;
        captured = default;
        return binding.Kind != BindingKind.None;
    }

    bool Quiet(InputState input)
    {
        if (capturing)
        {
            for (int i = 1; i < (int)Key.Count && !captured.IsSet(); i++)
                if (input.Keys.Pressed(i)) captured = InputBinding.Of((Key)i);
            for (int i = 1; i < (int)PadButton.Count && !captured.IsSet(); i++)
                if (input.Pad.Pressed(i)) captured = InputBinding.Of((PadButton)i);
            if (captured.IsSet())
            {
                capturing = false;
                holdOff = captured;
            }
            return true;
        }
        if (holdOff.Kind == BindingKind.Key && input.Keys.Held((int)holdOff.Key)) return true;
        if (holdOff.Kind == BindingKind.PadButton && input.Pad.Held((int)holdOff.Button)) return true;
        holdOff = default;
        return false;
    }

    // ---- the frame ----

    internal void Update(InputState input)
    {
        var keys = input.Keys;
        var pad = input.Pad;
        bool quiet = Quiet(input);
        for (int si = 0; si < slots.Count; si++)
        {
            var s = slots[si];
            bool held = false, retap = false;
            float value = 0;
            var list = s.Bindings;
            // an action given a context since (In) is looked at again
            if (!ReferenceEquals(s.LiveFor, s.Action.Context)) Relive(s);
            // an action of a context not live now, or any while a rebind listens, reads as let go
            int count = quiet || !s.Live ? 0 : list.Count;
            for (int i = 0; i < count; i++)
            {
                var b = list[i];
                switch (b.Kind)
                {
                    case BindingKind.Key:
                        Switch(keys, (int)b.Key, ref held, ref retap, ref value, 1);
                        break;
                    case BindingKind.PadButton:
                        Switch(pad, (int)b.Button, ref held, ref retap, ref value, 1);
                        break;
                    case BindingKind.KeyPair:
                        Switch(keys, (int)b.Key, ref held, ref retap, ref value, 1);
                        Switch(keys, (int)b.Negative, ref held, ref retap, ref value, -1);
                        break;
                    case BindingKind.Axis:
                    {
                        float v = input.GetRawAxis(b.Axis) * b.Scale;
                        if (b.Axis is >= InputAxis.PadLeftX and <= InputAxis.PadRightY && MathF.Abs(v) < DeadZone) v = 0;
                        value += v;
                        held |= v > PressThreshold;
                        break;
                    }
                }
            }
            bool was = s.Held;
            // a source let go and pressed again within one frame is a fresh press
            s.Pressed = held && (!was || retap);
            s.Released = was && (!held || retap);
            s.Held = held;
            s.Value = Math.Clamp(value, -1f, 1f);
            s.Taken = false;
        }
    }

    static void Switch(Switches bank, int i, ref bool held, ref bool retap, ref float value, float sign)
    {
        if (bank.Held(i)) { held = true; value += sign; }
        if (bank.Pressed(i) && bank.Released(i)) retap = true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{actions.Count} actions");
}
