using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// Ends a frame without waiting for its pixels. A software renderer fills the picture on its
/// own threads once told to start, so the picture is handed over right after its draws and
/// shown only when the next one is about to be drawn: the game's next step runs while this
/// picture is filled, not after it. Input is read before that step, so nothing is a frame late.
/// </summary>
internal sealed unsafe class Presenter
{
    static readonly delegate* unmanaged<void> flush = FindFlush();
    readonly Stopwatch clock = Stopwatch.StartNew();
    double frameStart = -1;

    /// <summary>A picture was handed over and is not on screen yet.</summary>
    public bool Pending { get; private set; }
    /// <summary>Frames a second to hold to; 0 runs as fast as the work allows.</summary>
    public int TargetFps { get; set; } = 60;
    /// <summary>Whether the driver's flush was found (without it a picture starts filling at its swap, as before).</summary>
    public bool CanFlush => flush != null;

    /// <summary>Wait out the rest of the frame's time, then start the next: the seconds since the last start (0 the first time).</summary>
    public float BeginFrame()
    {
        double now = clock.Elapsed.TotalSeconds;
        if (frameStart >= 0 && TargetFps > 0)
        {
            double wait = frameStart + 1.0 / TargetFps - now;
            if (wait > 0)
            {
                WaitTime(wait);
                now = clock.Elapsed.TotalSeconds;
            }
        }
        float dt = frameStart < 0 ? 0f : (float)(now - frameStart);
        frameStart = now;
        return dt;
    }

    /// <summary>The frame's draws are all made: send them to the driver and let it start filling.</summary>
    public void Submit()
    {
        StartFilling();
        Pending = true;
    }

    /// <summary>
    /// Send the draws made so far to the driver and let it fill them on its threads while this
    /// one goes on with the rest of the picture. Each such part costs the filling threads a load
    /// and store of the picture, so it pays only after a good share of the frame.
    /// </summary>
    public static void StartFilling()
    {
        Rlgl.DrawRenderBatchActive();
        if (flush != null) flush();
    }

    /// <summary>Put the handed-over picture on screen (waits for the driver to finish it).</summary>
    public void Show()
    {
        if (!Pending) return;
        Pending = false;
        SwapScreenBuffer();
    }

    static delegate* unmanaged<void> FindFlush()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            // the library is already loaded by the window; this takes another reference to it
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f))
                return (delegate* unmanaged<void>)f;
        }
        return null;
    }
}
