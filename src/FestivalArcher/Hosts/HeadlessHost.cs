/*
 * Runs the game from the command line without a window and returns the process exit code. Run
 * reads any script first, then has HostRunner build the scene and wraps it in a host. From there
 * either a ScriptRunner drives that host through IScriptHost, or a plain loop calls Step until the
 * game quits or a frame limit is reached. Both print notices through the same counter, so none
 * appears twice.
 */
using System.Globalization;
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Scripting;

namespace FestivalArcher.Hosts;

/// <summary>
/// The same loop with no window: a fixed 1/60 s per frame and no Raylib call, so a seed and a
/// script give the same run every time.
/// </summary>
public sealed class HeadlessHost : IScriptHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Without --frames a run that never quits stops after ten minutes of frames.</summary>
    public const int SafetyFrames = 10 * 60 * 60;

    /// <inheritdoc cref="ScriptFile.ExitNoInput"/>
    public const int ExitNoInput = ScriptFile.ExitNoInput;

    readonly TextWriter output;
    /// <summary>
    /// Index of the next notice to print; this relies on Scene.Notices only being appended to.
    /// </summary>
    int noticesShown;

    public HeadlessHost(Scene scene, TextWriter? output = null)
    {
        Scene = scene;
        this.output = output ?? TextWriter.Null;
    }

    public Scene Scene { get; }
    public float StepSeconds => FrameTime;
    public long FramesRun { get; private set; }

    public void Step()
    {
        Scene.Frame(FrameTime);
        FramesRun++;
        ShowNotices();
    }

    public bool Screenshot(string path, out string? reason)
    {
        reason = "the headless host has no window to take a picture of";
        return false;
    }

    /// <summary>Print the player's notices that have not been printed yet.</summary>
    public void ShowNotices()
    {
        var notices = Scene.Notices;
        for (; noticesShown < notices.Count; noticesShown++) output.WriteLine("notice: " + notices[noticesShown]);
    }

    public static int Run(HostOptions options) => Run(options, Console.Out, Console.Error);

    public static int Run(HostOptions options, TextWriter output, TextWriter error)
    {
        string? scriptText = null;
        if (options.Script != null && !ScriptFile.TryRead(options.Script, error, out scriptText, out int unread)) return unread;

        if (!HostRunner.TryStart(options, error, scene =>
            {
                scene.Ui.ScreenSize = new Vector2(options.Width, options.Height);
                scene.Services.TryAdd<IDisplaySettings>(new MemoryDisplaySettings(scene));
                var started = new HeadlessHost(scene, output);
                // Building the scene may already have added notices, such as one from opening the
                // store, so they are printed before the first frame.
                started.ShowNotices();
                return started;
            }, out var host, out int failed)) return failed;

        // TryStart disposes the scene only when it fails; after success this method owns it, on
        // every return below.
        using var owned = host.Scene;
        if (scriptText != null)
        {
            var runner = new ScriptRunner(host, output) { MaxFrames = options.Frames };
            var result = runner.Run(scriptText);
            host.ShowNotices();
            output.WriteLine(result.Summary);
            return result.ExitCode;
        }

        int limit = options.Frames ?? SafetyFrames;
        try
        {
            while (host.FramesRun < limit && !host.Scene.QuitRequested)
            {
                // Checked before the step, so 0 crashes before any frame and 3 after three frames.
                // With --frames 3 as well, the loop ends first and nothing is thrown.
                ForcedCrashException.At(options, host.FramesRun);
                host.Step();
            }
        }
        catch (Exception e)
        {
            error.WriteLine(Printable.Escape($"the game failed after {host.FramesRun} frames: {e.GetType().Name}: {e.Message}"));
            CrashReport.Write(AppIdentity.DataFolderFor(options), e, error, out _);
            return CrashReport.ExitCrashed;
        }
        // Quitting is tested first, so a game that quits on its last allowed frame is reported as
        // having quit.
        string end = host.Scene.QuitRequested ? "the game quit"
            : options.Frames != null ? "the frame limit was reached"
            : $"stopped at the safety limit of {SafetyFrames} frames";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless: {host.FramesRun} frames, {host.Scene.Time.Time:0.00} s of game time, {host.Scene.Log.Lines.Count} debug lines; {end}"));
        return 0;
    }
}
