using FestivalArcher.Engine;

namespace FestivalArcher.Hosts;

/// <summary>The names the game goes by on the player's machine.</summary>
public static class AppIdentity
{
    public static readonly DataFolder.AppName Folder = new("FestivalArcher", "festival-archer");
    public const string LogFileName = "festival-archer.log";

    /// <summary>--data-dir when given, else the platform's per-user folder for the game.</summary>
    public static string DataFolderFor(HostOptions options) => DataFolder.Resolve(options.DataDir, Folder);
}
