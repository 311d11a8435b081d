namespace FestivalArcher.Engine;

/// <summary>
/// Plain debug lines. The memory sink keeps every line for tests and scripts; hosts add the
/// file and console sinks. Control characters in a line are escaped (<see cref="Printable"/>)
/// before any sink sees it, so outside text inside a line cannot forge another.
/// </summary>
public sealed class DebugLog
{
    readonly List<string> lines = new();
    readonly List<Action<string>> sinks = new();

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Keep lines in memory (tests, scripts). Off only for long soak runs.</summary>
    public bool KeepInMemory { get; set; } = true;

    public void AddSink(Action<string> sink) => sinks.Add(sink);

    public void Log(string line)
    {
        line = line == null ? "" : Printable.Escape(line);
        if (KeepInMemory) lines.Add(line);
        for (int i = 0; i < sinks.Count; i++)
        {
            try { sinks[i](line); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
    }

    public void Log(string text, int number) => Log(text + number.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Clear() => lines.Clear();
}
