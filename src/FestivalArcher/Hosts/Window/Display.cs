using System.Runtime.InteropServices;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// Whether a window can be opened. Raylib's InitWindow crashes the process when there is no
/// X display, so the host asks X itself first.
/// </summary>
public static partial class Display
{
    public const string NoDisplayMessage =
        "Festival Archer needs a display to open its window, and none was found (DISPLAY is unset or cannot be opened).\n" +
        "Run without a window with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/FestivalArcher";

    // asked once per process: Xlib is not safe to open from several threads at once
    static readonly Lazy<bool> Answer = new(Probe, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>True when a window can be opened; on Linux that means an X display answers.</summary>
    public static bool IsAvailable() => Answer.Value;

    static bool Probe()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            _ = XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
