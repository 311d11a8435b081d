using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Fairground;

/// <summary>
/// Keeps the laser's aim point on the effigy's target wherever a level puts it. The probe is a
/// thin beam on the arrow's own line, so the point stands where that line crosses the target's
/// face: on the side shots the target's centre lies off the line and a point there would never
/// be touched, though an arrow on the line still hits the target's edge.
/// </summary>
public sealed class TargetFollower : Component, IUpdate, IStart
{
    public SceneObject? follow;
    /// <summary>Where arrows leave from; the point keeps to its vertical plane along the range.</summary>
    public SceneObject? line;
    /// <summary>How far either side of the target's centre the point may go and still be on the target.</summary>
    public float reach;

    public void Start() => Update();

    public void Update()
    {
        if (follow == null) return;
        var at = follow.Position;
        if (line != null) at.X = Math.Clamp(line.Position.X, at.X - reach, at.X + reach);
        Owner.Position = at;
    }
}
