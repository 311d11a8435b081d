using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Wardrobe;

/// <summary>One outfit of the wardrobe. <see cref="MarkerKey"/> is null for the free outfit.</summary>
public sealed record Outfit(int Index, string Name, int Price, string? MarkerKey, bool HidesWaist)
{
    public bool IsFree => MarkerKey == null;

    /// <summary>Bought only when the stored marker is exactly the price; a stray 1 is not a purchase.</summary>
    public bool IsBoughtBy(int marker) => IsFree || marker == Price;
}

/// <summary>
/// The outfits in wardrobe order. Every archer that wears the stored "clothselected" (the
/// wardrobe model, the classic archer, the action-mode archer) indexes its garments by this list.
/// </summary>
public static class Outfits
{
    public static readonly IReadOnlyList<Outfit> All =
    [
        new(0, "Festival white", 0, null, HidesWaist: false),
        new(1, "Saffron kurta", 500, SaveKeys.Unlocked1, HidesWaist: false),
        new(2, "Royal blue", 2000, SaveKeys.Unlocked2, HidesWaist: false),
        new(3, "Warrior red", 5000, SaveKeys.Unlocked3, HidesWaist: true),
    ];

    public static int Count => All.Count;

    /// <summary>The outfit at that index, or null past the list (such outfits can never be bought).</summary>
    public static Outfit? At(int index) => (uint)index < (uint)All.Count ? All[index] : null;

    /// <summary>Whether the waist piece goes with the outfit at that index.</summary>
    public static bool WearsWaist(int index) => At(index) is not { HidesWaist: true };

    /// <summary>
    /// The outfit to wear for the stored "clothselected" when the archer has <paramref name="outfits"/>
    /// of them: the stored index, or 0 (and a debug line) when it lies outside. The store is left
    /// alone, so only a new confirmation replaces the value.
    /// </summary>
    public static int Worn(IIntStore store, DebugLog log, int outfits)
    {
        int stored = store.GetInt(SaveKeys.clothselected, 0);
        if ((uint)stored < (uint)outfits) return stored;
        log.Log("clothselected out of range, wearing outfit 0: " + stored.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>
    /// Dress a figure in outfit <paramref name="index"/>: that outfit's main, upper and lower
    /// garment on and every other one off, and the waist piece unless the outfit hides it.
    /// Missing entries are skipped.
    /// </summary>
    public static void Dress(int index, SceneObject?[] cloths, SceneObject?[] uppers, SceneObject?[] dhotis, SceneObject? waist)
    {
        ShowOnly(cloths, index);
        ShowOnly(uppers, index);
        ShowOnly(dhotis, index);
        waist?.SetActive(WearsWaist(index));
    }

    /// <summary>Entry <paramref name="index"/> shown and every other one hidden; an index past the list hides them all.</summary>
    public static void ShowOnly(SceneObject?[] list, int index)
    {
        for (int i = 0; i < list.Length; i++) list[i]?.SetActive(i == index);
    }

    /// <summary>The entry at <paramref name="i"/>, or null when the array is shorter.</summary>
    public static SceneObject? Piece(SceneObject?[] list, int i) => (uint)i < (uint)list.Length ? list[i] : null;
}
