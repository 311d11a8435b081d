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

    Collider? volume;

    public void Start()
    {
        volume = GetComponent<Collider>();
        Update();
    }

    public void Update()
    {
        if (follow == null) return;
        var at = follow.Position;
        if (line != null) at.X = Math.Clamp(line.Position.X, at.X - reach, at.X + reach);
        var from = Owner.Position;
        if (at == from) return;
        Owner.Position = at;
        // the point moves only when a level lays out the target: it is put there, not swept
        // there, or a beam armed in the same physics step would meet it on the way
        if (volume != null && Vector3.DistanceSquared(at, from) > MinJump * MinJump)
        {
            volume.Enabled = false;
            volume.Enabled = true;
        }
    }

    const float MinJump = 0.01f;
}
