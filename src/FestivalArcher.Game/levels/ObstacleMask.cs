namespace FestivalArcher.Game.Levels;

/// <summary>Reads one slot of a three-character obstacle mask.</summary>
public static class ObstacleMask
{
    /// <summary>
    /// True with the slot's state for "T" (on) or "F" (off); false, meaning leave the slot
    /// alone, for any other character or a slot the mask does not have.
    /// </summary>
    public static bool TryGetSlot(string mask, int slot, out bool active)
    {
        active = false;
        if (mask is null || (uint)slot >= (uint)mask.Length) return false;
        switch (mask[slot])
        {
            case 'T':
                active = true;
                return true;
            case 'F':
                return true;
            default:
                return false;
        }
    }
}
