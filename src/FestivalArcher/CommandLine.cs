using System.CommandLine;
using System.Globalization;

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
    public bool Fullscreen { get; init; }
    public bool Verbose { get; init; }
    public bool Dev { get; init; }
}

public static class CommandLine
{
    public static int Run(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window at a fixed 60 frames a second" };
        var script = new Option<FileInfo?>("--script") { Description = "Drive the game with a script file" };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames" };
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for saved progress, settings and the log" };
        var seed = new Option<int>("--seed") { Description = "Seed for the game's randomness", DefaultValueFactory = _ => 0 };
        var noAudio = new Option<bool>("--no-audio") { Description = "Do not open the audio device" };
        var size = new Option<string?>("--size") { Description = "Window size, WIDTHxHEIGHT (default 1280x720)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen" };
        var verbose = new Option<bool>("--verbose") { Description = "Print debug lines to the console" };
        var dev = new Option<bool>("--dev") { Description = "Developer shortcuts" };

        var root = new RootCommand("Festival Archer: a festival archery game")
        {
            headless, script, frames, dataDir, seed, noAudio, size, fullscreen, verbose, dev,
        };
        int exit = 0;
        root.SetAction(parse =>
        {
            int w = 1280, h = 720;
            var sz = parse.GetValue(size);
            if (sz != null && !TryParseSize(sz, out w, out h))
            {
                Console.Error.WriteLine($"--size must look like 1280x720, got '{sz}'");
                exit = 64;
                return;
            }
            var n = parse.GetValue(frames);
            if (n is < 0) { Console.Error.WriteLine("--frames must be 0 or more"); exit = 64; return; }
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
                Fullscreen = parse.GetValue(fullscreen),
                Verbose = parse.GetValue(verbose),
                Dev = parse.GetValue(dev),
            };
            exit = Hosts.HostRunner.Run(options);
        });
        int parseExit = root.Parse(args).Invoke();
        return parseExit != 0 ? parseExit : exit;
    }

    internal static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 320 && h >= 200 && w <= 16384 && h <= 16384;
    }
}
