using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>The one place that says which components run their first run before the rest.</summary>
public static class GameStartOrder
{
    /// <summary>
    /// The ad controller, the effigy controller and the two stage controllers register first,
    /// in that order; <paramref name="then"/> follow, then everything else in creation order.
    /// </summary>
    public static void Apply(Scene scene, params Type[] then)
    {
        var order = new List<Type> { typeof(Testcoding), typeof(Raavanblast), typeof(Characterpositioning), typeof(Playmanager) };
        order.AddRange(then);
        scene.SetStartOrder([.. order]);
    }
}
