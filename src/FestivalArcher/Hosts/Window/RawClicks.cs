using System.Runtime.InteropServices;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// The mouse's left button as the X server reports it, on a connection of our own. raylib keeps
/// only the button's state at each poll, so a press and release that reach it in the same poll (a
/// quick touchpad tap, a click at 20 fps) leave no trace there; the server's raw events still
/// carry both. Linux with XInput 2.1 only: elsewhere <see cref="TryOpen"/> gives null and raylib's
/// state is all there is.
/// </summary>
internal sealed partial class RawClicks : IDisposable
{
    const int GenericEvent = 35;
    const int XiRawButtonPress = 15, XiRawButtonRelease = 16;
    const int XiAllMasterDevices = 1;
    const int LeftButton = 1;

    IntPtr display;
    readonly int opcode;
    bool down;
    int completed;

    RawClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A watcher on the display the window is on, or null where there is none to be had.</summary>
    public static RawClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        IntPtr dpy = IntPtr.Zero;
        try
        {
            dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return null;
            if (XQueryExtension(dpy, "XInputExtension", out int op, out _, out _) == 0) { XCloseDisplay(dpy); return null; }
            // raw events of master devices arrive from 2.1 on, one per click
            int major = 2, minor = 2;
            if (XIQueryVersion(dpy, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) { XCloseDisplay(dpy); return null; }
            Select(dpy);
            return new RawClicks(dpy, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (dpy != IntPtr.Zero) XCloseDisplay(dpy);
            return null;
        }
    }

    static unsafe void Select(IntPtr dpy)
    {
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
        bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLen = 4, Mask = bits };
        XISelectEvents(dpy, XDefaultRootWindow(dpy), &mask, 1);
        XFlush(dpy);
    }

    /// <summary>
    /// Reads what the server sent since the last call and says whether a whole click (press, then
    /// release) happened that raylib did not show: <paramref name="raylibSawButton"/> is true when
    /// raylib reported the button down, pressed or released this frame, and then it has the click.
    /// </summary>
    public unsafe bool TakeLostClick(bool raylibSawButton)
    {
        if (display == IntPtr.Zero) return false;
        XEvent ev;
        while (XPending(display) > 0)
        {
            XNextEvent(display, &ev);
            if (ev.Cookie.Type != GenericEvent || ev.Cookie.Extension != opcode) continue;
            if (XGetEventData(display, &ev.Cookie) == 0) continue;
            var raw = (XIRawEvent*)ev.Cookie.Data;
            if (raw->Detail == LeftButton)
            {
                if (ev.Cookie.EvType == XiRawButtonPress) down = true;
                else if (ev.Cookie.EvType == XiRawButtonRelease && down) { down = false; completed++; }
            }
            XFreeEventData(display, &ev.Cookie);
        }
        bool lost = !raylibSawButton && completed > 0;
        // what raylib saw it hands on itself; a second click inside the same frame is not counted twice
        completed = 0;
        return lost;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    unsafe struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint CookieId;
        public IntPtr Data;
    }

    /// <summary>Xlib's event union: 24 longs, the cookie at its start.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
    struct XEvent
    {
        [FieldOffset(0)] public XGenericEventCookie Cookie;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static unsafe partial int XNextEvent(IntPtr display, XEvent* ev);
    [LibraryImport(X11)] private static unsafe partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static unsafe partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static unsafe partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
