using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace FestivalArcher.Engine;

/// <summary>
/// Opens http and https addresses in the player's browser without going through a shell;
/// everything else is refused with a debug line.
/// </summary>
public sealed class SystemWebOpener : IWebOpener
{
    readonly DebugLog log;
    readonly Action<Uri> launcher;

    /// <param name="launcher">Starts the browser; throws on failure. Defaults to <see cref="Launch"/>.</param>
    public SystemWebOpener(DebugLog log, Action<Uri>? launcher = null)
    {
        this.log = log;
        this.launcher = launcher ?? Launch;
    }

    public bool Open(string address)
    {
        if (!TryParse(address, out var uri))
        {
            log.Log("Refused to open web address: " + Printable(address));
            return false;
        }
        try
        {
            launcher(uri);
            return true;
        }
        catch (Exception e)
        {
            log.Log($"Could not open web address: {uri.AbsoluteUri} ({e.Message})");
            return false;
        }
    }

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool TryParse(string? address, [NotNullWhen(true)] out Uri? uri)
    {
        if (address != null
            && Uri.TryCreate(address, UriKind.Absolute, out uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0)
            return true;
        uri = null;
        return false;
    }

    /// <summary>Hands the address to the desktop's browser.</summary>
    public static void Launch(Uri uri)
    {
        using var process = Process.Start(StartInfo(uri, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()));
    }

    /// <summary>
    /// Windows and macOS open a URL through their own launch services; elsewhere xdg-open gets
    /// the address as one argument, so no shell ever parses it.
    /// </summary>
    internal static ProcessStartInfo StartInfo(Uri uri, bool platformLaunchesUrls)
    {
        if (platformLaunchesUrls) return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    // One address must stay one log line.
    static string Printable(string? address)
    {
        if (address == null) return "(null)";
        foreach (char c in address)
        {
            if (char.IsControl(c)) return string.Create(address.Length, address, static (span, s) =>
            {
                for (int i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
            });
        }
        return address;
    }
}
