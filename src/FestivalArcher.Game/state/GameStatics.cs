using FestivalArcher.Game.ActionMode;
using FestivalArcher.Game.Ads;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.Levels;
using FestivalArcher.Game.Wardrobe;

namespace FestivalArcher.Game.State;

/// <summary>
/// The game's class-wide fields back at their program-start values. The scene builder calls it
/// before building, and tests that build many scenes in one process call it through that.
/// Every class with class-wide state adds its reset here; a test finds any that does not.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        Raavanblast.ResetStatics();
        Characterpositioning.ResetStatics();
        Playmanager.ResetStatics();
        Testcoding.ResetStatics();
        Emitarrow.ResetStatics();
        Animationplay.ResetStatics();
        Idleanimationstop.ResetStatics();
        Laserscorecontrol.ResetStatics();
        Autoshoot.ResetStatics();
        Bottlecollision.ResetStatics();
        Earthenpotcollision.ResetStatics();
        Cameraswiperotate.ResetStatics();
        ClothSelection.ResetStatics();
        ThirdPersonCharacter.ResetStatics();
        Actionemitarrow.ResetStatics();
        AppearRandom.ResetStatics();
        Enemymanager.ResetStatics();
        Enemydestroy.ResetStatics();
    }
}
