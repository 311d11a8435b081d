using System.Globalization;
using FestivalArcher.Engine;
using FestivalArcher.Game;

namespace FestivalArcher.Hosts;

/// <summary>Chooses the host and builds the scene both hosts share.</summary>
public static class HostRunner
{
    /// <summary>Another process already plays on the data folder (sysexits' "try again later").</summary>
    public const int ExitFolderInUse = 75;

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

        try
        {
            Open(scene, dataDir);
        }
        catch
        {
            scene.Dispose();
            throw;
        }
        // the flags outrank the file, so a script can count on an ad being there or not
        var settings = GameSettings.Load(Path.Combine(dataDir, GameSettings.FileName), scene.Log);
        scene.Services.TryAdd(settings);
        _ = new AdNetwork(scene, settings.AdNetwork with
        {
            FillRate = options.AdFill ?? settings.AdNetwork.FillRate,
            LatencySeconds = options.AdLatency ?? settings.AdNetwork.LatencySeconds,
            // back (Escape, the pad's B) is the player's way out of a full-screen ad once its close control shows
            CloseAction = GameActions.Back,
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

    static void Open(Scene scene, string dataDir)
    {
        // the only wall-clock read: naming a damaged save that is set aside
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        // the store first: its folder lock decides whether this process may touch the folder at all,
        // so a second copy does not even turn the first one's log over
        var opened = StoreOpener.Open(dataDir, stamp, scene.Log);
        if (opened.InUseElsewhere)
        {
            opened.Dispose();
            throw new DataFolderInUseException($"{opened.Notice} Only one copy can play on a data folder: close the other one, or give this one another folder with --data-dir.");
        }
        scene.OwnedResources.Add(opened);
        scene.Store = opened.Store;
        if (opened.Notice != null) scene.Notices.Add(opened.Notice);
        // a write that fails mid-game (a read-only file, a full disk) is told once; play goes on in memory
        if (opened.Store is SqliteStore sqlite) sqlite.SaveFailed += scene.Notices.Add;

        var logFile = LogFile.Open(dataDir, AppIdentity.LogFileName);
        foreach (var line in scene.Log.Lines) logFile.Write(line);
        logFile.Attach(scene.Log);
        scene.OwnedResources.Add(logFile);
    }
}

/// <summary>The data folder is locked by another running copy of the game.</summary>
public sealed class DataFolderInUseException(string message) : Exception(message);
