using FestivalArcher.Engine;
using FestivalArcher.Game;

namespace FestivalArcher.Hosts;

/// <summary>Chooses the host and builds the scene both hosts share.</summary>
public static class HostRunner
{
    public static int Run(HostOptions options)
    {
        if (options.Headless) return HeadlessHost.Run(options);
        return Window.WindowHost.Run(options);
    }

    /// <summary>The real scene with its services, as either host runs it.</summary>
    public static Scene CreateScene(HostOptions options)
    {
        var scene = new Scene(options.Seed) { RethrowExceptions = false, DevMode = options.Dev };
        if (options.Verbose) scene.Log.AddSink(Console.WriteLine);
        GameScene.Build(scene);
        return scene;
    }
}
