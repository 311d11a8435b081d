using System.CommandLine;
using System.Globalization;
using FestivalArcher.Engine;

namespace FestivalArcher;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; }
    public bool NoAudio { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool SizeGiven { get; init; }
    /// <summary>Frames a second the window holds to; 0 draws as fast as the machine goes.</summary>
    public int Fps { get; init; } = CommandLine.DefaultFps;
    public bool Fullscreen { get; init; }
    public bool Verbose { get; init; }
    public bool Dev { get; init; }
    /// <summary>Overrides the settings file's ad fill rate (0..1).</summary>
    public float? AdFill { get; init; }
    /// <summary>Overrides the settings file's ad latency in seconds.</summary>
    public float? AdLatency { get; init; }
    /// <summary>Overrides the settings file's least game seconds between two interstitials.</summary>
    public float? AdInterval { get; init; }
    /// <summary>Where the window writes each frame's start and work when it closes (the cold-entry bench).</summary>
    public string? FrameTimesFile { get; init; }
    /// <summary>The developer's forced crash: the host throws once this many frames have run.</summary>
    public long? CrashAtFrame { get; init; }
}

public static class CommandLine
{
    /// <summary>A flag that is unknown or has a value out of range.</summary>
    public const int ExitBadFlag = 2;

    /// <summary>
    /// Inclusive upper bound in seconds; the error text is built from it, so the two stay in step.
    /// </summary>
    public const float MaxAdLatency = 600;

    public const int DefaultFps = 60;
    /// <summary>Beyond this a cap means nothing on any display, and a typo would read as "uncapped".</summary>
    public const int MaxFps = 1000;

    public static int Run(string[] args) => Run(args, Hosts.HostRunner.Run);

    /// <summary>Parse the flags and hand the options to <paramref name="host"/>; its result is the exit code.</summary>
    internal static int Run(string[] args, Func<HostOptions, int> host)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window at a fixed 60 frames a second" };
        var script = new Option<FileInfo?>("--script") { Description = "Drive the game with a script file" };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames" };
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for saved progress, settings and the log" };
        var seed = new Option<int>("--seed") { Description = "Seed for the game's randomness", DefaultValueFactory = _ => 0 };
        var noAudio = new Option<bool>("--no-audio") { Description = "Do not open the audio device" };
        var fps = new Option<int?>("--fps") { Description = $"Frames a second the window holds to, 1 to {MaxFps}; 0 draws as fast as it can (default {DefaultFps})" };
        var size = new Option<string?>("--size") { Description = "Window size, WIDTHxHEIGHT (default 1280x720)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen" };
        var verbose = new Option<bool>("--verbose") { Description = "Print debug lines to the console" };
        var dev = new Option<bool>("--dev") { Description = "Developer shortcuts" };
        var adFill = new Option<string?>("--ad-fill") { Description = "Chance from 0 to 1 that an ad request finds an ad (overrides the settings file)" };
        var adLatency = new Option<string?>("--ad-latency") { Description = "Seconds an ad request takes to answer (overrides the settings file)" };
        var adInterval = new Option<string?>("--ad-interval") { Description = "Least seconds of play from one interstitial to the next; 0 shows one at every break (overrides the settings file)" };

        // not for players: proves the crash report on the real game
        var crashAt = new Option<long?>("--dev-crash-at") { Description = "Crash on purpose after this many frames", Hidden = true };

        // not for players: the bench's record of a fresh process's frames
        var frameTimes = new Option<FileInfo?>("--dev-frame-times") { Description = "Write each frame's start and work to this file at the end", Hidden = true };

        var root = new RootCommand("Festival Archer: a festival archery game")
        {
            headless, script, frames, dataDir, seed, noAudio, fps, size, fullscreen, verbose, dev, adFill, adLatency, adInterval, crashAt, frameTimes,
        };
        int exit = 0;
        root.SetAction(parse =>
        {
            int w = 1280, h = 720;
            var sz = parse.GetValue(size);
            if (sz != null && !TryParseSize(sz, out w, out h))
            {
                exit = BadFlag($"--size must look like 1280x720, got '{sz}'");
                return;
            }
            var n = parse.GetValue(frames);
            if (n is < 0) { exit = BadFlag("--frames must be 0 or more"); return; }
            var cap = parse.GetValue(fps);
            if (cap is < 0 or > MaxFps) { exit = BadFlag($"--fps must be 0 (uncapped) or a whole number up to {MaxFps}, got {cap}"); return; }
            var crash = parse.GetValue(crashAt);
            if (crash is < 0) { exit = BadFlag("--dev-crash-at must be 0 or more"); return; }
            if (!NumberFlag(parse.GetValue(adFill), adFill.Name, 0, 1, "a number from 0 to 1", out var fill)
                || !NumberFlag(parse.GetValue(adLatency), adLatency.Name, 0, MaxAdLatency, "a number of seconds from 0 to " + MaxAdLatency.ToString(CultureInfo.InvariantCulture), out var latency)
                || !NumberFlag(parse.GetValue(adInterval), adInterval.Name, 0, AdNetworkSettings.MaxInterstitialMinInterval,
                    "a number of seconds from 0 to " + AdNetworkSettings.MaxInterstitialMinInterval.ToString(CultureInfo.InvariantCulture), out var interval))
            {
                exit = ExitBadFlag;
                return;
            }
            var options = new HostOptions
            {
                Headless = parse.GetValue(headless),
                Script = parse.GetValue(script)?.FullName,
                Frames = n,
                DataDir = parse.GetValue(dataDir)?.FullName,
                Seed = parse.GetValue(seed),
                NoAudio = parse.GetValue(noAudio),
                Width = w,
                Height = h,
                SizeGiven = sz != null,
                Fps = cap ?? DefaultFps,
                Fullscreen = parse.GetValue(fullscreen),
                Verbose = parse.GetValue(verbose),
                Dev = parse.GetValue(dev),
                AdFill = fill,
                AdLatency = latency,
                AdInterval = interval,
                CrashAtFrame = crash,
                FrameTimesFile = parse.GetValue(frameTimes)?.FullName,
            };
            exit = host(options);
        });
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Try --help for the flags.");
            return ExitBadFlag;
        }
        int parseExit = parsed.Invoke();
        return parseExit != 0 ? parseExit : exit;
    }

    static int BadFlag(string message)
    {
        Console.Error.WriteLine(message);
        return ExitBadFlag;
    }

    /// <summary>
    /// An optional flag holding a plain decimal number within the bounds (invariant culture, so
    /// scripts read the same everywhere); false after saying what was wrong.
    /// </summary>
    static bool NumberFlag(string? text, string flag, float min, float max, string what, out float? value)
    {
        // An absent flag succeeds with null, which leaves the settings file's value in force.
        value = null;
        if (text == null) return true;
        // The float style also takes a sign, an exponent and surrounding spaces: "1e-1" gives 0.1,
        // while "0,5" fails.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v >= min && v <= max)
        {
            value = v;
            return true;
        }
        Console.Error.WriteLine($"{flag} must be {what}, got '{text}'");
        return false;
    }

    internal static bool TryParseSize(string s, out int w, out int h)
    {
        // Both need a value up front because the && chain can stop early. After a failure they may
        // hold partial results: "1280xabc" leaves 1280 and 0.
        w = h = 0;
        var parts = s.Split('x', 'X');
        // Exactly two parts, so "1280x720x2" fails. NumberStyles.None takes digits only, refusing
        // signs and spaces, and the limits are inclusive: 320x200 passes, 319x200 doesn't.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 320 && h >= 200 && w <= 16384 && h <= 16384;
    }
}
