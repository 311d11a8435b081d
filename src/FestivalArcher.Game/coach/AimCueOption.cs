using FestivalArcher.Engine;

namespace FestivalArcher.Game.Coach;

/// <summary>When the target's ring lights to show a press would hit.</summary>
public enum AimCueMode { FirstLevels, Always, Off }

/// <summary>The aim cue's choice, stored with the player's other options (never in the progress store).</summary>
public static class AimCueOption
{
    /// <summary>The name it is stored under.</summary>
    public const string Name = "aimCue";
    /// <summary>The cue lights on levels 1 to this one while set to first levels.</summary>
    public const int FirstLevelsUpTo = 3;

    static readonly string[] Stored = ["first-levels", "always", "off"];
    static readonly string[] Shown = ["Aim cue: first levels", "Aim cue: always", "Aim cue: off"];

    /// <summary>The stored value as a choice; anything missing or not written by the game is first levels.</summary>
    public static AimCueMode Parse(string? value)
    {
        for (int i = 0; i < Stored.Length; i++)
            if (string.Equals(value, Stored[i], StringComparison.Ordinal)) return (AimCueMode)i;
        return AimCueMode.FirstLevels;
    }

    public static string ToStored(AimCueMode mode) => Stored[Index(mode)];

    /// <summary>The options row's text.</summary>
    public static string Text(AimCueMode mode) => Shown[Index(mode)];

    public static AimCueMode Next(AimCueMode mode, int dir) => (AimCueMode)(((Index(mode) + dir) % Stored.Length + Stored.Length) % Stored.Length);

    public static AimCueMode Read(Scene scene) => Parse(DisplaySettings.Of(scene).Choice(Name));

    public static void Write(Scene scene, AimCueMode mode) => DisplaySettings.Of(scene).SetChoice(Name, ToStored(mode));

    /// <summary>Whether the cue lights on that level under that choice.</summary>
    public static bool LightsOn(AimCueMode mode, int level) => mode switch
    {
        AimCueMode.Always => true,
        AimCueMode.Off => false,
        _ => level >= 1 && level <= FirstLevelsUpTo,
    };

    static int Index(AimCueMode mode) => (uint)mode < (uint)Stored.Length ? (int)mode : 0;
}
