using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace FestivalArcher.Engine;

/// <summary>
/// Rigid bodies, volumes and contacts over Jitter2.
///
/// Each step: bring bodies and volumes in line with the scene (who belongs to which body,
/// moved transforms, forces), step Jitter, write dynamic poses back, then find the overlaps
/// Jitter does not report (anything with a trigger, and kinematic or moved volumes against
/// static ones) by our own broad phase on the step's swept bounds, against the previous step's
/// set, and turn Jitter's own solid pairs into one began and one ended per touch. Contacts wait in a list until
/// <see cref="DispatchContacts"/> hands them to the components.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A volume moving further than this in one step was put there, not swept there.</summary>
    const float MaxSweep = 5f;

    readonly Scene scene;
    readonly World world;

    // in activation order, which keeps every loop below deterministic
    readonly List<Collider> volumes = new();
    readonly List<Rigidbody> rigidbodies = new();
    readonly List<PhysicsBody> statics = new();
    readonly Dictionary<SceneObject, PhysicsBody> staticByObject = new();

    readonly List<PendingContact> pending = new();

    readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> broadFilter;

    int lastId;
    bool structureDirty;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            Gravity = new JVector(0, -9.81f, 0),
        };
        world.NarrowPhaseFilter = new TriggerFilter(world.NarrowPhaseFilter);
        // Jitter makes contacts only where one side is dynamic; keeping the other pairs out of its
        // broad phase spares it tracking them (a packed crowd's kinematic bodies, moved static
        // volumes). A body made dynamic has its pairs found afresh (MotionChanged).
        var treeFilter = world.DynamicTree.Filter;
        broadFilter = (a, b) => (IsDynamic(a) || IsDynamic(b)) && treeFilter(a, b);
        world.DynamicTree.Filter = broadFilter;
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
        rayFilter = AcceptsProxy;
        sweepFilter = AcceptsProxy;
        // Jitter keeps freed tree nodes and islands on stacks that grow the first time more are
        // freed at once than ever before (the fair's coins going mid-celebration): grow them now.
        // Its first taking of a volume off a body makes its list's comparer, once a process (a
        // coin's collider going as the coin is hidden): that is done here as well
        var scratch = new RigidBody[ScratchBodies];
        for (int i = 0; i < scratch.Length; i++) (scratch[i] = world.CreateRigidBody()).AddShape(new SphereShape(1));
        var second = new SphereShape(1);
        scratch[0].AddShape(second);
        scratch[0].RemoveShape(second, MassInertiaUpdateMode.Preserve);
        // Its first parting of an island (a rowdy stepping off the archer) makes its search lists,
        // once a thread: the scratch bodies chained and the chain cut in its middle make them on
        // this one, with room for half the chain
        var links = new BallSocket[scratch.Length - 1];
        for (int i = 0; i < links.Length; i++) links[i] = world.CreateConstraint<BallSocket>(scratch[i], scratch[i + 1]);
        world.Remove(links[links.Length / 2]);
        for (int i = 0; i < scratch.Length; i++) world.Remove(scratch[i]);
        GiveContactRoom(world);
        // an upgrade of the library that renamed one would otherwise bring its growth back in fights unseen
        ReportLibraryFaults(scene.Log, LibraryCollections);
    }

    /// <summary>Bodies, each with a volume, whose removal at once the physics library's pools are grown for.</summary>
    const int ScratchBodies = 64;

    /// <summary>Contacts dispatched after the last step.</summary>
    public int ContactCount { get; private set; }

    /// <summary>Bodies in the simulation: one per active Rigidbody and one per object carrying static volumes.</summary>
    public int BodyCount => rigidbodies.Count + statics.Count;

    /// <summary>Volumes taking part in contacts and casts.</summary>
    public int VolumeCount => volumes.Count;

    public Vector3 Gravity
    {
        get => Rigidbody.V(world.Gravity);
        set => world.Gravity = Rigidbody.J(value);
    }

    static bool IsDynamic(IDynamicTreeProxy proxy) => proxy is not RigidBodyShape s || s.RigidBody.MotionType == MotionType.Dynamic;

    /// <summary>A body became dynamic: the pairs the broad phase kept out while it was not are its now.</summary>
    internal void MotionChanged() => world.DynamicTree.Filter = broadFilter; // setting the filter rebuilds the pairs

    // ---------------- membership ----------------

    /// <summary>
    /// The object and its children were put where they stand, not moved there: the next step
    /// meets what their volumes overlap where they are, and nothing on the way from where they were.
    /// </summary>
    public void Placed(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (int i = 0; i < volumes.Count; i++)
        {
            var c = volumes[i];
            var o = c.Owner;
            if (o != obj && !o.IsDescendantOf(obj)) continue;
            if (c.joinPending)
            {
                c.joinPos = o.TransformPoint(c.Center);
                c.joinRot = o.Rotation;
            }
            if (!c.Participating) continue;
            c.prevPos = o.TransformPoint(c.Center);
            c.prevRot = o.Rotation;
            // tested afresh where it now stands: what it touched before ends, what is here begins
            c.resized = true;
        }
    }

    internal void AddVolume(Collider c)
    {
        if (c.listed) return;
        c.listed = true;
        c.id = ++lastId;
        // made in a handler after the frame's last step and moved by its first update, it would
        // otherwise join where that update left it and skip what lay between
        c.joinPending = true;
        c.joinPos = c.Owner.TransformPoint(c.Center);
        c.joinRot = c.Owner.Rotation;
        volumes.Add(c);
        ReservePairs();
        structureDirty = true;
    }

    internal void RemoveVolume(Collider c)
    {
        if (!c.listed) return;
        c.listed = false;
        Detach(c);
        volumes.RemoveSame(c);
    }

    /// <summary>Take the volume off its body now; the next sync puts it back with fresh contacts.</summary>
    internal void Rejoin(Collider c)
    {
        if (!c.listed) return;
        Detach(c);
        c.id = ++lastId;
        structureDirty = true;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.body != null) return;
        var jb = world.CreateRigidBody();
        var obj = rb.Owner;
        var b = new PhysicsBody(jb, obj, rb) { LastPos = obj.Position, LastRot = obj.Rotation };
        jb.Position = Rigidbody.J(b.LastPos);
        jb.Orientation = JQ(b.LastRot);
        jb.Tag = b;
        jb.BeginCollide += onBeginCollide;
        jb.EndCollide += onEndCollide;
        rb.body = b;
        rb.Configure(jb);
        if (jb.MotionType == MotionType.Dynamic) GiveRoom(jb);
        rigidbodies.Add(rb);
        structureDirty = true;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        for (int i = 0; i < volumes.Count; i++)
            if (volumes[i].body == b) Detach(volumes[i]);
        world.Remove(b.Jitter);
        rb.body = null;
        rb.Released();
        rigidbodies.RemoveSame(rb);
        structureDirty = true; // its volumes go back to static bodies
    }

    void Detach(Collider c)
    {
        var b = c.body;
        if (b == null) return;
        b.Jitter.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
        b.Volumes--;
        if (b.IsDynamic) b.MassDirty = true;
        c.body = null;
        structureDirty = true;
    }

    void Attach(Collider c, PhysicsBody b)
    {
        var shape = c.shape!;
        shape.Release();
        PlaceShape(c, b, out _, out _);
        b.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        b.Volumes++;
        if (b.IsDynamic) b.MassDirty = true;
        c.body = b;
        c.fresh = true;
        c.pos = c.Owner.TransformPoint(c.Center);
        c.rot = c.Owner.Rotation;
        c.prevPos = c.joinPending ? c.joinPos : c.pos;
        c.prevRot = c.joinPending ? c.joinRot : c.rot;
        c.joinPending = false;
    }

    PhysicsBody StaticBodyOf(SceneObject obj)
    {
        if (staticByObject.TryGetValue(obj, out var b)) return b;
        var jb = world.CreateRigidBody();
        b = new PhysicsBody(jb, obj, null) { LastPos = obj.Position, LastRot = obj.Rotation };
        jb.Position = Rigidbody.J(b.LastPos);
        jb.Orientation = JQ(b.LastRot);
        jb.MotionType = MotionType.Static;
        jb.Tag = b;
        staticByObject.Add(obj, b);
        statics.Add(b);
        return b;
    }

    static Rigidbody? BodyCarrier(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.body != null) return rb;
        }
        return null;
    }

    /// <summary>The nearest object at or above this one that carries a Rigidbody, for routing contacts.</summary>
    static SceneObject? RigidbodyObject(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody && !comps[i].Removed) return o;
        }
        return null;
    }

    /// <summary>Destroyed, or to be destroyed at the end of this frame.</summary>
    static bool Dying(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.DestroyPending || o.Destroyed) return true;
        return false;
    }

    /// <summary>Put the volume's primitive and offset in line with its transform; true when the shape changed.</summary>
    static bool PlaceShape(Collider c, PhysicsBody b, out bool sizeChanged, out bool moved)
    {
        var shape = c.shape!;
        var prim = c.BuildPrimitive(c.Owner.LossyScale);
        sizeChanged = !prim.Equals(shape.Primitive);
        if (sizeChanged)
        {
            shape.Primitive = prim;
            // kept until the overlap pass: a cast between steps may sync the size first
            c.resized = true;
        }

        Vector3 off;
        Quaternion offRot;
        if (b.Object == c.Owner)
        {
            off = c.Center * c.Owner.LossyScale;
            offRot = Quaternion.Identity;
        }
        else
        {
            var inv = Quaternion.Conjugate(b.Object.Rotation);
            off = Vector3.Transform(c.Owner.TransformPoint(c.Center) - b.Object.Position, inv);
            offRot = Quaternion.Normalize(inv * c.Owner.Rotation);
        }
        moved = Vector3.DistanceSquared(off, shape.Offset) > 1e-12f || MathF.Abs(Quaternion.Dot(offRot, shape.OffsetRotation)) < 0.9999999f;
        if (moved) shape.SetOffset(off, offRot);
        return sizeChanged || moved;
    }

    /// <summary>Every volume on the body it belongs to now, with its size and offset current.</summary>
    void SyncStructure()
    {
        for (int i = 0; i < volumes.Count; i++)
        {
            var c = volumes[i];
            if (Dying(c.Owner)) { Detach(c); continue; }
            var target = BodyCarrier(c.Owner)?.body ?? StaticBodyOf(c.Owner);
            if (c.body != target)
            {
                Detach(c);
                Attach(c, target);
                if (target.Rb == null) RefreshProxy(c);
                continue;
            }
            if (PlaceShape(c, target, out bool sizeChanged, out _))
            {
                if (sizeChanged && target.IsDynamic) target.MassDirty = true;
                // active bodies refresh their bounds every step; static ones only when told
                if (target.Rb == null) RefreshProxy(c);
                // Jitter keeps contact points relative to the body, so a volume that moved or
                // grew inside it (a swinging hand, a crouch) would keep touching where it was
                // and never part; the step rebuilds them from where the volume is now
                else target.Jitter.ClearContactCache();
            }
        }
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var b = rigidbodies[i].body!;
            if (!b.MassDirty) continue;
            b.MassDirty = false;
            b.Jitter.SetMassInertia(rigidbodies[i].Mass);
        }
        for (int i = statics.Count - 1; i >= 0; i--)
        {
            var b = statics[i];
            if (b.Volumes > 0) continue;
            world.Remove(b.Jitter);
            staticByObject.Remove(b.Object);
            statics.RemoveAt(i);
        }
        structureDirty = false;
    }

    void RefreshProxy(Collider c)
    {
        c.shape!.UpdateWorldBoundingBox();
        world.DynamicTree.Update(c.shape);
    }

    static JQuaternion JQ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    static Quaternion QJ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
