using System.Diagnostics;
using System.Globalization;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Benchmarks;

/// <summary>
/// Each mode entered from the title in a fresh game process, as a player's first visit meets it:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/FestivalArcher.Benchmarks -- cold [MODE...]
/// The executable runs a script (the title for 3 s, the way into the mode, 2 s in it, back to the
/// title, 2 s, the same way in again) twice: capped at 60 frames a second for the intervals, and
/// with <c>--fps 0</c> for each frame's work. It writes its frames' times itself
/// (<c>--dev-frame-times</c>), so this process times nothing. Printed for each mode: the first
/// frame after the process start, the title's slowest interval, and for the first entry (cold) and
/// the second (warm) the slowest interval and p99 over the entry's first second, the frames over
/// 17.5 ms and the slowest work.
/// </summary>
static class ColdEntries
{
    const double IntervalTarget = 17.5, FirstFrameTarget = 500;
    const int TitleSeconds = 3, EntryFrames = 60;

    /// <summary>A mode: the lines from the title into it (the last one enters it) and back out.</summary>
    sealed record Mode(string Name, string[] Way, string[] Back);

    static readonly Mode[] Modes =
    [
        new("level grid", ["press play"], ["key Backspace"]),
        new("classic range", ["press play", "wait 1", "press level-1"], ["key Backspace"]),
        new("fair walk", ["press play", "wait 1", "press level-1", "wait 2", "press visit-stall"], ["press back-to-range", "wait 0.5", "key Backspace"]),
        new("arena", ["press action"], ["key Backspace"]),
        new("colour walk", ["press walk"], ["key Backspace"]),
        new("wardrobe", ["press wardrobe"], ["key Escape", "wait 0.5", "key Backspace"]),
        new("pages", ["press info", "wait 1", "press info-about"], ["key Escape", "wait 0.5", "key Escape"]),
        new("options", ["press options"], ["key Escape"]),
    ];

    sealed record Run(double FirstFrameMs, double[] Starts, double[] Work);

    sealed record Segment(double MaxInterval, double P99Interval, int Over, double MaxWork);

