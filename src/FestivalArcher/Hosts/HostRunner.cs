using System.Diagnostics.CodeAnalysis;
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
        try
        {
            if (options.Headless) return HeadlessHost.Run(options);
            return Window.WindowHost.Run(options);
        }
        catch (Exception e)
        {
            // what the hosts did not catch themselves still leaves a report, never just a vanished window
            CrashReport.Write(AppIdentity.DataFolderFor(options), e, Console.Error, out _);
            return CrashReport.ExitCrashed;
        }
    }

    /// <summary>
    /// The real scene handed to <paramref name="start"/>, as either host starts. A failure is said
    /// on <paramref name="error"/> and gives the exit code: <see cref="ExitFolderInUse"/> when another
    /// copy plays on the data folder, 1 for anything else, with the scene disposed.
    /// </summary>
    public static bool TryStart<T>(HostOptions options, TextWriter error, Func<Scene, T> start, [NotNullWhen(true)] out T? started, out int exitCode)
        where T : class
    {
        started = null;
        Scene? scene = null;
        try
        {
            scene = CreateScene(options);
            started = start(scene);
            exitCode = 0;
            return true;
        }
        catch (DataFolderInUseException e)
        {
            // the messages carry paths and system text: one line each, whatever they hold
            error.WriteLine(Printable.Escape(e.Message));
            exitCode = ExitFolderInUse;
        }
        catch (Exception e)
        {
            error.WriteLine(Printable.Escape($"the game could not be built: {e.GetType().Name}: {e.Message}"));
            exitCode = 1;
        }
        scene?.Dispose();
        return false;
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
            InterstitialMinInterval = options.AdInterval ?? settings.AdNetwork.InterstitialMinInterval,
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
        AddVersionLabel(parts.Screens.Shootermenu);
        return scene;
    }

    /// <summary>The version in the title screen's bottom-right corner; the executable knows it, the game need not.</summary>
    static void AddVersionLabel(SceneObject title)
    {
        var o = title.Scene!.Create(VersionLabelId, title);
        o.AddComponent(new Label
        {
            Id = VersionLabelId,
            Text = "v" + AppIdentity.Version,
            Anchor = Anchor.BottomRight,
            Offset = new System.Numerics.Vector2(-100, -18),
            Size = new System.Numerics.Vector2(180, 24),
            FontSize = 18,
            Align = TextAlign.Right,
            Color = new Rgba(255, 255, 255, 150),
        });
    }

    public const string VersionLabelId = "version";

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

        var logFile = LogFile.Open(dataDir, AppIdentity.LogFileName, Console.Error.WriteLine);
        // the file's first line, what a report about this run needs first; kept out of the scene's
        // own lines, whose first one marks the start of play for whoever watches --verbose
        logFile.Write(AppIdentity.Banner);
        foreach (var line in scene.Log.Lines) logFile.Write(line);
        logFile.Attach(scene.Log);
        scene.OwnedResources.Add(logFile);
    }
}

/// <summary>The data folder is locked by another running copy of the game.</summary>
public sealed class DataFolderInUseException(string message) : Exception(message);
