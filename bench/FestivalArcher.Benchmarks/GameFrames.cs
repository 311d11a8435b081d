using System.Globalization;
using FestivalArcher.Engine;
using FestivalArcher.Game;
using FestivalArcher.Game.Archery;
using FestivalArcher.Hosts;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Benchmarks;

/// <summary>
/// Frame times of the real game in the window at 1280x720, played as a player would: the title
/// menu, aiming in level 1, and the three seconds of fireworks and fire after a hit.
///   xvfb-run -a dotnet run -c Release --project bench/FestivalArcher.Benchmarks -- window game [FRAMES [PICTURE-FOLDER]]
/// </summary>
public static class GameFrames
{
    /// <summary>Seconds from the start of level 1 (or whole sway periods later) to the press of the shoot key that sends the arrow through the target, as scripts/level1.script does.</summary>
    const float ReleaseDelay = 0.8833f;
    const int CelebrationFrames = 180; // the fireworks burn 3 s

    public static int Run(string[] args)
    {
        int frames = args.Length > 2 && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 300;
        string? pictures = args.Length > 3 ? args[3] : null;
        if (!Display.IsAvailable())
        {
            Console.Error.WriteLine(Display.NoDisplayMessage);
            return WindowHost.ExitNoDisplay;
        }
        var data = Directory.CreateTempSubdirectory("fa-bench-").FullName;
        try
        {
            // no ad fills, so nothing covers the celebration
            var options = new HostOptions { NoAudio = true, DataDir = data, AdFill = 0 };
            using var scene = HostRunner.CreateScene(options);
            using var host = new WindowHost(scene, options);
            host.TargetFps = 0; // measure the work, not the cap
            Console.WriteLine("load: " + File.ReadAllText("/proc/loadavg").Trim());

            for (int i = 0; i < 60; i++) host.Step();
            FrameTimes.Measure(host, frames, "title menu");
            Picture(host, pictures, "menu.png");

            if (!Press(host, "play") || !Press(host, "level-1"))
            {
                Console.Error.WriteLine("could not start level 1 from the menu");
                return 1;
            }
            // whole periods of the sway, so the bow is back where the level started it
            int period = (int)MathF.Round(RangeLayout.SwayPeriod / host.StepSeconds);
            FrameTimes.Measure(host, Math.Max(1, (int)MathF.Round((float)frames / period)) * period, "aiming in level 1");
            Picture(host, pictures, "aim.png");

            for (int i = 0; i < (int)MathF.Ceiling(ReleaseDelay / host.StepSeconds - 1e-3f); i++) host.Step();
            scene.Input.SetKey(GameActions.Shoot.DefaultKey, true);
            host.Step();
            scene.Input.SetKey(GameActions.Shoot.DefaultKey, false);
            int lines = scene.Log.Lines.Count;
            bool hit = false;
            for (int i = 0; i < 180 && !hit; i++)
            {
                host.Step();
                for (int l = lines; l < scene.Log.Lines.Count && !hit; l++) hit = scene.Log.Lines[l] == "hogya collision";
                lines = scene.Log.Lines.Count;
            }
            if (!hit)
            {
                Console.Error.WriteLine("the arrow missed the target");
                return 1;
            }
            FrameTimes.Measure(host, CelebrationFrames, "celebration after the hit");
            Picture(host, pictures, "celebration.png");

            FrameTimes.SkyOnly(host, Math.Min(frames, 300));
            return 0;
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>A press with the pointer, down and up a frame apart; false when the button is not there to press.</summary>
    static bool Press(WindowHost host, string id) => host.Scene.Ui.Tap(id, host.Step);

    static void Picture(WindowHost host, string? folder, string name)
    {
        if (folder != null && !host.Screenshot(Path.Combine(folder, name), out var reason)) Console.Error.WriteLine(reason);
    }
}