    public static int Report(string[] args)
    {
        var asked = args.Skip(1).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var modes = asked.Count == 0 ? Modes : Modes.Where(m => asked.Contains(m.Name) || asked.Contains(m.Name.Replace(' ', '-'))).ToArray();
        if (modes.Length == 0)
        {
            Console.Error.WriteLine("no such mode; the modes: " + string.Join(", ", Modes.Select(m => m.Name.Replace(' ', '-'))));
            return 2;
        }
        Console.WriteLine("load before: " + File.ReadAllText("/proc/loadavg").Trim());
        Console.WriteLine($"{"mode",-14} {"first ms",8} {"title max",9} | {"cold max / p99 interval",23} {">17.5",5} {"work max",8} | {"warm max / p99 interval",23} {">17.5",5} {"work max",8}");
        bool met = true;
        foreach (var mode in modes)
        {
            var (script, coldAt, warmAt) = ScriptFor(mode);
            var capped = Play(script, 60);
            var flat = Play(script, 0);
            var title = Measure(capped, flat, 1, TitleSeconds * 60 - 1);
            var cold = Measure(capped, flat, coldAt, coldAt + EntryFrames);
            var warm = Measure(capped, flat, warmAt, warmAt + EntryFrames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{mode.Name,-14} {capped.FirstFrameMs,8:0} {title.MaxInterval,9:0.0} | {cold.MaxInterval,11:0.0} / {cold.P99Interval,9:0.0} {cold.Over,5} {cold.MaxWork,8:0.0} | {warm.MaxInterval,11:0.0} / {warm.P99Interval,9:0.0} {warm.Over,5} {warm.MaxWork,8:0.0}"));
            met &= cold.MaxInterval <= IntervalTarget && capped.FirstFrameMs <= FirstFrameTarget;
        }
        Console.WriteLine("load after: " + File.ReadAllText("/proc/loadavg").Trim());
        Console.WriteLine(met
            ? $"every cold entry within {IntervalTarget} ms a frame and every first frame within {FirstFrameTarget} ms"
            : $"MISSED: a cold entry over {IntervalTarget} ms a frame or a first frame over {FirstFrameTarget} ms");
        return 0;
    }

    /// <summary>The script and the index of the first frame of each entry.</summary>
    static (string script, int cold, int warm) ScriptFor(Mode mode)
    {
        var lines = new List<string> { $"wait {TitleSeconds}" };
        int frames = TitleSeconds * 60;
        int cold = 0, warm = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < mode.Way.Length; i++)
            {
                if (i == mode.Way.Length - 1)
                {
                    if (pass == 0) cold = frames;
                    else warm = frames;
                }
                lines.Add(mode.Way[i]);
                frames += FramesOf(mode.Way[i]);
            }
            lines.Add("wait 2");
            frames += 120;
            if (pass == 1) break;
            foreach (var line in mode.Back) { lines.Add(line); frames += FramesOf(line); }
            lines.Add("expect shown play");
            lines.Add("wait 2");
            frames += 120;
        }
        return (string.Join('\n', lines) + "\n", cold, warm);
    }

    /// <summary>The frames a line runs: a press or a key is down one frame and up the next; a wait its seconds.</summary>
    static int FramesOf(string line)
    {
        var parts = line.Split(' ');
        return parts[0] switch
        {
            "wait" => (int)Math.Ceiling(double.Parse(parts[1], CultureInfo.InvariantCulture) * 60 - 1e-3),
            "press" or "key" => 2,
            _ => throw new ArgumentException("a line the frame count does not know: " + line),
        };
    }

    static Run Play(string script, int fps)
    {
        string dll = typeof(WindowHost).Assembly.Location;
        var dir = Directory.CreateTempSubdirectory("fa-cold-").FullName;
        try
        {
            var scriptFile = Path.Combine(dir, "entry.script");
            var timesFile = Path.Combine(dir, "frames.txt");
            File.WriteAllText(scriptFile, script);
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--script", scriptFile, "--no-audio", "--size", "1280x720", "--ad-fill", "0", "--verbose",
                "--fps", fps.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"), "--dev-frame-times", timesFile })
                start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            var err = child.StandardError.ReadToEndAsync();
            double first = double.NaN;
            string? line, last = null;
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith(WindowHost.FirstFrameLine, StringComparison.Ordinal))
                    first = double.Parse(line[WindowHost.FirstFrameLine.Length..].Split(' ')[0], CultureInfo.InvariantCulture);
                last = line;
            }
            child.WaitForExit();
            if (child.ExitCode != 0 || !File.Exists(timesFile))
                throw new InvalidOperationException($"the game ended with {child.ExitCode} ({last}): {err.Result.Trim()}");
            var rows = File.ReadAllLines(timesFile).Select(l => l.Split(' ')).ToArray();
            return new Run(first,
                rows.Select(r => long.Parse(r[0], CultureInfo.InvariantCulture) / 1e6).ToArray(),
                rows.Select(r => long.Parse(r[1], CultureInfo.InvariantCulture) / 1e6).ToArray());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Frames [from, to): the intervals that end at them (capped run) and their work (uncapped run).</summary>
    static Segment Measure(Run capped, Run flat, int from, int to)
    {
        // a frame's work shows in the interval to the next frame's start
        to = Math.Min(to, Math.Min(capped.Starts.Length - 1, flat.Work.Length));
        if (to <= from) return new Segment(double.NaN, double.NaN, 0, double.NaN);
        var intervals = Enumerable.Range(from, to - from).Select(i => capped.Starts[i + 1] - capped.Starts[i]).OrderBy(x => x).ToArray();
        double p99 = intervals[Math.Min(intervals.Length - 1, (int)(0.99 * intervals.Length))];
        double work = Enumerable.Range(from, to - from).Max(i => flat.Work[i]);
        return new Segment(intervals[^1], p99, intervals.Count(x => x > IntervalTarget), work);
    }
}
