using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace FestivalArcher.Engine;

/// <summary>
/// Opens http and https addresses in the player's browser without going through a shell;
/// everything else is refused with a debug line. The browser gets the address exactly as
/// given, as one argument: nothing escapes, lower-cases or rewrites it on the way.
/// </summary>
public sealed class SystemWebOpener : IWebOpener
{
    /// <summary>How the desktop hands an address to its browser.</summary>
    internal enum Desktop { Linux, MacOS, Windows }

    readonly DebugLog log;
    readonly Action<ProcessStartInfo> start;
    readonly Desktop desktop;

    /// <param name="start">Starts the process; throws on failure. Defaults to <see cref="Process.Start(ProcessStartInfo)"/>.</param>
    public SystemWebOpener(DebugLog log, Action<ProcessStartInfo>? start = null)
        : this(log, start, OperatingSystem.IsWindows() ? Desktop.Windows : OperatingSystem.IsMacOS() ? Desktop.MacOS : Desktop.Linux) { }

    internal SystemWebOpener(DebugLog log, Action<ProcessStartInfo>? start, Desktop desktop)
    {
        this.log = log;
        this.start = start ?? Start;
        this.desktop = desktop;
    }

    public bool Open(string address)
    {
        if (!TryParse(address, out _))
        {
            log.Log("Refused to open web address: " + (address ?? "(null)"));
            return false;
        }
        try
        {
            start(StartInfo(address, desktop));
            return true;
        }
        catch (Exception e)
        {
            log.Log($"Could not open web address: {address} ({e.Message})");
            return false;
        }
    }

    /// <summary>
    /// An absolute http or https address with a host and no whitespace or control character:
    /// a raw space or line break has no place in an address, however leniently it parses, and
    /// would let the text be split wherever a command line is rebuilt from it.
    /// </summary>
    public static bool TryParse([NotNullWhen(true)] string? address, [NotNullWhen(true)] out Uri? uri)
    {
        if (address != null
            && !address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
            && Uri.TryCreate(address, UriKind.Absolute, out uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0)
            return true;
        uri = null;
        return false;
    }

    static void Start(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
    }

    /// <summary>
    /// Linux and macOS start their opener program directly with the address as its one
    /// argument (no shell); Windows gives the address to ShellExecuteEx as the thing to open,
    /// which hands it to the registered browser. None of them sees a rewritten text.
    /// </summary>
    internal static ProcessStartInfo StartInfo(string address, Desktop desktop)
    {
        if (desktop == Desktop.Windows) return new ProcessStartInfo(address) { UseShellExecute = true };
        var info = new ProcessStartInfo(desktop == Desktop.MacOS ? "/usr/bin/open" : LinuxOpener.Value) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }

    static readonly Lazy<string> LinuxOpener = new(() => FindOnPath("xdg-open", Environment.GetEnvironmentVariable("PATH")));

    /// <summary>
    /// The program's full path in the first absolute folder of <paramref name="path"/> that has
    /// it. A bare name would be looked for in the working folder first, so a file of that name
    /// in the folder the game was started from would run instead.
    /// </summary>
    internal static string FindOnPath(string program, string? path)
    {
        foreach (var dir in (path ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue;
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return "/usr/bin/" + program;
    }
}
