using FestivalArcher.Engine;

namespace FestivalArcher.Game.Archery;

/// <summary>Arms and disarms a breakable's own collision volume: a break turns it off, a restore on.</summary>
public static class ObstacleVolume
{
    /// <summary>Enable or disable the volume of that kind on the object; nothing when it has none.</summary>
    public static void Set<T>(SceneObject? obj, bool enabled) where T : Collider
    {
        var volume = obj?.GetComponent<T>();
        if (volume != null) volume.Enabled = enabled;
    }

    /// <summary>
    /// True when the object's volume was disabled by an earlier break. Two arrows entering in one
    /// physics step both get their contact after it; only the first may break the obstacle.
    /// </summary>
    public static bool IsDisarmed<T>(SceneObject obj) where T : Collider => obj.GetComponent<T>() is { Enabled: false };
}
