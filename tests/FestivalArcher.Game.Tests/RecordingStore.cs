using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>An in-memory store that remembers the order of its writes.</summary>
internal sealed class RecordingStore : IIntStore
{
    readonly MemoryStore inner = new();
    public List<(string key, int value)> Writes { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) { Writes.Add((key, value)); inner.SetInt(key, value); }
    public bool HasKey(string key) => inner.HasKey(key);

    /// <summary>Each outermost batch as the range of <see cref="Writes"/> it held.</summary>
    public List<(int from, int to)> Batches { get; } = new();
    int depth, batchFrom;

    public StoreBatch Batch()
    {
        if (depth++ == 0) batchFrom = Writes.Count;
        return new StoreBatch(this);
    }

    public void EndBatch()
    {
        if (--depth == 0) Batches.Add((batchFrom, Writes.Count));
    }

    /// <summary>Seed a value without recording it.</summary>
    public RecordingStore With(string key, int value) { inner.SetInt(key, value); return this; }
}
