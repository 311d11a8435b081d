using System.Numerics;
using Jitter2.LinearMath;

namespace FestivalArcher.Engine;

/// <summary>
/// The step: the scene's bodies and poses brought in line, Jitter stepped, dynamic poses written
/// back, then the overlap pass and the solid contacts.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body asked to move further than this in one step is placed, not driven.</summary>
    const float MaxKinematicTravel = 2f;
    /// <summary>A moved static volume's tree bounds cover this many steps more of its motion, up to MaxLead.</summary>
    const float LeadSteps = 16f, MaxLead = 2f;

    internal void Step(float dt)
    {
        if (dt <= 0) return;
        SyncStructure();
        SyncPoses(dt);

        solidEvents.Clear();
        world.Step(dt, false);

        WriteBack();
        FindOverlaps();
        CollectSolidContacts();
    }

    void SyncPoses(float dt)
    {
        for (int i = 0; i < statics.Count; i++)
        {
            var b = statics[i];
            var p = b.Object.Position;
            var r = b.Object.Rotation;
            if (p == b.LastPos && r == b.LastRot) continue;
            // moving a static body keeps its contacts; it does not begin them again
            MoveStatic(b, p, r);
            b.LastPos = p;
            b.LastRot = r;
        }
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var b = rb.body!;
            var jb = b.Jitter;
            if (rb.IsKinematic)
            {
                var target = rb.hasMoveTarget ? rb.moveTarget : b.Object.Position;
                var targetRot = b.Object.Rotation;
                var cur = Rigidbody.V(jb.Position);
                var delta = target - cur;
                if (delta.LengthSquared() > MaxKinematicTravel * MaxKinematicTravel)
                {
                    jb.Position = Rigidbody.J(target);
                    jb.Velocity = JVector.Zero;
                }
                else jb.Velocity = Rigidbody.J(delta / dt);
                jb.AngularVelocity = Rigidbody.J(AngularStep(QJ(jb.Orientation), targetRot, dt));
                b.LastPos = target;
                b.LastRot = targetRot;
            }
            else
            {
                var p = b.Object.Position;
                var r = b.Object.Rotation;
                if (rb.hasMoveTarget) { p = rb.moveTarget; rb.hasMoveTarget = false; }
                if (p != b.LastPos || r != b.LastRot)
                {
                    // game code put the body somewhere: place it there
                    jb.Position = Rigidbody.J(p);
                    jb.Orientation = JQ(r);
                }
                if (rb.RootMotionHolds(scene.Time.FrameCount))
                {
                    // renewed every step of the frame, so contacts stop it but friction does not wear it away
                    var rm = rb.rootMotionVelocity;
                    jb.Velocity = new JVector(rm.X, jb.Velocity.Y, rm.Z);
                }
                if (rb.pendingAcceleration != Vector3.Zero)
                {
                    jb.Velocity += Rigidbody.J(rb.pendingAcceleration * dt);
                    rb.pendingAcceleration = Vector3.Zero;
                }
            }
        }
    }

    /// <summary>
    /// Put a static body where its object now stands. Jitter's setters re-sort each of the body's
    /// volumes into the tree on the spot, which for many volumes moved every step (arrows in
    /// flight) costs more than the rest of the step together. Here each volume holds bounds that
    /// reach ahead along its way, and only outgrowing them re-sorts it, with the other movers in
    /// the world's step.
    /// </summary>
    void MoveStatic(PhysicsBody b, Vector3 p, Quaternion r)
    {
        var jb = b.Jitter;
        var step = p - b.LastPos;
        ref var data = ref jb.Data;
        data.Position = Rigidbody.J(p);
        data.Orientation = JQ(r);
        // what the setters do besides: drop Jitter's saved contact points (nothing sleeps here)
        jb.ClearContactCache();

        float len = step.Length();
        // a volume put somewhere far was placed, not moved: no reach ahead
        var lead = Rigidbody.J(len > 0 && len <= MaxSweep ? step * MathF.Min(LeadSteps, MaxLead / len) : Vector3.Zero);
        var shapes = jb.Shapes;
        for (int k = 0; k < shapes.Count; k++)
        {
            if (shapes[k] is not VolumeShape vs) continue;
            vs.TightBounds(data.Orientation, data.Position, out var box);
            if (vs.Holds(box)) continue;
            JBoundingBox.CreateMerged(box, new JBoundingBox(box.Min + lead, box.Max + lead), out var reach);
            vs.Hold(reach);
            // the world's step refreshes active proxies; any other is refreshed now
            if (!world.DynamicTree.IsActive(vs)) RefreshProxy(vs.Collider);
        }
    }

    static Vector3 AngularStep(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0) d = -d;
        var v = new Vector3(d.X, d.Y, d.Z);
        float s = v.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return v / s * (angle / dt);
    }

    void WriteBack()
    {
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var b = rb.body!;
            var o = b.Object;
            if (rb.IsKinematic)
            {
                if (!rb.hasMoveTarget) continue;
                rb.hasMoveTarget = false;
                o.Position = rb.moveTarget;
                b.LastPos = o.Position;
                continue;
            }
            o.Position = Rigidbody.V(b.Jitter.Position);
            o.Rotation = QJ(b.Jitter.Orientation);
            // read back, so rounding in the transform is not mistaken for game code moving it
            b.LastPos = o.Position;
            b.LastRot = o.Rotation;
        }
    }
}
