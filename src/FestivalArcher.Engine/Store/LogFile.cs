using System.Text;

namespace FestivalArcher.Engine;

/// <summary>
/// A debug-log sink writing to a file in the data folder. Each run starts a fresh
/// file and keeps the previous run's beside it with ".old" added. Every line is flushed so a
/// crash keeps everything before it. IO failures never reach the game: the first one is told
/// once through the opener's <c>tell</c> (the host's console), then the sink goes quiet.
/// </summary>
public sealed class LogFile : IDisposable
{
    readonly object gate = new();
    readonly Action<string>? tell;
    StreamWriter? writer;

    public string Path { get; }

    /// <summary>False when the file could not be opened or a write has failed.</summary>
    public bool IsOpen
    {
        get { lock (gate) return writer != null; }
    }

    internal LogFile(string path, Stream? stream, Action<string>? tell = null)
    {
        Path = path;
        this.tell = tell;
        if (stream != null) writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <param name="tell">Told, once, why the file cannot be opened or written.</param>
    public static LogFile Open(string dataDir, string fileName, Action<string>? tell = null)
    {
        string path = System.IO.Path.Combine(dataDir, fileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            try
            {
                if (File.Exists(path)) File.Move(path, path + ".old", overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Losing the previous run's log is better than losing this run's.
            }
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new LogFile(path, stream, tell);
        }
        catch (Exception e)
        {
            tell?.Invoke($"The debug log {path} could not be opened, so this run keeps none: {e.Message}");
            return new LogFile(path, null, tell);
        }
    }

    /// <summary>Sends every line of <paramref name="log"/> to this file from now on.</summary>
    public void Attach(DebugLog log) => log.AddSink(Write);

    public void Write(string line)
    {
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                writer.WriteLine(line);
            }
            catch (Exception e)
            {
                Close();
                tell?.Invoke($"The debug log {Path} could not be written, so the rest of this run's lines are not kept: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (gate) Close();
    }

    void Close()
    {
        var w = writer;
        writer = null;
        if (w == null) return;
        try { w.Dispose(); }
        catch (Exception) { /* the data that could not be flushed is lost either way */ }
    }
}
