namespace FestivalArcher.Engine;

/// <summary>
/// Things the host or the engine hands to the scene for components to find by type: the ad
/// network, the loaded settings. One of each type; set before play, read on the main thread.
/// </summary>
public sealed class SceneServices
{
    readonly Dictionary<Type, object> byType = new();

    /// <summary>Hand over <paramref name="service"/>; false (and nothing changed) when one of that type is there already.</summary>
    public bool TryAdd<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        return byType.TryAdd(typeof(T), service);
    }

    /// <summary>The service of that type, or null when the host gave none.</summary>
    public T? Get<T>() where T : class => byType.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
