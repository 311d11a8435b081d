namespace FestivalArcher.Game.Archery;

/// <summary>The registration fields of the bow, the obstacles and the laser, back at program start.</summary>
public static class ArcheryStatics
{
    public static void Reset()
    {
        Emitarrow.ResetStatics();
        Animationplay.ResetStatics();
        Idleanimationstop.ResetStatics();
        Laserscorecontrol.ResetStatics();
        Autoshoot.ResetStatics();
        Bottlecollision.ResetStatics();
        Earthenpotcollision.ResetStatics();
    }
}
