using System.Reflection;
using System.Runtime.InteropServices;
using FestivalArcher.Engine;

namespace FestivalArcher.Hosts;

/// <summary>The names the game goes by on the player's machine.</summary>
public static class AppIdentity
{
    public static readonly DataFolder.AppName Folder = new("FestivalArcher", "festival-archer");
    public const string LogFileName = "festival-archer.log";

    /// <summary>The version set once in Directory.Build.props, as the build stamped it on this assembly.</summary>
    public static readonly string Version =
        typeof(AppIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The system the game runs on, for the log and crash reports.</summary>
    public static string Platform =>
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}";

    /// <summary>The first line of every debug log.</summary>
    public static string Banner => $"Festival Archer {Version} on {Platform}";

    /// <summary>The folder the game's own files (fonts, icon) were installed in, beside the executable.</summary>
    public static string InstallFolder => AppContext.BaseDirectory;

    /// <summary>--data-dir when given, else the platform's per-user folder for the game.</summary>
    public static string DataFolderFor(HostOptions options) => DataFolder.Resolve(options.DataDir, Folder);
}
