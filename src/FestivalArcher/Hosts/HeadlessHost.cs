using FestivalArcher.Engine;

namespace FestivalArcher.Hosts;

/// <summary>The same loop with no window: fixed 60 frames a second, no Raylib call.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public static int Run(HostOptions options)
    {
        var scene = HostRunner.CreateScene(options);
        int frames = options.Frames ?? 600;
        for (int i = 0; i < frames && !scene.QuitRequested; i++) scene.Frame(FrameTime);
        return 0;
    }
}
