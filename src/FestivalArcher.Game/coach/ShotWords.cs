using FestivalArcher.Engine;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Coach;

/// <summary>What a shot's arrow met, as the player is told it.</summary>
public enum ShotWord { Effigy, Backstop, Teleporter, Bottle, Target }

/// <summary>
/// A short word for each shot's result where the player is looking: shown for
/// <see cref="ShowSeconds"/>, fading over the last part; a newer word takes the top slot and
/// pushes the older one down.
/// </summary>
public sealed class ShotWords : Component, IUpdate, IActivated
{
    public const float ShowSeconds = 1.5f, FadeSeconds = 0.5f;

    static readonly string[] Words =
    [
        "Struck the effigy: \u22121 arrow",
        "Into the backstop: arrow kept",
        "Through a teleporter: \u22121 arrow, a new one flies on",
        "Bottle broken!",
        "On target!",
    ];
    static readonly Rgba[] Colours = [new(255, 120, 100), new(200, 220, 255), new(200, 150, 255), new(150, 230, 255), new(255, 215, 80)];

    /// <summary>Top slot first.</summary>
    public Label[] slots = [];
    readonly float[] left = new float[MaxSlots];
    readonly ShotWord[] said = new ShotWord[MaxSlots];
    const int MaxSlots = 4;

    public static string Text(ShotWord word) => Words[(int)word];

    /// <summary>The word of a contact, if the thing met is one the player is told about.</summary>
    public static bool Of(in Contact contact, out ShotWord word)
    {
        var other = contact.Other;
        if (other.Tag == ContactNames.EffigyBody) word = ShotWord.Effigy;
        else if (other.Tag == ContactNames.Backstop) word = ShotWord.Backstop;
        else if (other.Tag == ContactNames.Teleporter) word = ShotWord.Teleporter;
        else if (other.Name == ContactNames.Target) word = ShotWord.Target;
        else
        {
            word = default;
            return false;
        }
        return true;
    }

    public void Say(ShotWord word)
    {
        int n = Math.Min(slots.Length, MaxSlots);
        if (n == 0) return;
        for (int i = n - 1; i > 0; i--)
        {
            left[i] = left[i - 1];
            said[i] = said[i - 1];
        }
        left[0] = ShowSeconds;
        said[0] = word;
        for (int i = 0; i < n; i++) Show(i);
    }

    /// <summary>What a slot shows now, or null when it is empty.</summary>
    public string? Showing(int slot) => slot < slots.Length && slots[slot].Owner.ActiveSelf ? slots[slot].Text : null;

    public void OnActivated()
    {
        // a word of an earlier visit to the range is not news
        for (int i = 0; i < left.Length; i++) left[i] = 0;
        for (int i = 0; i < Math.Min(slots.Length, MaxSlots); i++) Show(i);
    }

    public void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < Math.Min(slots.Length, MaxSlots); i++)
        {
            if (left[i] <= 0) continue;
            left[i] -= dt;
            Show(i);
        }
    }

    void Show(int i)
    {
        var label = slots[i];
        bool on = left[i] > 0;
        if (label.Owner.ActiveSelf != on) label.Owner.SetActive(on);
        if (!on) return;
        label.Text = Words[(int)said[i]];
        var c = Colours[(int)said[i]];
        float alpha = Math.Clamp(left[i] / FadeSeconds, 0, 1);
        label.Color = c with { A = (byte)(255 * alpha) };
    }
}

/// <summary>On the arrow: tells the shot's words what it met, each kind once an arrow.</summary>
public sealed class ShotReport : Component, ITriggerBegan
{
    int told;

    public void OnTriggerBegan(in Contact contact)
    {
        ShotWord word;
        if (contact.Other.GetComponent<Bottlecollision>() != null)
        {
            // the bottle breaks on the arrow's first touch and lets later ones through
            if (!contact.Other.ActiveInHierarchy) return;
            word = ShotWord.Bottle;
        }
        else if (!ShotWords.Of(contact, out word)) return;
        int bit = 1 << (int)word;
        if ((told & bit) != 0) return;
        told |= bit;
        Scene.Services.Get<ShotWords>()?.Say(word);
    }
}
