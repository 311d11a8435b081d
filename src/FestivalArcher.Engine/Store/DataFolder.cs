namespace FestivalArcher.Engine;

/// <summary>Where the player's progress, settings and log live.</summary>
public static class DataFolder
{
    internal enum Os { Linux, Windows, MacOS }

    /// <summary>The application's folder name: <paramref name="Name"/> on Windows and macOS, <paramref name="UnixName"/> under XDG.</summary>
    public readonly record struct AppName(string Name, string UnixName);

    /// <summary>
    /// <paramref name="overrideDir"/> (from --data-dir) when given, else the platform's per-user
    /// data folder. Only resolves the path; <see cref="StoreOpener"/> creates it.
    /// </summary>
    public static string Resolve(string? overrideDir, AppName app) => Resolve(
        overrideDir, app,
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? overrideDir, AppName app, Os os, Func<string, string?> env, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            try { return Path.GetFullPath(overrideDir); }
            catch (ArgumentException) { return overrideDir; } // the opener reports it as unusable
        }
        // Without a home folder, fall back to one beside the working directory rather than "/".
        if (string.IsNullOrEmpty(home)) home = Directory.GetCurrentDirectory();
        switch (os)
        {
            case Os.Windows:
                var appData = env("APPDATA");
                if (string.IsNullOrEmpty(appData)) appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, app.Name);
            case Os.MacOS:
                return Path.Combine(home, "Library", "Application Support", app.Name);
            default:
                // The base directory rules ignore a relative XDG_DATA_HOME.
                var xdg = env("XDG_DATA_HOME");
                if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg)) xdg = Path.Combine(home, ".local", "share");
                return Path.Combine(xdg, app.UnixName);
        }
    }
}
