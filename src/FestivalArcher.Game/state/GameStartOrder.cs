using FestivalArcher.Engine;

namespace FestivalArcher.Game.State;

/// <summary>Puts the registering components' first runs before the rest, in <see cref="StartRank"/> order.</summary>
public static class GameStartOrder
{
    /// <summary>Every class marked <see cref="RegistersAttribute"/>, by rank, then by class name. A test finds any registering class left unmarked.</summary>
    public static IReadOnlyList<Type> Registering { get; } =
        [.. typeof(GameStartOrder).Assembly.GetTypes()
            .Select(t => (type: t, mark: t.GetCustomAttributes(typeof(RegistersAttribute), inherit: false).OfType<RegistersAttribute>().FirstOrDefault()))
            .Where(x => x.mark != null)
            .OrderBy(x => x.mark!.Rank).ThenBy(x => x.type.Name, StringComparer.Ordinal)
            .Select(x => x.type)];

    /// <summary>
    /// <see cref="Registering"/> first, in that order; <paramref name="then"/> follow, then
    /// everything else in creation order.
    /// </summary>
    public static void Apply(Scene scene, params Type[] then)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.SetStartOrder([.. Registering, .. then]);
    }
}
