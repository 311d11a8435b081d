namespace FestivalArcher.Game.Action;

public static class ActionStatics
{
    public static void Reset() { }
}
