namespace FestivalArcher.Game.Action;

/// <summary>The action mode's class-wide fields back at their program-start values.</summary>
public static class ActionStatics
{
    public static void Reset()
    {
        ThirdPersonCharacter.ResetStatics();
        Actionemitarrow.ResetStatics();
        AppearRandom.ResetStatics();
        Enemymanager.ResetStatics();
        Enemydestroy.ResetStatics();
    }
}
