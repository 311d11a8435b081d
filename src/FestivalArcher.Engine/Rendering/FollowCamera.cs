using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// Keeps its object (a camera) behind and above a target and looking at a point on it, easing
/// after it, on a boom from that point: a sphere cast from the point toward the wanted place
/// shortens the boom at the first solid it meets (the target's own volumes and triggers never
/// count, but for triggers of <see cref="BlockingTag"/>). The boom eases in ahead of what comes
/// near and out again when it goes, yet never reaches past the hit. A boom cut shorter than
/// <see cref="MinBoom"/> swings up over what blocks it rather than coming into the target.
/// Runs after the animation, so it sees the frame's last word on where the target stands.
/// </summary>
public sealed class FollowCamera : Component, IStart, IActivated, IAfterAnimation
{
    public SceneObject? Target;
    /// <summary>Where the camera wants to be, in the target's frame turned by its heading only (+z ahead, +y up).</summary>
    public Vector3 Offset = new(0, 2, -4);
    /// <summary>The point looked at and cast from, above the target's position in world units.</summary>
    public Vector3 LookAtOffset = new(0, 1.5f, 0);
    /// <summary>Seconds to close about two thirds of the way to the wanted place; 0 follows at once.</summary>
    public float Smoothing = 0.15f;
    /// <summary>How far the camera keeps from a solid it is pulled in front of.</summary>
    public float Radius = 0.2f;
    /// <summary>Triggers on objects of this tag block the view too (figures the camera must not enter).</summary>
    public string? BlockingTag;
    /// <summary>The shortest boom kept before it swings up; 0 never swings.</summary>
    public float MinBoom;
    /// <summary>Room the boom eases in to ahead of a hit, so it shortens smoothly before it must.</summary>
    public float Margin = 0.5f;
    /// <summary>Seconds for the boom to close two thirds of a shortening, and of a lengthening.</summary>
    public float ShortenSmoothing = 0.06f, LengthenSmoothing = 0.35f;
    /// <summary>The most the boom swings up, in degrees above where it wants to be; seconds to swing.</summary>
    public float MaxLift = 80f, LiftSmoothing = 0.2f;

    const int LiftSteps = 5;

    bool placed;
    float boom = -1, lift;
    Vector3 free;

    /// <summary>The boom's length from the look-at point this frame.</summary>
    public float Boom => boom;
    /// <summary>Degrees the boom is swung up this frame.</summary>
    public float Lift => lift;

    public void Start() => Snap();

    public void OnActivated() => placed = false;

    /// <summary>Jump to the wanted place now, without easing (after a cut or a respawn).</summary>
    public void Snap()
    {
        if (Target == null) return;
        var wanted = Wanted(out var pivot);
        free = wanted;
        boom = -1;
        lift = 0;
        Place(wanted, pivot, 0);
        placed = true;
    }

    public void OnAfterAnimation()
    {
        if (Target == null) return;
        if (!placed) { Snap(); return; }
        var wanted = Wanted(out var pivot);
        float dt = Time.DeltaTime;
        // the free place eases after the target on its own; the boom then cuts and lifts it
        free = Smoothing > 0 && dt >= 0 ? Vector3.Lerp(free, wanted, Ease(dt, Smoothing)) : wanted;
        Place(free, pivot, dt);
    }

    static float Ease(float dt, float seconds) => seconds > 0 ? 1 - MathF.Exp(-MathF.Max(dt, 0) / seconds) : 1;

    Vector3 Wanted(out Vector3 pivot)
    {
        var t = Target!;
        pivot = t.Position + LookAtOffset;
        var ahead = t.Forward;
        ahead.Y = 0;
        float yaw = ahead.LengthSquared() > 1e-8f ? MathF.Atan2(ahead.X, ahead.Z) : 0;
        return t.Position + Vector3.Transform(Offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    // dt 0: a snap, no easing of the boom either
    void Place(Vector3 at, Vector3 pivot, float dt)
    {
        var toCamera = at - pivot;
        float full = toCamera.Length();
        if (full < 1e-4f || Owner.Scene == null)
        {
            Owner.Position = at;
            return;
        }
        var dir = toCamera / full;

        // swing up only as far as it takes to keep the shortest boom
        float wantLift = 0;
        float clear = Clear(pivot, dir, full);
        if (MinBoom > 0 && clear < MathF.Min(MinBoom, full) && MaxLift > 0)
        {
            float best = clear;
            for (int k = 1; k <= LiftSteps; k++)
            {
                float a = MaxLift * k / LiftSteps;
                float c = Clear(pivot, Rise(dir, a), full);
                if (c > best + 1e-3f) { best = c; wantLift = a; }
                if (c >= MinBoom) break;
            }
        }
        lift = dt > 0 ? lift + (wantLift - lift) * Ease(dt, LiftSmoothing) : wantLift;
        var d = Rise(dir, lift);

        float hard = Clear(pivot, d, full);
        if (hard < MinBoom && wantLift > lift)
        {
            // still swinging up and already too short: up at once, rather than into the target's head
            float there = Clear(pivot, Rise(dir, wantLift), full);
            if (there > hard)
            {
                lift = wantLift;
                d = Rise(dir, lift);
                hard = there;
            }
        }
        float soft = MathF.Max(hard - Margin, MathF.Min(hard, MinBoom));
        if (hard >= full) soft = full;
        if (boom < 0 || dt <= 0) boom = soft;
        else boom += (soft - boom) * Ease(dt, soft < boom ? ShortenSmoothing : LengthenSmoothing);
        // eased or not, never past the hit
        boom = MathF.Min(boom, hard);

        var p = pivot + d * boom;
        Owner.Position = p;
        if (boom > 1e-3f) Owner.LookAt(pivot);
    }

    /// <summary>How far along the way the camera's sphere goes before it meets something that blocks the view.</summary>
    float Clear(Vector3 pivot, Vector3 dir, float length) =>
        Owner.Scene!.Physics.SphereCast(pivot, Radius, dir, length, out var hit, ignoreTriggers: true, ignore: Target, triggersTagged: BlockingTag)
            ? hit.Distance : length;

    /// <summary>The direction turned up by some degrees, about the horizontal axis across it.</summary>
    static Vector3 Rise(Vector3 dir, float degrees)
    {
        if (degrees == 0) return dir;
        var across = Vector3.Cross(Vector3.UnitY, dir);
        if (across.LengthSquared() < 1e-8f) return dir;
        across = Vector3.Normalize(across);
        var turned = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(across, -degrees * MathF.PI / 180));
        // never over the top
        return turned.Y > 0.999f ? dir : turned;
    }
}
