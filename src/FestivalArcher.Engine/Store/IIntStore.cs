namespace FestivalArcher.Engine;

/// <summary>Integers under text keys; every write is durable when it returns.</summary>
public interface IIntStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
}

/// <summary>A store that lives only as long as the process (tests, an unwritable data folder).</summary>
public sealed class MemoryStore : IIntStore
{
    readonly Dictionary<string, int> values = new();

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
}
