using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>The probes a walking character makes of the world around its own body.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Solid ground within <paramref name="reach"/> below the feet of <paramref name="body"/>
    /// (its position), and its normal: a ray from a little above the feet, past the body's own volumes.
    /// </summary>
    public bool GroundBelow(SceneObject body, float reach, out Vector3 normal)
    {
        ArgumentNullException.ThrowIfNull(body);
        bool hit = Raycast(body.Position + Vector3.UnitY * 0.1f, -Vector3.UnitY, reach, out var h, ignoreTriggers: true, ignore: body);
        normal = hit ? h.Normal : Vector3.UnitY;
        return hit;
    }
}
