using FestivalArcher.Game.Ads;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.Levels;

namespace FestivalArcher.Game.State;

/// <summary>
/// The game's class-wide fields back at their program-start values. The scene builder calls it
/// before building, and tests that build many scenes in one process call it through that.
/// Every class with class-wide state adds its reset here.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        Raavanblast.ResetStatics();
        Characterpositioning.ResetStatics();
        Playmanager.ResetStatics();
        Testcoding.ResetStatics();
        ArcheryStatics.Reset();
    }
}
