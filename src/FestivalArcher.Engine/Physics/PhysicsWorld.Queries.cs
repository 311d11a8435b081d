using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace FestivalArcher.Engine;

/// <summary>Casts against the volumes taking part, and the volumes listed for the debug overlay.</summary>
public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre rayFilter;
    readonly DynamicTree.SweepCastFilterPre sweepFilter;
    bool castIgnoreTriggers;
    string? castTriggerTag;
    bool castOnlyTriggers;
    SceneObject? castIgnore;
    // set while a cast that passes through what it starts in runs
    bool castIgnoreStart;
    VolumePrimitive castStart;
    JVector castOrigin;

    /// <summary>
    /// The first volume along a ray, up to maxDistance. The ignored object (the caster) and its
    /// children are passed through; with ignoreStartOverlap so is every volume the ray starts
    /// inside, so a probe from within a body meets only what lies along the way.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool ignoreTriggers = true,
        SceneObject? ignore = null, bool ignoreStartOverlap = false)
    {
        hit = default;
        if (!PrepareCast(origin, 0, direction, maxDistance, ignoreTriggers, ignore, ignoreStartOverlap, out var dir)) return false;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found;
        try
        {
            found = float.IsPositiveInfinity(maxDistance)
                ? world.DynamicTree.RayCast(Rigidbody.J(origin), Rigidbody.J(dir), rayFilter, null, out proxy, out normal, out lambda)
                : world.DynamicTree.RayCast(Rigidbody.J(origin), Rigidbody.J(dir), maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        }
        finally { EndCast(); }
        if (!found || proxy is not VolumeShape vs) return false;
        var n = Rigidbody.V(normal);
        if (n == Vector3.Zero) n = -dir; // started inside the volume
        hit = new RaycastHit(origin + dir * lambda, n, lambda, vs.Collider, vs.Collider.Owner);
        return true;
    }

    /// <summary>
    /// The first volume met by a sphere moved along a direction, up to maxDistance. The ignored
    /// object and its children are passed through; with ignoreStartOverlap so is every volume the
    /// sphere overlaps or touches where it starts (a headroom check from the feet passes the
    /// body's own volume and the floor it stands on).
    /// </summary>
    /// <param name="triggersTagged">With triggers ignored, those on objects of this tag still count (bodies a camera must not enter).</param>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, bool ignoreTriggers = true,
        SceneObject? ignore = null, bool ignoreStartOverlap = false, string? triggersTagged = null)
    {
        hit = default;
        if (!(radius > 0) || !float.IsFinite(radius)) return false;
        if (!PrepareCast(origin, radius, direction, maxDistance, ignoreTriggers, ignore, ignoreStartOverlap, out var dir)) return false;
        castTriggerTag = triggersTagged;
        IDynamicTreeProxy? proxy;
        JVector pb, normal;
        float lambda;
        bool found;
        var o = Rigidbody.J(origin);
        var d = Rigidbody.J(dir);
        try
        {
            found = float.IsPositiveInfinity(maxDistance)
                ? world.DynamicTree.SweepCastSphere(radius, o, d, sweepFilter, null, out proxy, out _, out pb, out normal, out lambda)
                : world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepFilter, null, out proxy, out _, out pb, out normal, out lambda);
        }
        finally { EndCast(); }
        if (!found || proxy is not VolumeShape vs) return false;
        // Jitter's normal points from the cast sphere into the volume
        var n = -Rigidbody.V(normal);
        if (n.LengthSquared() < 1e-12f) n = -dir;
        hit = new RaycastHit(Rigidbody.V(pb), Vector3.Normalize(n), lambda, vs.Collider, vs.Collider.Owner);
        return true;
    }

    /// <summary>
    /// The first trigger along a ray, up to maxDistance, or with <paramref name="solidsToo"/> the
    /// first volume of any kind (what stops a particle). The ignored object and its children are passed through.
    /// </summary>
    public bool RaycastTriggers(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool solidsToo = false, SceneObject? ignore = null)
    {
        castOnlyTriggers = !solidsToo;
        try { return Raycast(origin, direction, maxDistance, out hit, ignoreTriggers: false, ignore: ignore); }
        finally { castOnlyTriggers = false; }
    }

    bool PrepareCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, bool ignoreTriggers, SceneObject? ignore,
        bool ignoreStartOverlap, out Vector3 dir)
    {
        dir = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len) || !(maxDistance > 0)) return false;
        dir = direction / len;
        // volumes made since the last step can be hit at once
        if (structureDirty) SyncStructure();
        castIgnoreTriggers = ignoreTriggers;
        castIgnore = ignore;
        castIgnoreStart = ignoreStartOverlap;
        if (ignoreStartOverlap)
        {
            // a hair larger, so a volume merely touched at the start (the floor under the feet) counts as started in
            castStart = new VolumePrimitive { Kind = VolumeKind.Sphere, Radius = radius + StartTouch };
            castOrigin = Rigidbody.J(origin);
        }
        return true;
    }

    const float StartTouch = 1e-3f;

    void EndCast()
    {
        castIgnore = null;
        castTriggerTag = null;
        castIgnoreStart = false;
    }

    bool AcceptsProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not VolumeShape vs) return false;
        var c = vs.Collider;
        if (!c.Participating || (castOnlyTriggers && !c.IsTrigger)) return false;
        var o = c.Owner;
        if (castIgnoreTriggers && c.IsTrigger && (castTriggerTag == null || o.Tag != castTriggerTag)) return false;
        if (castIgnore != null && (o == castIgnore || o.IsDescendantOf(castIgnore))) return false;
        if (Dying(o)) return false;
        return !castIgnoreStart || !StartsInside(vs);
    }

    /// <summary>The cast's start overlaps the volume, as Jitter has it placed.</summary>
    bool StartsInside(VolumeShape vs)
    {
        var jb = vs.RigidBody;
        if (jb == null) return false;
        return NarrowPhase.Overlap(castStart, vs, JQuaternion.Identity, jb.Orientation, castOrigin, jb.Position);
    }

    // ---------------- debug overlay ----------------

    /// <summary>Every volume taking part, at its world pose, for outlines.</summary>
    public void GetVolumes(List<VolumeInfo> into)
    {
        for (int i = 0; i < volumes.Count; i++)
        {
            var c = volumes[i];
            if (!c.Participating) continue;
            ref readonly var p = ref c.shape!.Primitive;
            var pos = c.Owner.TransformPoint(c.Center);
            var rot = c.Owner.Rotation;
            switch (p.Kind)
            {
                case VolumeKind.Sphere:
                    into.Add(new VolumeInfo(c, p.Kind, pos, rot, p.Radius, 2 * p.Radius, new Vector3(2 * p.Radius), c.IsTrigger));
                    break;
                case VolumeKind.Capsule:
                    float h = 2 * (p.HalfLength + p.Radius);
                    into.Add(new VolumeInfo(c, p.Kind, pos, rot, p.Radius, h, new Vector3(2 * p.Radius, h, 2 * p.Radius), c.IsTrigger));
                    break;
                default:
                    into.Add(new VolumeInfo(c, p.Kind, pos, rot, 0, 2 * p.HalfExtents.Y, 2 * p.HalfExtents, c.IsTrigger));
                    break;
            }
        }
    }
}
