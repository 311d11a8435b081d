using System.Reflection;

namespace FestivalArcher.Game.State;

/// <summary>
/// The game's class-wide fields back at their program-start values. The scene builder calls it
/// before building, and tests that build many scenes in one process call it through that.
/// Every class with class-wide state has a static <c>ResetStatics</c>, found here by its name;
/// a test finds any static that no reset puts back.
/// </summary>
public static class GameStatics
{
    const string ResetName = "ResetStatics";

    /// <summary>Every class's reset, in class-name order.</summary>
    static readonly Action[] Resets =
        [.. typeof(GameStatics).Assembly.GetTypes()
            .Select(t => t.GetMethod(ResetName, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes))
            .OfType<MethodInfo>()
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)
            .Select(m => m.CreateDelegate<Action>())];

    public static void Reset()
    {
        foreach (var reset in Resets) reset();
    }
}
