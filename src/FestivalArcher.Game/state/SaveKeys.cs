namespace FestivalArcher.Game;

/// <summary>The keys the game keeps in the integer store; case matters ("Level" and "level" differ).</summary>
public static class SaveKeys
{
    public const string savelevel = "savelevel";
    public const string increaseplaylevel = "increaseplaylevel";
    public const string savecoinscore = "savecoinscore";
    public const string savelaserscore = "savelaserscore";
    public const string clothselected = "clothselected";
    public const string Unlocked1 = "Unlocked1";
    public const string Unlocked2 = "Unlocked2";
    public const string Unlocked3 = "Unlocked3";
    public const string Level = "Level";
    public const string level = "level";
}
