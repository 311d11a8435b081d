namespace FestivalArcher.Game.State;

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

    /// <summary>Every key above, once: for whatever has to look at the whole save.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        savelevel, increaseplaylevel, savecoinscore, savelaserscore, clothselected,
        Unlocked1, Unlocked2, Unlocked3, Level, level,
    ];
}
