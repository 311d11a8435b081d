using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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
    /// <summary>A kinematic body asked to move further than this in one step is placed, not driven.</summary>
    const float MaxKinematicTravel = 2f;
    /// <summary>A moved static volume's tree bounds cover this many steps more of its motion, up to MaxLead.</summary>
    const float LeadSteps = 16f, MaxLead = 2f;
    /// <summary>Two solids Jitter let go of have parted once this far apart; nearer, a body bouncing on a moving deck still touches it.</summary>
    const float PartingGap = 0.02f;

    readonly Scene scene;
    readonly World world;

    // in activation order, which keeps every loop below deterministic
    readonly List<Collider> volumes = new();
    readonly List<Rigidbody> rigidbodies = new();
    readonly List<PhysicsBody> statics = new();
    readonly Dictionary<SceneObject, PhysicsBody> staticByObject = new();

    List<OverlapPair> pairs = new();
    List<OverlapPair> nextPairs = new();
    // each overlapping pair with its closed-form gap at the last pass (NaN where none is kept)
    Dictionary<ulong, float> pairKeys = new();
    Dictionary<ulong, float> nextPairKeys = new();

    readonly List<PendingContact> pending = new();
    // solid pairs Jitter answers for (one side dynamic), touching since their began
    readonly List<SolidPair> solidPairs = new();
    readonly HashSet<ulong> solidKeys = new();
    readonly List<SolidEvent> solidEvents = new();
    readonly Action<Arbiter> onBeginCollide, onEndCollide;

    readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> broadFilter;
    readonly DynamicTree.RayCastFilterPre rayFilter;
    readonly DynamicTree.SweepCastFilterPre sweepFilter;
    bool castIgnoreTriggers;
    string? castTriggerTag;
    SceneObject? castIgnore;
    // set while a cast that passes through what it starts in runs
    bool castIgnoreStart;
    VolumePrimitive castStart;
    JVector castOrigin;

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
        for (int i = 0; i < scratch.Length; i++) world.Remove(scratch[i]);
        GiveContactRoom(world);
    }

    /// <summary>
    /// The library's step keeps the volumes that moved out of their bounds in the tree, and the
    /// touches it makes, breaks and hands out, in lists and pools that grow the first time a step
    /// holds more of them than any before (the first rowdies reaching the archer together): room
    /// for a crowd's, made with the world. They are the library's own, reached by name; a version
    /// without them only skips this.
    /// </summary>
    static void GiveContactRoom(World world)
    {
        Grow(LibraryField(typeof(DynamicTree), "movedProxies")?.GetValue(world.DynamicTree));
        foreach (var name in (ReadOnlySpan<string>)["arbiterPool", "dispatchArbiters", "retiredArbiters", "deferredArbiters", "brokenArbiters"])
            Grow(LibraryField(typeof(World), name)?.GetValue(world));

        static void Grow(object? held)
        {
            switch (held)
            {
                case null: break;
                case Stack<Arbiter> stack: stack.EnsureCapacity(ContactRoom); break;
                case List<Arbiter> list: list.EnsureCapacity(ContactRoom); break;
                // the library's own bag: its room is made by a method of the same name
                default: held.GetType().GetMethod("EnsureCapacity", Library, [typeof(int)])?.Invoke(held, [ContactRoom]); break;
            }
        }
    }

    /// <summary>Volumes moved, or touches made, broken or handed out, in one step before the library's lists of them grow.</summary>
    const int ContactRoom = 256;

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

    /// <summary>
    /// Room for this many overlapping pairs a volume before the pair sets grow. A packed crowd
    /// keeps finding new neighbours for many seconds; growing then would allocate mid-fight.
    /// </summary>
    const int PairsPerVolume = 16;
    int reservedPairs;

    void ReservePairs()
    {
        ReserveSweep(volumes.Count);
        int n = volumes.Count * PairsPerVolume;
        if (reservedPairs >= n) return;
        // a step apart, so that adding volumes one by one does not grow the sets every time
        n = Math.Max(n, 2 * reservedPairs);
        reservedPairs = n;
        pairs.EnsureCapacity(n);
        nextPairs.EnsureCapacity(n);
        pairKeys.EnsureCapacity(n);
        nextPairKeys.EnsureCapacity(n);
        // a swinging crowd begins and ends hundreds of touches in one step
        pending.EnsureCapacity(n);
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

    /// <summary>
    /// The library keeps, for each body, the bodies and contacts it touches, and for each island
    /// the bodies in it, and grows them as more come: the archer closed in on by one rowdy after
    /// another, their islands merged into his. Islands are pooled and keep their room. A dynamic
    /// body (there are few) gets room for a crowd's first wave when it joins, so the fight grows
    /// nothing. The sets are the library's own, reached by name; a version without them only
    /// skips this.
    /// </summary>
    static void GiveRoom(RigidBody body)
    {
        if (Connections?.GetValue(body) is List<RigidBody> list && list.Capacity < TouchingRoom) list.Capacity = TouchingRoom;
        (Contacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(TouchingRoom);
        (IslandBodies?.GetValue(body.Island) as HashSet<RigidBody>)?.EnsureCapacity(TouchingRoom);
    }

    static readonly System.Reflection.FieldInfo? Connections = LibraryField(typeof(RigidBody), "InternalConnections");
    static readonly System.Reflection.FieldInfo? Contacts = LibraryField(typeof(RigidBody), "InternalContacts");
    static readonly System.Reflection.FieldInfo? IslandBodies = LibraryField(typeof(Island), "InternalBodies");

    static System.Reflection.FieldInfo? LibraryField(Type type, string name) => type.GetField(name, Library);

    /// <summary>How the library's own members are found: on instances, public or not.</summary>
    const System.Reflection.BindingFlags Library = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;

    /// <summary>Bodies a dynamic body touches, and its island holds, before the library's sets of them grow.</summary>
    const int TouchingRoom = 16;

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

    // ---------------- the step ----------------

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

    // ---------------- our own overlaps ----------------

    /// <summary>
    /// Triggers, volumes that moved and volumes new this step look for what they touch.
    /// A moved volume is swept from last step's pose, so a thin target cannot slip between steps.
    /// Pairs Jitter reports itself (solid against a dynamic body) are left to it.
    /// </summary>
    void FindOverlaps()
    {
        for (int i = 0; i < volumes.Count; i++)
        {
            var c = volumes[i];
            if (!c.Participating) continue;
            c.pos = c.Owner.TransformPoint(c.Center);
            c.rot = c.Owner.Rotation;
            c.moved = c.fresh || c.resized || Moving(c);
            c.hearsCollisions = HearsCollisions(c.Owner);
            TakeWay(c);
        }

        nextPairs.Clear();
        nextPairKeys.Clear();
        SortSwept();
        SweepPairs();

        // last step's pairs nobody looked at this step: still overlapping, or ended
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            ulong key = p.Key;
            // one the walk dealt with is marked seen
            if (!pairKeys.TryGetValue(key, out float lastGap) || lastGap == PairSeen) continue;
            if (p.StillValid && StillOverlapping(p.A, p.B, lastGap, out float gap))
            {
                nextPairKeys.Add(key, gap);
                nextPairs.Add(p);
            }
            else AddEnded(p.Solid, p.A, p.IdA, p.B, p.IdB);
        }

        (pairs, nextPairs) = (nextPairs, pairs);
        (pairKeys, nextPairKeys) = (nextPairKeys, pairKeys);

        for (int i = 0; i < volumes.Count; i++)
        {
            var c = volumes[i];
            c.prevPos = c.pos;
            c.prevRot = c.rot;
            c.fresh = false;
            c.resized = false;
        }
    }

    /// <summary>
    /// The volume's way through the step, once for all its pairs: its turn, and its bounds along
    /// the whole way for the broad phase, widened by the gap band, within which the tests below
    /// may still count two volumes as touching.
    /// </summary>
    internal static void TakeWay(Collider c)
    {
        ref readonly var prim = ref c.shape!.Primitive;
        prim.Bounds(c.rot, c.pos, out var min, out var max);
        if (Moving(c))
        {
            prim.Bounds(c.prevRot, c.prevPos, out var pmin, out var pmax);
            min = Vector3.Min(min, pmin);
            max = Vector3.Max(max, pmax);
            if (c.rot != c.prevRot)
            {
                // halfway through a turn a corner can reach past both end boxes
                var reach = new Vector3(prim.Reach);
                min = Vector3.Min(min, Vector3.Min(c.pos, c.prevPos) - reach);
                max = Vector3.Max(max, Vector3.Max(c.pos, c.prevPos) + reach);
            }
        }
        var band = new Vector3(GapBand);
        c.sweptMin = min - band;
        c.sweptMax = max + band;
        c.turnAxis = Vector3.UnitY;
        c.turnAngle = 0;
        if (c.rot == c.prevRot) return;
        var turn = AngularStep(c.prevRot, c.rot, 1f);
        float angle = turn.Length();
        if (!(angle > 0)) return;
        c.turnAngle = angle;
        c.turnAxis = turn / angle;
    }

    static bool SweptBoxesMeet(Collider a, Collider b) =>
        a.sweptMin.X <= b.sweptMax.X && b.sweptMin.X <= a.sweptMax.X &&
        a.sweptMin.Y <= b.sweptMax.Y && b.sweptMin.Y <= a.sweptMax.Y &&
        a.sweptMin.Z <= b.sweptMax.Z && b.sweptMin.Z <= a.sweptMax.Z;

    /// <summary>
    /// A pair that overlapped at the last pass still does when neither side has changed since:
    /// a packed, resting crowd's triggers would otherwise redo a thousand exact tests a step.
    /// </summary>
    static bool StillOverlapping(Collider a, Collider b, float lastGap, out float gap)
    {
        gap = lastGap;
        if (!a.moved && !b.moved) return true;
        ref readonly var pa = ref a.shape!.Primitive;
        ref readonly var pb = ref b.shape!.Primitive;
        if (pa.Kind == VolumeKind.Box || pb.Kind == VolumeKind.Box)
        {
            gap = float.NaN;
            return Overlap(a, b);
        }
        // two round volumes: their gap is the distance between cores less the radii, which the
        // step changes by no more than the cores move, so a pair deep inside stays inside
        // without the test (the kept gap is then a bound, which the next step builds on)
        if (!a.resized && !b.resized && !a.fresh && !b.fresh)
        {
            float bound = lastGap + MostClosing(a, pa, b, pb);
            if (bound < -GapBand - GapSlack) { gap = bound; return true; }
        }
        return Overlap(a, b, out gap);
    }

    /// <summary>Room for rounding between a kept gap and a fresh one; far below the band.</summary>
    const float GapSlack = 1e-4f;

    /// <summary>The most any point of one core can move relative to the other's over the step.</summary>
    static float MostClosing(Collider a, in VolumePrimitive pa, Collider b, in VolumePrimitive pb) =>
        Vector3.Distance(b.pos - b.prevPos, a.pos - a.prevPos) + a.turnAngle * VolumeGap.CoreReach(pa) + b.turnAngle * VolumeGap.CoreReach(pb);

    /// <summary>A component on the object, or on the one carrying its body, takes collision began or ended.</summary>
    static bool HearsCollisions(SceneObject obj)
    {
        if (Hears(obj)) return true;
        var carrier = RigidbodyObject(obj);
        return carrier != null && carrier != obj && Hears(carrier);
    }

    static bool Hears(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i].Removed && comps[i] is ICollisionBegan or ICollisionEnded) return true;
        return false;
    }

    static bool Moving(Collider c) => c.pos != c.prevPos || c.rot != c.prevRot;

    /// <summary>A touch ended: reported halfway between the two, where they were last seen.</summary>
    void AddEnded(bool solid, Collider a, int idA, Collider b, int idB) =>
        pending.Add(new PendingContact(solid ? ContactKind.CollisionEnded : ContactKind.TriggerEnded, a, idA, b, idB, (a.pos + b.pos) * 0.5f));

    /// <summary>
    /// Within this of touching the closed-form gap leaves the verdict to the general test, which
    /// has always decided such grazes; beyond it the two agree.
    /// </summary>
    internal const float GapBand = 1e-3f;
    /// <summary>How near the general sweep counts as met.</summary>
    const float SweepTolerance = 1e-4f;
    const int MaxAdvance = 160, MaxNear = 32;

    static bool Overlap(Collider a, Collider b) => Overlap(a, b, out _);

    static bool Overlap(Collider a, Collider b, out float gap)
    {
        ref readonly var pa = ref a.shape!.Primitive;
        ref readonly var pb = ref b.shape!.Primitive;
        gap = VolumeGap.Signed(pa, a.rot, a.pos, pb, b.rot, b.pos, out _, out _);
        if (gap > GapBand) return false;
        if (gap < -GapBand) return true;
        return NarrowPhase.Overlap(pa, pb, JQ(a.rot), JQ(b.rot), Rigidbody.J(a.pos), Rigidbody.J(b.pos));
    }

    internal enum SweepVerdict { Apart, Met, Unsure }

    /// <summary>One volume's way through the step: straight on from its last place, turning at a steady rate about its centre.</summary>
    readonly struct Way
    {
        readonly Vector3 from, move, axis;
        readonly Quaternion fromRot;
        public readonly float Angle;

        public Way(Collider c)
        {
            from = c.prevPos;
            move = c.pos - c.prevPos;
            fromRot = c.prevRot;
            // a sphere's turn moves no part of its gap
            bool turns = c.shape!.Primitive.Kind != VolumeKind.Sphere && c.turnAngle > 0;
            axis = turns ? c.turnAxis : Vector3.UnitY;
            Angle = turns ? c.turnAngle : 0;
        }

        public Vector3 Move => move;
        public Vector3 Position(float t) => from + move * t;
        public Quaternion Rotation(float t) => Angle > 0 ? Quaternion.CreateFromAxisAngle(axis, Angle * t) * fromRot : fromRot;
    }

    /// <summary>
    /// The sweep by closed-form gaps. The gap between two volumes cannot shrink faster than their
    /// relative speed plus each one's turn times the reach of its core (a round volume's radius
    /// turns no part of it), so stepping ahead by the gap over that rate never passes a touch.
    /// Apart: never within the band all step, where no sweep can meet. Met: the surfaces met on
    /// the way, with the point where they first met, also for a pair that passes through and out
    /// within the step (the general sweep gives up on some of those long grazes and missed the
    /// touch). Unsure: only grazes within the band, left to the general sweep.
    /// </summary>
    internal static SweepVerdict SweepByGap(Collider a, Collider b, out Vector3 point)
    {
        point = default;
        ref readonly var pa = ref a.shape!.Primitive;
        ref readonly var pb = ref b.shape!.Primitive;
        var wa = new Way(a);
        var wb = new Way(b);
        if (CoresApart(a, pa, wa, b, pb, wb)) return SweepVerdict.Apart;
        float g0 = VolumeGap.Signed(pa, a.prevRot, a.prevPos, pb, b.prevRot, b.prevPos, out var a0, out var b0);
        float g1 = VolumeGap.Signed(pa, a.rot, a.pos, pb, b.rot, b.pos, out var a1, out var b1);
        float turning = wa.Angle * VolumeGap.CoreReach(pa) + wb.Angle * VolumeGap.CoreReach(pb);
        var rel = wb.Move - wa.Move;
        float rate = rel.Length() + turning;
        // the nearest the two can come between the end poses
        if (g0 > GapBand && g1 > GapBand && g0 + g1 - rate > 2 * GapBand) return SweepVerdict.Apart;
        if (!(g0 > 2 * SweepTolerance) || !(rate > 0) || !VolumeGap.Exact(pa.Kind, pb.Kind)) return SweepVerdict.Unsure;

        // From both ends at once, each step keeping the band in hand, until the two meet (apart)
        // or the forward one comes near. The gap cannot close faster than the two close along the
        // line between their nearest points plus their turns: far less than the whole relative
        // speed where they slide past one another, as swinging hands do.
        float lo = 0, hi = 1, gLo = g0, gHi = g1;
        float rLo = Closing(a0, b0, rel, turning), rHi = Closing(b1, a1, rel, turning);
        bool fromEnd = g1 > 2 * GapBand;
        for (int i = 0; i < MaxAdvance && gLo > 2 * GapBand; i++)
        {
            if (fromEnd && StaysApart(gLo, rLo, gHi, rHi, hi - lo)) return SweepVerdict.Apart;
            if (!(rLo > 0)) return SweepVerdict.Apart;
            lo += (gLo - GapBand) / rLo;
            if (lo >= hi) return SweepVerdict.Apart;
            gLo = GapAt(pa, wa, pb, wb, lo, out a0, out b0);
            rLo = Closing(a0, b0, rel, turning);
            if (!fromEnd || gLo <= 2 * GapBand) continue;
            hi -= (gHi - GapBand) / rHi;
            if (hi <= lo) return SweepVerdict.Apart;
            gHi = GapAt(pa, wa, pb, wb, hi, out a1, out b1);
            rHi = Closing(b1, a1, rel, turning);
            fromEnd = gHi > 2 * GapBand;
        }
        if (gLo > 2 * GapBand) return SweepVerdict.Unsure;

        // on to the sweep's tolerance for where they meet
        float t = lo, g = gLo, r = rLo;
        for (int i = 0; i < MaxNear; i++)
        {
            if (g <= SweepTolerance)
            {
                GapAt(pa, wa, pb, wb, t, out var ca, out var cb);
                point = (ca + cb) * 0.5f;
                return SweepVerdict.Met;
            }
            if (!(r > 0)) break;
            t += g / r;
            if (t > 1) break;
            g = GapAt(pa, wa, pb, wb, t, out a0, out b0);
            r = Closing(a0, b0, rel, turning);
        }
        return SweepVerdict.Unsure;
    }

    /// <summary>
    /// How fast the gap can shrink going on from nearest points <paramref name="from"/> and
    /// <paramref name="to"/> (backwards in time when given the other way round): the gap stays at
    /// least the two surfaces' separation along that fixed line, which the motion closes no faster.
    /// </summary>
    static float Closing(Vector3 from, Vector3 to, Vector3 rel, float turning)
    {
        var d = to - from;
        float len = d.Length();
        if (!(len > 1e-9f)) return rel.Length() + turning;
        float along = -Vector3.Dot(d, rel) / len;
        return MathF.Max(0, along) + turning;
    }

    /// <summary>Apart all through a stretch whose ends are apart by these gaps, closing at most at these rates from each end.</summary>
    static bool StaysApart(float gLo, float rLo, float gHi, float rHi, float span)
    {
        if (!(rLo > 0) || !(rHi > 0)) return true;
        float x = Math.Clamp((gLo - gHi + rHi * span) / (rLo + rHi), 0, span);
        return MathF.Max(gLo - rLo * x, gHi - rHi * (span - x)) > 2 * GapBand;
    }

    /// <summary>
    /// Before any gap is taken: a volume stays within its reach of its centre, so when the
    /// centre's way, seen from the other volume, never comes within both reaches, the pair is
    /// apart all step. Seen from a side that does not turn, that side's core (its segment or
    /// point, less its radius) stands still, which bounds a crowd's packed capsules far tighter.
    /// </summary>
    static bool CoresApart(Collider a, in VolumePrimitive pa, in Way wa, Collider b, in VolumePrimitive pb, in Way wb)
    {
        var rel = wa.Move - wb.Move;
        if (wb.Angle == 0 && pb.Kind != VolumeKind.Box)
            return PathToCore(a.prevPos, rel, pb, b.prevRot, b.prevPos) - pa.Reach - pb.Radius > 2 * GapBand;
        if (wa.Angle == 0 && pa.Kind != VolumeKind.Box)
            return PathToCore(b.prevPos, -rel, pa, a.prevRot, a.prevPos) - pb.Reach - pa.Radius > 2 * GapBand;
        var d0 = a.prevPos - b.prevPos;
        float vv = rel.LengthSquared();
        float t = vv > 0 ? Math.Clamp(-Vector3.Dot(d0, rel) / vv, 0, 1) : 0;
        return (d0 + rel * t).Length() - pa.Reach - pb.Reach > 2 * GapBand;
    }

    /// <summary>The least distance between a point moving straight by <paramref name="move"/> and a still sphere's or capsule's core.</summary>
    static float PathToCore(Vector3 from, Vector3 move, in VolumePrimitive core, Quaternion rot, Vector3 pos)
    {
        VolumeGap.Core(core, rot, pos, out var s0, out var s1);
        VolumeGap.ClosestOnSegments(from, from + move, s0, s1, out var c1, out var c2);
        return Vector3.Distance(c1, c2);
    }

    static float GapAt(in VolumePrimitive pa, in Way wa, in VolumePrimitive pb, in Way wb, float t, out Vector3 ca, out Vector3 cb) =>
        VolumeGap.Signed(pa, wa.Rotation(t), wa.Position(t), pb, wb.Rotation(t), wb.Position(t), out ca, out cb);

    /// <summary>
    /// Met on the way from last step's poses, or overlapping now. The point is where the surfaces
    /// first met, so a moving pair that ends the step deep inside reports its entry, not its depth.
    /// </summary>
    static bool Touching(Collider a, Collider b, out Vector3 point)
    {
        ref readonly var pa = ref a.shape!.Primitive;
        ref readonly var pb = ref b.shape!.Primitive;
        var da = a.pos - a.prevPos;
        var db = b.pos - b.prevPos;
        bool relative = da != db || a.rot != a.prevRot || b.rot != b.prevRot;
        if (relative && da.LengthSquared() <= MaxSweep * MaxSweep && db.LengthSquared() <= MaxSweep * MaxSweep)
        {
            var verdict = SweepByGap(a, b, out point);
            if (verdict == SweepVerdict.Met) return true;
            if (verdict == SweepVerdict.Apart) return false;
            // each side from its own pose at the start of the step, turning as it moves
            var ra0 = JQ(a.prevRot);
            var rb0 = JQ(b.prevRot);
            var status = NarrowPhase.Sweep(pa, pb, ra0, rb0, Rigidbody.J(a.prevPos), Rigidbody.J(b.prevPos),
                Rigidbody.J(da), Rigidbody.J(db),
                Rigidbody.J(AngularStep(a.prevRot, a.rot, 1f)), Rigidbody.J(AngularStep(b.prevRot, b.rot, 1f)),
                pa.Reach, pb.Reach, 1f, out _, out var sb, out _, out float lambda);
            // touching already at the start, within the sweep's tolerance, counts only if the
            // overlap test agreed there: a graze that drifts apart must not begin every other step
            if (status == NarrowPhase.SweepStatus.Hit && lambda <= 1 &&
                (lambda > 0 || NarrowPhase.Overlap(pa, pb, ra0, rb0, Rigidbody.J(a.prevPos), Rigidbody.J(b.prevPos))))
            {
                point = MeetingPoint(a, b, lambda, Rigidbody.V(sb) + db * lambda);
                return true;
            }
        }
        // otherwise only the same overlap test that keeps a known pair begins one, so a resting
        // pair that only grazes is neither begun nor ended again every step
        point = (a.pos + b.pos) * 0.5f;
        if (!Overlap(a, b)) return false;
        if (NarrowPhase.Collision(pa, pb, JQ(a.rot), JQ(b.rot), Rigidbody.J(a.pos), Rigidbody.J(b.pos), out var ca, out var cb, out _, out _))
            point = Rigidbody.V((ca + cb) * 0.5f);
        return true;
    }

    /// <summary>Halfway between the closest points of the two volumes posed at a fraction of the step.</summary>
    static Vector3 MeetingPoint(Collider a, Collider b, float t, Vector3 fallback)
    {
        ref readonly var pa = ref a.shape!.Primitive;
        ref readonly var pb = ref b.shape!.Primitive;
        if (VolumeGap.Exact(pa.Kind, pb.Kind))
        {
            GapAt(pa, new Way(a), pb, new Way(b), t, out var na, out var nb);
            return (na + nb) * 0.5f;
        }
        var ra = Quaternion.Slerp(a.prevRot, a.rot, t);
        var rb = Quaternion.Slerp(b.prevRot, b.rot, t);
        var posA = Vector3.Lerp(a.prevPos, a.pos, t);
        var posB = Vector3.Lerp(b.prevPos, b.pos, t);
        if (!NarrowPhase.Collision(pa, pb, JQ(ra), JQ(rb), Rigidbody.J(posA), Rigidbody.J(posB),
                out var ca, out var cb, out _, out _))
            return fallback;
        return Rigidbody.V((ca + cb) * 0.5f);
    }

    // the two ids side by side, times an odd constant: still one key a pair, but a hash table's
    // buckets (which fold the key's halves together) no longer pile up the pairs of neighbouring
    // ids, a crowd's volumes among themselves
    internal static ulong PairKey(int lo, int hi) => (((ulong)(uint)lo << 32) | (uint)hi) * 0x9E3779B97F4A7C15UL;

    // ---------------- Jitter's solid contacts ----------------

    /// <summary>A solid pair Jitter began or ended during the step, read out before its arbiter can be reused.</summary>
    readonly record struct SolidEvent(bool Began, RigidBody Body1, RigidBody Body2, ulong Key1, ulong Key2, Vector3 Point);

    void OnBeginCollide(Arbiter arbiter) => solidEvents.Add(ReadArbiter(true, arbiter));

    void OnEndCollide(Arbiter arbiter) => solidEvents.Add(ReadArbiter(false, arbiter));

    static SolidEvent ReadArbiter(bool began, Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var point = Rigidbody.V(data.Contact0.RelativePosition1 + arbiter.Body1.Position);
        return new SolidEvent(began, arbiter.Body1, arbiter.Body2, data.Key.Key1, data.Key.Key2, point);
    }

    /// <summary>
    /// Turn Jitter's arbiter events into one began and one ended per touch. Both bodies raise
    /// each event when both are ours, so the pair set keeps one. Jitter lets go of a pair at
    /// the first hair of daylight, so its end only marks the pair as parting, and the touch ends
    /// once the volumes are really apart. A volume that left the world (disabled, removed,
    /// rejoined) raises nothing in Jitter: its touches end here.
    /// </summary>
    void CollectSolidContacts()
    {
        for (int i = 0; i < solidEvents.Count; i++)
        {
            var e = solidEvents[i];
            var a = VolumeOf(e.Body1, e.Key1) ?? VolumeOf(e.Body2, e.Key1);
            var b = VolumeOf(e.Body2, e.Key2) ?? VolumeOf(e.Body1, e.Key2);
            if (a == null || b == null || a.IsTrigger || b.IsTrigger) continue;
            var lo = a.id < b.id ? a : b;
            var hi = lo == a ? b : a;
            ulong key = PairKey(lo.id, hi.id);
            if (solidKeys.Contains(key))
            {
                int at = IndexOfSolidPair(key);
                solidPairs[at] = solidPairs[at] with { Parting = !e.Began };
            }
            else if (e.Began)
            {
                solidKeys.Add(key);
                solidPairs.Add(new SolidPair(lo, lo.id, hi, hi.id, false));
                pending.Add(new PendingContact(ContactKind.CollisionBegan, lo, lo.id, hi, hi.id, e.Point));
            }
        }
        solidEvents.Clear();

        for (int i = solidPairs.Count - 1; i >= 0; i--)
        {
            var p = solidPairs[i];
            bool gone = p.A.id != p.IdA || p.B.id != p.IdB || !p.A.Participating || !p.B.Participating || p.A.body == p.B.body;
            if (!gone && !(p.Parting && Gap(p.A, p.B) > PartingGap)) continue;
            solidKeys.Remove(PairKey(p.IdA, p.IdB));
            solidPairs.RemoveAt(i);
            AddEnded(true, p.A, p.IdA, p.B, p.IdB);
        }
    }

    int IndexOfSolidPair(ulong key)
    {
        for (int i = 0; i < solidPairs.Count; i++)
            if (PairKey(solidPairs[i].IdA, solidPairs[i].IdB) == key) return i;
        return -1;
    }

    /// <summary>How far apart two volumes are where they stand (negative while they overlap).</summary>
    static float Gap(Collider a, Collider b)
    {
        NarrowPhase.Collision(a.shape!.Primitive, b.shape!.Primitive, JQ(a.rot), JQ(b.rot), Rigidbody.J(a.pos), Rigidbody.J(b.pos),
            out _, out _, out _, out float penetration);
        return -penetration;
    }

    static Collider? VolumeOf(RigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId && shapes[i] is VolumeShape vs) return vs.Collider;
        return null;
    }

    // ---------------- dispatch ----------------

    /// <summary>
    /// Hand the step's contacts to the components on both sides, in a fixed order. A handler may
    /// destroy or deactivate either side or make new objects: a side no longer active is skipped,
    /// and what is made now takes part from the next step.
    /// </summary>
    internal void DispatchContacts()
    {
        int n = pending.Count;
        if (n > 1) pending.Sort();
        try
        {
            for (int i = 0; i < pending.Count; i++)
            {
                var e = pending[i];
                Deliver(e.Kind, e.A, e.B, e.Point);
                Deliver(e.Kind, e.B, e.A, e.Point);
            }
        }
        finally
        {
            ContactCount = n;
            pending.Clear();
        }
    }

    void Deliver(ContactKind kind, Collider own, Collider other, Vector3 point)
    {
        var obj = own.Owner;
        var contact = new Contact(other.Owner, other, own, point);
        DeliverTo(obj, kind, contact);
        var carrier = RigidbodyObject(obj);
        if (carrier != null && carrier != obj) DeliverTo(carrier, kind, contact);
    }

    void DeliverTo(SceneObject obj, ContactKind kind, in Contact contact)
    {
        if (obj.Scene != scene || Dying(obj)) return;
        var comps = obj.components;
        // a handler may add components; those wait for the next contact
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || Dying(obj)) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerBegan: if (c is ITriggerBegan tb) tb.OnTriggerBegan(contact); break;
                    case ContactKind.TriggerEnded: if (c is ITriggerEnded te) te.OnTriggerEnded(contact); break;
                    case ContactKind.CollisionBegan: if (c is ICollisionBegan cb) cb.OnCollisionBegan(contact); break;
                    case ContactKind.CollisionEnded: if (c is ICollisionEnded ce) ce.OnCollisionEnded(contact); break;
                }
            }
            catch (Exception ex) when (scene.ReportException(ex, c)) { }
        }
    }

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

    // ---------------- casts ----------------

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
        if (!c.Participating) return false;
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

    static JQuaternion JQ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    static Quaternion QJ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
