using System.Runtime.InteropServices;
using FestivalArcher.Hosts.Window;
using Raylib_cs;

namespace FestivalArcher.Hosts.Tests;

/// <summary>Clicks sent to the X server as a quick tap sends them: press and release back to back.</summary>
public partial class QuickClickTests
{
    /// <summary>
    /// A button alone on the window, clicked through the X server: frames between the press and the
    /// release (0: both edges reach raylib in the same poll). Every click is one click, never none, never two.
    /// </summary>
    [WindowFact]
    public void Every_click_reaches_its_button_once_however_short()
    {
        if (!FakeInput.Available(out var why)) Assert.Fail(why);
        var dir = WindowFixtures.TempDir();
        using var scene = new Scene();
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var button = scene.Create("Button", canvas).AddComponent(new Button { Id = "b", Size = new(300, 120) });
        int clicks = 0;
        button.Clicked += () => clicks++;
        using var host = new WindowHost(scene, new HostOptions { NoAudio = true, DataDir = dir });
        for (int i = 0; i < 3; i++) host.PlayFrame(1f / 60);
        var at = scene.Ui.RectOf(button).Center + Raylib.GetWindowPosition();
        FakeInput.MoveTo((int)at.X, (int)at.Y);
        for (int i = 0; i < 2; i++) host.PlayFrame(1f / 60);
        Assert.Equal(0, clicks);

        int expected = 0;
        foreach (int held in new[] { 0, 1, 3, 0 })
        {
            FakeInput.Button(down: true);
            for (int i = 0; i < held; i++) host.PlayFrame(1f / 60);
            FakeInput.Button(down: false);
            for (int i = 0; i < 4; i++) host.PlayFrame(1f / 60);
            expected++;
            Assert.True(expected == clicks, $"a click held over {held} frames: {clicks} clicks counted after {expected} clicks");
        }
    }

    /// <summary>The server's test extension: a pointer moved and a button clicked as if by the player.</summary>
    static partial class FakeInput
    {
        static IntPtr display;

        public static bool Available(out string why)
        {
            why = "";
            try
            {
                if (display == IntPtr.Zero) display = XOpenDisplay(IntPtr.Zero);
                if (display == IntPtr.Zero) { why = "no X display to send test input to"; return false; }
                return true;
            }
            catch (DllNotFoundException e) { why = "libX11 or libXtst missing: " + e.Message; return false; }
        }

        public static void MoveTo(int x, int y)
        {
            XTestFakeMotionEvent(display, -1, x, y, 0);
            XFlush(display);
        }

        public static void Button(bool down)
        {
            XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0);
            XSync(display, 0);
        }

        [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
        [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
        [LibraryImport("libX11.so.6")] private static partial int XSync(IntPtr display, int discard);
        [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
        [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
    }
}
