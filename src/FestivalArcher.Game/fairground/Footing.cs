using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Fairground;

/// <summary>
/// Keeps the walking figure on the fair's ground and out of stalls and tents. The walk moves
/// him freely; after it, a step that leaves the ground is taken back and a step into something
/// solid is cut short. The cut stops a hair inside the solid, so that his own volume still
/// touches it and the stall hears him arrive.
/// </summary>
public sealed class Footing : Component, IStart, IAfterAnimation
{
    /// <summary>His volume's radius; the probe is a little thinner so the body meets what stops it.</summary>
    public float radius = 0.28f;
    /// <summary>How far his volume may press into what stops him.</summary>
    public float touch = 0.05f;
    /// <summary>The height of the probe above his feet.</summary>
    public float probeHeight = 0.9f;
    /// <summary>How far below his feet the ground may be and still carry him.</summary>
    public float groundReach = 0.3f;

    Vector3 lastGood;

    public void Start() => lastGood = Owner.Position;

    /// <summary>
    /// Put him somewhere by hand (a new visit, a level start): that spot is good, and he was put
    /// there, not walked, so nothing on the way between meets him.
    /// </summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        Owner.Position = position;
        Owner.Rotation = rotation;
        lastGood = position;
        Scene.Physics.Placed(Owner);
    }

    public void OnAfterAnimation()
    {
        var at = Owner.Position;
        var step = at - lastGood;
        float length = step.Length();
        if (length < 1e-6f) return;
        var physics = Scene.Physics;
        var up = new Vector3(0, probeHeight, 0);
        if (physics.SphereCast(lastGood + up, radius - touch, step, length, out var hit, ignore: Owner))
        {
            // a little short of the probe's touch, so the next probe starts clear of it
            float allowed = Math.Max(0, hit.Distance - 0.01f);
            at = lastGood + step * (allowed / length);
        }
        if (!physics.Raycast(at + up, -Vector3.UnitY, probeHeight + groundReach, out _, ignore: Owner)) at = lastGood;
        if (at != Owner.Position) Owner.Position = at;
        lastGood = at;
    }
}
