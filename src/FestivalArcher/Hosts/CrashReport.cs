using System.Globalization;
using System.Text;
using FestivalArcher.Engine;

namespace FestivalArcher.Hosts;

/// <summary>
/// What a fatal error leaves behind: crash-&lt;time&gt;.txt in the data folder with the version, the
/// system, the exception and the end of the debug log, so a player has something to send.
/// </summary>
public static class CrashReport
{
    /// <summary>The exit code after a crash (sysexits' "internal software error").</summary>
    public const int ExitCrashed = 70;

    /// <summary>How many of the log's last lines the report carries.</summary>
    public const int LogLines = 40;

    public const string FilePrefix = "crash-";

    /// <summary>
    /// Write the report and say on <paramref name="console"/> where it is; returns the sentence told,
    /// for the window to show too. Never throws for what the folder holds.
    /// </summary>
    public static string Write(string dataDir, Exception error, TextWriter console, out string? path)
    {
        path = null;
        // the clock is read here only to name the file, as a damaged save is named
        var now = DateTime.UtcNow;
        string text = Compose(error, now, TailOfLog(Path.Combine(dataDir, AppIdentity.LogFileName)));
        try
        {
            Directory.CreateDirectory(dataDir);
            string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string candidate = Path.Combine(dataDir, FilePrefix + stamp + ".txt");
            for (int n = 2; File.Exists(candidate); n++) candidate = Path.Combine(dataDir, $"{FilePrefix}{stamp}-{n}.txt");
            File.WriteAllText(candidate, text, new UTF8Encoding(false));
            path = candidate;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // the folder may be what failed: the report then goes to the console whole
            SafeWrite(console, "The game stopped on an error, and its report could not be saved: " + Printable.Escape(e.Message));
            SafeWrite(console, text);
            return "Festival Archer stopped on an error. Its report could not be saved; it was printed on the console.";
        }
        string told = $"Festival Archer stopped on an error. A report was written to {path}. Your saved progress is kept.";
        SafeWrite(console, Printable.Escape(told));
        return told;
    }

    /// <summary>The report's text.</summary>
    internal static string Compose(Exception error, DateTime utc, IReadOnlyList<string> logTail)
    {
        var b = new StringBuilder();
        b.Append("Festival Archer ").AppendLine(AppIdentity.Version);
        b.Append("Time (UTC): ").AppendLine(utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        b.Append("System: ").AppendLine(AppIdentity.Platform);
        b.AppendLine();
        b.AppendLine("Error:");
        b.AppendLine(error.ToString());
        b.AppendLine();
        b.Append("The last ").Append(logTail.Count.ToString(CultureInfo.InvariantCulture)).AppendLine(" lines of the debug log:");
        foreach (var line in logTail) b.AppendLine(line);
        return b.ToString();
    }

    /// <summary>The log's last lines as written so far (every line is flushed, so a crash loses none).</summary>
    internal static IReadOnlyList<string> TailOfLog(string logPath)
    {
        try
        {
            if (!File.Exists(logPath)) return Array.Empty<string>();
            using var stream = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // the end of a long log is enough
            const long MaxTail = 64 * 1024;
            if (stream.Length > MaxTail) stream.Seek(-MaxTail, SeekOrigin.End);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var lines = new Queue<string>(LogLines + 1);
            for (string? line; (line = reader.ReadLine()) != null;)
            {
                lines.Enqueue(line);
                if (lines.Count > LogLines) lines.Dequeue();
            }
            return lines.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new[] { "(the debug log could not be read: " + e.Message + ")" };
        }
    }

    static void SafeWrite(TextWriter console, string line)
    {
        try { console.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }
}

/// <summary>The developer's forced crash, so the report can be tested on the real game.</summary>
public sealed class ForcedCrashException(long frame) : Exception($"forced crash at frame {frame} (--dev-crash-at)")
{
    /// <summary>Throws when the run has reached the frame the developer asked to crash at.</summary>
    public static void At(HostOptions options, long frame)
    {
        if (options.CrashAtFrame is { } at && frame >= at) throw new ForcedCrashException(frame);
    }
}
