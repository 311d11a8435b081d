namespace FestivalArcher.Engine;

/// <summary>Integers under text keys; every write is durable when it returns.</summary>
public interface IIntStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);

    /// <summary>
    /// Writes made until the batch is disposed land together or not at all: a crash in between
    /// keeps none of them. Batches nest (the outermost one commits); reads see the pending
    /// writes. <c>using (store.Batch()) { … }</c>
    /// </summary>
    StoreBatch Batch() => default;

    /// <summary>Ends the innermost batch; called by <see cref="StoreBatch.Dispose"/>.</summary>
    void EndBatch() { }
}

/// <summary>The scope of <see cref="IIntStore.Batch"/>; a struct, so opening one allocates nothing.</summary>
public readonly struct StoreBatch(IIntStore store) : IDisposable
{
    readonly IIntStore? store = store;

    public void Dispose() => store?.EndBatch();
}

/// <summary>A store that lives only as long as the process (tests, an unwritable data folder).</summary>
public sealed class MemoryStore : IIntStore
{
    readonly Dictionary<string, int> values = new();

    public MemoryStore() { }

    /// <summary>Starts from values read elsewhere (a progress file that cannot be written).</summary>
    public MemoryStore(IEnumerable<KeyValuePair<string, int>> values)
    {
        foreach (var (k, v) in values) this.values[k] = v;
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
}
