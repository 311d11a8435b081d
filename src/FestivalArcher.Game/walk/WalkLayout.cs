using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Walk;

/// <summary>One tank of a round: its place, the way it faces the court, and its colour.</summary>
public readonly record struct TankPlace(Vector3 Position, float FacingDegrees, int Colour);

/// <summary>
/// Where the round's tanks stand and what colour each is, drawn from the seed alone, so the same
/// seed gives the same courtyard every round and every run.
/// </summary>
public static class WalkLayout
{
    /// <summary>The courtyard's middle, well away from the fair and the arena; the walker starts here facing +z.</summary>
    public static readonly Vector3 Origin = new(-400, 0, 0);
    /// <summary>Half the courtyard's width, to the inner face of its walls.</summary>
    public const float HalfSize = 10.5f;
    /// <summary>How far a tank stands in from the wall behind it.</summary>
    public const float FromWall = 1.6f;
    public const int Tanks = 4;

    public static readonly string[] ColourNames = ["Saffron", "Rose", "Turquoise", "Leaf", "Indigo", "Marigold"];
    public static readonly Rgba[] Colours =
    [
        new(255, 120, 20), new(240, 50, 140), new(20, 200, 200), new(80, 200, 40), new(90, 70, 230), new(255, 200, 0),
    ];

    /// <summary>Two places along each wall, a third of the way from each corner; each faces the middle.</summary>
    public static TankPlace[] Slots()
    {
        var slots = new TankPlace[8];
        float d = HalfSize - FromWall;
        for (int wall = 0; wall < 4; wall++)
            for (int k = 0; k < 2; k++)
            {
                float along = k == 0 ? -4f : 4f;
                // walls: +z (ahead), +x (right), -z (behind), -x (left)
                var at = wall switch
                {
                    0 => new Vector3(along, 0, d),
                    1 => new Vector3(d, 0, -along),
                    2 => new Vector3(-along, 0, -d),
                    _ => new Vector3(-d, 0, along),
                };
                slots[wall * 2 + k] = new TankPlace(Origin + at, wall * 90f + 180f, 0);
            }
        return slots;
    }

    /// <summary>The round's tanks: <see cref="Tanks"/> of the slots and as many different colours, by the seed.</summary>
    public static TankPlace[] For(int seed)
    {
        var rnd = new GameRandom(seed ^ 0x5A17);
        var slots = Slots();
        Shuffle(rnd, slots);
        int[] colours = [0, 1, 2, 3, 4, 5];
        Shuffle(rnd, colours);
        var picked = new TankPlace[Tanks];
        for (int i = 0; i < Tanks; i++) picked[i] = slots[i] with { Colour = colours[i] };
        // in the order a player turning right from the start meets them
        Array.Sort(picked, static (a, b) => Bearing(a.Position).CompareTo(Bearing(b.Position)));
        return picked;
    }

    /// <summary>Degrees to the right of straight ahead (+z) from the courtyard's middle, 0 to 360.</summary>
    public static float Bearing(Vector3 at)
    {
        var d = at - Origin;
        float deg = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        return deg < 0 ? deg + 360 : deg;
    }

    static void Shuffle<T>(GameRandom rnd, T[] items)
    {
        for (int i = items.Length - 1; i > 0; i--)
        {
            int j = rnd.Range(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
