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

    /// <summary>Seed a value without recording it.</summary>
    public RecordingStore With(string key, int value) { inner.SetInt(key, value); return this; }
}
