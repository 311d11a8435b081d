using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;
using FestivalArcher.Game.Ads;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.Levels;
using FestivalArcher.Game.Wardrobe;

namespace FestivalArcher.Game.State;

/// <summary>The one place that says which components run their first run before the rest.</summary>
public static class GameStartOrder
{
    /// <summary>
    /// Registering components whose class-wide instance others read, readers' first runs
    /// included: the ad controller first, then the effigy controller, the wardrobe (which reads the
    /// coins), the two stage controllers, the laser stock, the bow, then the laser's probe, the
    /// obstacles and the swipe camera, whose instances nobody reads yet; then the action mode's
    /// pool controller and archer before the enemies that read them. A test finds any
    /// registering class missing here.
    /// </summary>
    public static readonly Type[] Registering =
    [
        typeof(Testcoding), typeof(Raavanblast), typeof(ClothSelection), typeof(Characterpositioning), typeof(Playmanager),
        typeof(Laserscorecontrol), typeof(Emitarrow), typeof(Animationplay), typeof(Idleanimationstop),
        typeof(Autoshoot), typeof(Bottlecollision), typeof(Earthenpotcollision), typeof(Cameraswiperotate),
        typeof(AppearRandom), typeof(ThirdPersonCharacter), typeof(Actionemitarrow), typeof(Enemymanager), typeof(Enemydestroy),
    ];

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
