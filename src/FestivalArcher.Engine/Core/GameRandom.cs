namespace FestivalArcher.Engine;

/// <summary>Seeded randomness: the same seed gives the same run.</summary>
public sealed class GameRandom
{
    // xorshift-style state kept by hand so a seed means the same sequence on every runtime.
    ulong state;

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>The seed of the sequence, so a part can draw its own sequence from the same seed.</summary>
    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL;
        if (state == 0) state = 1;
        Next64();
    }

    ulong Next64()
    {
        // splitmix64
        state += 0x9E3779B97F4A7C15UL;
        ulong z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next64() % span));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (Next64() >> 40) * (1f / (1 << 24));
}
