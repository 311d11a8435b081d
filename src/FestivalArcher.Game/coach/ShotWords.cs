using FestivalArcher.Engine;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Coach;

/// <summary>What a shot's arrow met, as the player is told it.</summary>
public enum ShotWord { Effigy, Backstop, Teleporter, Bottle }

/// <summary>
/// A short word for each shot's result where the player is looking: shown for
/// <see cref="ShowSeconds"/>, fading over the last part; a newer word takes the top slot and
/// pushes the older one down.
/// </summary>
public sealed class ShotWords : Component, IUpdate, IActivated
{
    public const float ShowSeconds = 1.5f, FadeSeconds = 0.5f;
    /// <summary>The veil under a word at its full strength.</summary>
    public static readonly Rgba VeilColour = new(10, 6, 24, 190);

    static readonly string[] Words =
    [
        "Struck the effigy: \u22121 arrow",
        "Into the backstop: arrow kept",
        "Through a teleporter: \u22121 arrow, a new one flies on",
        "Bottle broken!",
    ];
    static readonly Rgba[] Colours = [new(255, 160, 140), new(215, 228, 255), new(225, 190, 255), new(165, 235, 255)];
    // an arrow touching two volumes of one thing in a step (legs and torso, two walls) is one result
    const float SameWordSeconds = 0.25f;

    /// <summary>Top slot first; each stands on its veil, whose object is shown and hidden with it.</summary>
    public Label[] slots = [];
    public Panel[] veils = [];
    readonly float[] left = new float[MaxSlots];
    readonly ShotWord[] said = new ShotWord[MaxSlots];
    const int MaxSlots = 4;

    public static string Text(ShotWord word) => Words[(int)word];

    /// <summary>The word of what a classic arrow met, if it is one the player is told about.</summary>
    public static bool Of(in Contact contact, out ShotWord word)
    {
        var other = contact.Other;
        if (other.Tag == ContactNames.EffigyBody) word = ShotWord.Effigy;
        else if (other.Tag == ContactNames.Backstop) word = ShotWord.Backstop;
        else if (other.Tag == ContactNames.Teleporter) word = ShotWord.Teleporter;
        // a bottle's volume is switched off as it breaks, so any touch of it is the breaking one
        else if (other.GetComponent<Bottlecollision>() != null) word = ShotWord.Bottle;
        else
        {
            word = default;
            return false;
        }
        return true;
    }

    /// <summary>The arrow's contact, told before the arrow acts on it (it may remove itself).</summary>
    public void Tell(in Contact contact)
    {
        if (Of(contact, out var word)) Say(word);
    }

    public void Say(ShotWord word)
    {
        int n = Math.Min(slots.Length, MaxSlots);
        if (n == 0) return;
        if (left[0] > ShowSeconds - SameWordSeconds && said[0] == word) return;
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
    public string? Showing(int slot) => slot < slots.Length && Slot(slot).ActiveSelf ? slots[slot].Text : null;

    SceneObject Slot(int i) => i < veils.Length ? veils[i].Owner : slots[i].Owner;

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
        var slot = Slot(i);
        bool on = left[i] > 0;
        if (slot.ActiveSelf != on) slot.SetActive(on);
        if (!on) return;
        label.Text = Words[(int)said[i]];
        float alpha = Math.Clamp(left[i] / FadeSeconds, 0, 1);
        label.Color = Colours[(int)said[i]] with { A = (byte)(255 * alpha) };
        if (i < veils.Length) veils[i].Color = VeilColour with { A = (byte)(VeilColour.A * alpha) };
    }
}
