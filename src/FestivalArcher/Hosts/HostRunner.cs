using System.Globalization;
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
    public static Scene CreateScene(HostOptions options) => CreateScene(options, out _);

    /// <summary>As <see cref="CreateScene(HostOptions)"/>, with the parts of the game for whoever drives it.</summary>
    public static Scene CreateScene(HostOptions options, out GameSceneParts parts)
    {
        var scene = new Scene(options.Seed) { RethrowExceptions = false, DevMode = options.Dev };
        if (options.Verbose) scene.Log.AddSink(Console.WriteLine);
        string dataDir = AppIdentity.DataFolderFor(options);

        var logFile = LogFile.Open(dataDir, AppIdentity.LogFileName);
        logFile.Attach(scene.Log);
        scene.OwnedResources.Add(logFile);

        // the only wall-clock read: naming a damaged save that is set aside
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var opened = StoreOpener.Open(dataDir, stamp, scene.Log);
        scene.Store = opened.Store;
        scene.OwnedResources.Add(opened);
        if (opened.Notice != null) scene.Notices.Add(opened.Notice);

        // the flags outrank the file, so a script can count on an ad being there or not
        var settings = GameSettings.Load(Path.Combine(dataDir, GameSettings.FileName), scene.Log);
        scene.Services.TryAdd(settings);
        _ = new AdNetwork(scene, settings.AdNetwork with
        {
            FillRate = options.AdFill ?? settings.AdNetwork.FillRate,
            LatencySeconds = options.AdLatency ?? settings.AdNetwork.LatencySeconds,
        });

        // scripts and headless runs check addresses but never start a browser
        scene.Web = options.Headless || options.Script != null
            ? new SystemWebOpener(scene.Log, static _ => { })
            : new SystemWebOpener(scene.Log);

        // a script's rebinding stays in memory, as its window settings do
        scene.Services.TryAdd(new BindingsFile(Path.Combine(dataDir, BindingsFile.FileName), Window.HostKeys.All) { ReadOnly = options.Script != null });

        parts = GameScene.Build(scene);
        return scene;
    }
}
