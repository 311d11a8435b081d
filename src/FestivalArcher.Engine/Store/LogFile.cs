using System.Text;

namespace FestivalArcher.Engine;

/// <summary>
/// A debug-log sink writing to a file in the data folder. Each run starts a fresh
/// file and keeps the previous run's beside it with ".old" added. Every line is flushed so a
/// crash keeps everything before it. IO failures are swallowed: after the first one the sink
/// goes quiet rather than throwing into the game.
/// </summary>
public sealed class LogFile : IDisposable
{
    readonly object gate = new();
    StreamWriter? writer;

    public string Path { get; }

    /// <summary>False when the file could not be opened or a write has failed.</summary>
    public bool IsOpen
    {
        get { lock (gate) return writer != null; }
    }

    internal LogFile(string path, Stream? stream)
    {
        Path = path;
        if (stream != null) writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public static LogFile Open(string dataDir, string fileName)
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
            return new LogFile(path, stream);
        }
        catch (Exception)
        {
            return new LogFile(path, null);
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
            catch (Exception)
            {
                Close();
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
