using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// Keeps its object (a camera) behind and above a target and looking at a point on it, easing
/// after it, and never behind a solid: when a solid volume lies between the look-at point and
/// the wanted place, the camera comes in front of it. The target's own volumes never count.
/// Runs after the animation, so it sees the frame's last word on where the target stands.
/// </summary>
public sealed class FollowCamera : Component, IStart, IActivated, IAfterAnimation
{
    public SceneObject? Target;
    /// <summary>Where the camera wants to be, in the target's frame turned by its heading only (+z ahead, +y up).</summary>
    public Vector3 Offset = new(0, 2, -4);
    /// <summary>The point looked at, above the target's position in world units.</summary>
    public Vector3 LookAtOffset = new(0, 1.5f, 0);
    /// <summary>Seconds to close about two thirds of the way to the wanted place; 0 follows at once.</summary>
    public float Smoothing = 0.15f;
    /// <summary>How far the camera keeps from a solid it is pulled in front of.</summary>
    public float Radius = 0.2f;

    bool placed;

    public void Start() => Snap();

    public void OnActivated() => placed = false;

    /// <summary>Jump to the wanted place now, without easing (after a cut or a respawn).</summary>
    public void Snap()
    {
        if (Target == null) return;
        Place(Wanted(out var pivot), pivot);
        placed = true;
    }

    public void OnAfterAnimation()
    {
        if (Target == null) return;
        if (!placed) { Snap(); return; }
        var wanted = Wanted(out var pivot);
        float dt = Time.DeltaTime;
        // exponential easing: the same path at any frame rate
        var eased = Smoothing > 0 && dt >= 0 ? Vector3.Lerp(Owner.Position, wanted, 1 - MathF.Exp(-dt / Smoothing)) : wanted;
        Place(eased, pivot);
    }

    Vector3 Wanted(out Vector3 pivot)
    {
        var t = Target!;
        pivot = t.Position + LookAtOffset;
        var ahead = t.Forward;
        ahead.Y = 0;
        float yaw = ahead.LengthSquared() > 1e-8f ? MathF.Atan2(ahead.X, ahead.Z) : 0;
        return t.Position + Vector3.Transform(Offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    void Place(Vector3 at, Vector3 pivot)
    {
        var toCamera = at - pivot;
        float distance = toCamera.Length();
        var scene = Owner.Scene;
        if (distance > 1e-4f && scene != null &&
            scene.Physics.SphereCast(pivot, Radius, toCamera, distance, out var hit, ignoreTriggers: true, ignore: Target))
            at = pivot + toCamera / distance * hit.Distance;
        Owner.Position = at;
        if (Vector3.DistanceSquared(at, pivot) > 1e-8f) Owner.LookAt(pivot);
    }
}
